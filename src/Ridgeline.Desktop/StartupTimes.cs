using System.Diagnostics;

namespace Ridgeline.Desktop;

/// <summary>
/// When each stage of a window start ended, in milliseconds since the process started, so
/// the bench can say where the time to the first menu frame goes.
/// </summary>
internal sealed class StartupTimes
{
    private readonly DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private readonly List<(string Stage, double Ms)> marks = new();

    /// <summary>Notes that <paramref name="stage"/> has just ended.</summary>
    public void Mark(string stage) => marks.Add((stage, SinceStart));

    /// <summary>Milliseconds from the process start to now.</summary>
    public double SinceStart => (DateTime.UtcNow - processStart).TotalMilliseconds;

    /// <summary>The stages in the order they ended.</summary>
    public IReadOnlyList<(string Stage, double Ms)> Marks => marks;
}
