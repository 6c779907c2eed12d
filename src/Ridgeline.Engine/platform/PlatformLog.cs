using System.Globalization;
using System.Text;

namespace Ridgeline.Engine;

/// <summary>
/// The platform log: plain lines to the console and to a log file. It remembers every
/// distinct line and the most recent ones, so tests and scripts can ask what was logged.
/// The file is appended to, so the lines of the run before (a damaged store, say) are still
/// there after a restart; past <see cref="RotateBytes"/> it is kept as <c>.1</c> and started
/// afresh. A line that cannot be written to the file (a full disk) is dropped and the game
/// goes on: the log never stops the game. Only a regular file is written: a link in its place
/// (perhaps to the store) is never followed, and the lines then go to the console only.
/// </summary>
public sealed class PlatformLog : IDisposable
{
    /// <summary>Size of the log file at which it is kept aside as <c>NAME.1</c> and a new one begun.</summary>
    public const long RotateBytes = 1024 * 1024;

    private const int RecentCapacity = 4096;

    // Past this many distinct repeating lines, a new one is written plainly each time.
    private const int RepeatCapacity = 1024;

    private readonly object gate = new();
    private readonly HashSet<string> seen = new(StringComparer.Ordinal);
    private readonly Queue<string> recent = new();
    private readonly Dictionary<string, int> repeats = new(StringComparer.Ordinal);
    private readonly bool echo;
    private readonly Func<string, FileStream> openForAppending;
    private FileStream? file;
    private long fileBytes;
    private long droppedLines;
    private bool toldDropped;
    private bool canRotate = true;

    /// <summary>A log that writes to <paramref name="filePath"/> (when given) and to the console (when <paramref name="echo"/>).</summary>
    public PlatformLog(string? filePath, bool echo = true)
        : this(filePath, echo, Posix.OpenForAppending)
    {
    }

    // Tests hand in a file that fails as a full disk does.
    internal PlatformLog(string? filePath, bool echo, Func<string, FileStream> openForAppending)
    {
        this.echo = echo;
        this.openForAppending = openForAppending;
        if (filePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            FilePath = filePath;
            file = OpenFile(rotate: false);
            var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            ToFile($"--- {stamp} Ridgeline started, process {Environment.ProcessId}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            file = null;
            FilePath = null;
            Console.Error.WriteLine(ex is NotAFileException
                ? $"Log file {ex.Message}: nothing is written through it, the log goes to the console only"
                : $"Log file {filePath} could not be opened: {ex.Message}; the log goes to the console only");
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

    /// <summary>Writes one line. Safe to call from another thread (a signal handler's) while the game runs.</summary>
    public void Write(string line)
    {
        lock (gate)
        {
            LineCount++;
            seen.Add(line);
            if (recent.Count == RecentCapacity) recent.Dequeue();
            recent.Enqueue(line);
            if (echo) Console.WriteLine(line);
            ToFile(line);
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>
    /// Writes a line that may come again and again, such as an error raised every frame: the
    /// first time it is written, with <paramref name="detail"/> (a stack trace) below it in the
    /// file only; after that it is only counted, and the count is written when the log closes.
    /// </summary>
    public void WriteRepeating(string line, string? detail = null)
    {
        lock (gate)
        {
            if (repeats.TryGetValue(line, out var times))
            {
                repeats[line] = times + 1;
                return;
            }
            if (repeats.Count < RepeatCapacity) repeats[line] = 1;
        }
        Write(line);
        if (string.IsNullOrEmpty(detail)) return;
        lock (gate)
        {
            foreach (var part in detail.Split('\n')) ToFile("    " + part.TrimEnd('\r'));
        }
    }

    /// <summary>True when a line exactly equal to <paramref name="line"/> was ever written.</summary>
    public bool HasLogged(string line)
    {
        lock (gate) return seen.Contains(line);
    }

    /// <summary>True when a line holding <paramref name="part"/> was ever written.</summary>
    public bool HasLoggedContaining(string part)
    {
        lock (gate)
        {
            foreach (var line in seen)
                if (line.Contains(part, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    /// <summary>Forgets the lines seen so far (a script starts a fresh record).</summary>
    public void ClearRecord()
    {
        lock (gate)
        {
            seen.Clear();
            recent.Clear();
        }
    }

    /// <summary>Writes the counts of repeated lines and closes the file; later lines go to the console only.</summary>
    public void Dispose()
    {
        List<(string Line, int Times)> counted = new();
        lock (gate)
        {
            foreach (var (line, times) in repeats)
                if (times > 1) counted.Add((line, times));
            repeats.Clear();
        }
        foreach (var (line, times) in counted) Write($"{line} (repeated {times} times in all)");
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    private FileStream OpenFile(bool rotate)
    {
        var path = FilePath!;
        // A link, a pipe or a folder in the log's place is refused before the size check reads through it.
        var kind = Posix.KindOf(path);
        if (kind is not (PathKind.File or PathKind.Missing or PathKind.Unknown)) throw new NotAFileException(path, kind);
        var info = new FileInfo(path);
        if (rotate || (info.Exists && info.Length >= RotateBytes)) File.Move(path, path + ".1", overwrite: true);
        // No buffer: a write that fails leaves nothing behind to fail again on the next one.
        var stream = openForAppending(path);
        fileBytes = stream.CanSeek ? stream.Length : 0;
        return stream;
    }

    private void ToFile(string line)
    {
        if (file == null) return;
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        try
        {
            if (canRotate && fileBytes > 0 && fileBytes + bytes.Length > RotateBytes)
            {
                file.Dispose();
                file = null;
                try
                {
                    file = OpenFile(rotate: true);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // Kept on the one file rather than lost.
                    canRotate = false;
                    file = OpenFile(rotate: false);
                }
            }
            if (droppedLines > 0)
            {
                var gap = Encoding.UTF8.GetBytes($"({droppedLines} log lines could not be written and were dropped)\n");
                file.Write(gap);
                fileBytes += gap.Length;
                droppedLines = 0;
            }
            file.Write(bytes);
            fileBytes += bytes.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            droppedLines++;
            if (toldDropped) return;
            toldDropped = true;
            Console.Error.WriteLine($"Log file {FilePath} could not be written ({ex.Message}); its lines are dropped, the game goes on");
        }
    }
}
