using Ridgeline.Engine;

namespace Ridgeline.Desktop.Headless;

/// <summary>
/// The error lines logged while a checked run goes on (a script, the bot, a picture of a scene),
/// each with what the run was doing then. A run that logged one has failed, even when every
/// other check held: the game goes on after an error, so nothing else would show it.
/// </summary>
internal sealed class LoggedErrors : IDisposable
{
    private readonly PlatformLog log;
    private readonly Func<string> doing;
    private readonly List<Entry> entries = new();

    /// <summary>Starts listening; errors already in the log's recent lines count as logged while starting.</summary>
    public LoggedErrors(PlatformLog log, Func<string> doing, string starting = "starting")
    {
        this.log = log;
        this.doing = doing;
        foreach (var line in log.Recent)
            if (IsError(line)) Add(line, starting);
        log.LineWritten += OnLine;
    }

    /// <summary>One distinct error: its line, what the run was doing the first time, and how often it came.</summary>
    public sealed record Entry(string Line, string During)
    {
        public int Times { get; set; } = 1;

        public override string ToString() => Times == 1 ? Line : $"{Line} (logged {Times} times)";
    }

    /// <summary>Every distinct error so far, in the order first logged.</summary>
    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>
    /// Whether a log line reports an error: an exception the engine, the kit or the advert network
    /// caught ("Error in ..."), a level file that could not be loaded, or progress that could not be saved.
    /// </summary>
    public static bool IsError(string line) =>
        line.StartsWith("Error in ", StringComparison.Ordinal) ||
        line.StartsWith(SaveFailures.LogPrefix, StringComparison.Ordinal) ||
        line.StartsWith("Mission card: ", StringComparison.Ordinal) ||
        (line.StartsWith("Level ", StringComparison.Ordinal) && line.Contains(" cannot be loaded: ", StringComparison.Ordinal));

    /// <summary>Writes one line for each error, prefixed; returns whether there was any.</summary>
    public bool Report(TextWriter output, string prefix)
    {
        foreach (var e in entries) output.WriteLine($"{prefix}an error was logged during {e.During}: {e}");
        return entries.Count > 0;
    }

    public void Dispose() => log.LineWritten -= OnLine;

    private void OnLine(string line)
    {
        if (IsError(line)) Add(line, doing());
    }

    private void Add(string line, string during)
    {
        foreach (var e in entries)
        {
            if (e.Line != line) continue;
            e.Times++;
            return;
        }
        entries.Add(new Entry(line, during));
    }
}
