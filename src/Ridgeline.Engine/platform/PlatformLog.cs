namespace Ridgeline.Engine;

/// <summary>
/// The platform log: plain lines to the console and to a log file. It remembers every
/// distinct line and the most recent ones, so tests and scripts can ask what was logged.
/// </summary>
public sealed class PlatformLog : IDisposable
{
    private const int RecentCapacity = 4096;
    private readonly HashSet<string> seen = new(StringComparer.Ordinal);
    private readonly Queue<string> recent = new();
    private readonly StreamWriter? file;
    private readonly bool echo;

    /// <summary>A log that writes to <paramref name="filePath"/> (when given) and to the console (when <paramref name="echo"/>).</summary>
    public PlatformLog(string? filePath, bool echo = true)
    {
        this.echo = echo;
        if (filePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            file = new StreamWriter(filePath, append: false) { AutoFlush = true };
            FilePath = filePath;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log file {filePath} could not be opened: {ex.Message}");
        }
    }

    /// <summary>The log file, or null when lines only go to the console.</summary>
    public string? FilePath { get; }

    /// <summary>Lines written so far.</summary>
    public long LineCount { get; private set; }

    /// <summary>The most recent lines, oldest first.</summary>
    public IReadOnlyCollection<string> Recent => recent;

    /// <summary>Called with every line written (the headless driver listens).</summary>
    public event Action<string>? LineWritten;

    /// <summary>Writes one line.</summary>
    public void Write(string line)
    {
        LineCount++;
        seen.Add(line);
        if (recent.Count == RecentCapacity) recent.Dequeue();
        recent.Enqueue(line);
        if (echo) Console.WriteLine(line);
        file?.WriteLine(line);
        LineWritten?.Invoke(line);
    }

    /// <summary>True when a line exactly equal to <paramref name="line"/> was ever written.</summary>
    public bool HasLogged(string line) => seen.Contains(line);

    /// <summary>Forgets the lines seen so far (a script starts a fresh record).</summary>
    public void ClearRecord()
    {
        seen.Clear();
        recent.Clear();
    }

    /// <inheritdoc />
    public void Dispose() => file?.Dispose();
}
