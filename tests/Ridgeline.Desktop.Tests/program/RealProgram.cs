using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Ridgeline.Engine;

namespace Ridgeline.Desktop.Tests.Program;

/// <summary>
/// The built program run as a player or a system would run it, in a temporary folder of its
/// own. Every process started here is ended and the folder removed when the test is done.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
internal sealed class RealProgram : IDisposable
{
    public const int SIGHUP = 1, SIGINT = 2, SIGKILL = 9, SIGTERM = 15;

    private readonly List<Process> started = new();

    public RealProgram() => Folder = Directory.CreateTempSubdirectory("ridgeline-real-").FullName;

    /// <summary>The temporary folder; <see cref="Data"/> is the data folder inside it.</summary>
    public string Folder { get; }

    public string Data => Path.Combine(Folder, "data");

    public string StorePath => Path.Combine(Data, KeyStore.FileName);

    public static string Binary => Path.Combine(AppContext.BaseDirectory, "ridgeline");

    /// <summary>Writes a script into the folder and returns its path.</summary>
    public string Script(string name, IEnumerable<string> lines)
    {
        var path = Path.Combine(Folder, name);
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>
    /// Starts the program; <paramref name="display"/> null leaves no display at all, and
    /// <paramref name="environment"/> sets (or, with a null value, removes) more settings.
    /// </summary>
    public Running Start(IEnumerable<string> args, string? display = null, IReadOnlyList<string>? through = null,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(through?[0] ?? Binary)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (through != null)
        {
            foreach (var a in through.Skip(1)) start.ArgumentList.Add(a);
            start.ArgumentList.Add(Binary);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("the program did not start");
        lock (started) started.Add(process);
        return new Running(process);
    }

    /// <summary>Runs the program to its end (at most <paramref name="seconds"/>).</summary>
    public (int Code, string Out, string Err) Run(IEnumerable<string> args, string? display = null, IReadOnlyList<string>? through = null, int seconds = 60,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var run = Start(args, display, through, environment);
        run.ReadAll();
        return (run.WaitExit(seconds), run.Out, run.Err);
    }

    /// <summary>The store's keys as a test reads them after the program ended, and whether the file read cleanly.</summary>
    public (KeyStore Store, bool Clean) ReadStore()
    {
        var log = new PlatformLog(null, echo: false);
        var store = KeyStore.Open(Data, log);
        return (store, log.Recent.Count == 0);
    }

    public void Dispose()
    {
        lock (started)
        {
            foreach (var p in started)
            {
                try
                {
                    if (!p.HasExited) p.Kill(entireProcessTree: true);
                    p.WaitForExit(10_000);
                }
                catch (InvalidOperationException)
                {
                    // It ended by itself meanwhile.
                }
                p.Dispose();
            }
        }
        // A test may have taken the folder's rights away; give them back so it can go.
        foreach (var dir in Directory.GetDirectories(Folder, "*", SearchOption.AllDirectories).Prepend(Folder))
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(Folder, recursive: true);
    }

    /// <summary>Sends a signal to a process.</summary>
    public static void Signal(int pid, int signal) => Assert.Equal(0, kill(pid, signal));

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>A started program and what it printed.</summary>
    internal sealed class Running(Process process)
    {
        private readonly StringBuilder output = new();
        private readonly StringBuilder errors = new();
        private bool reading;

        public Process Process => process;

        public string Out
        {
            get { lock (output) return output.ToString(); }
        }

        public string Err
        {
            get { lock (errors) return errors.ToString(); }
        }

        /// <summary>Collects everything it prints from now on.</summary>
        public void ReadAll()
        {
            if (reading) return;
            reading = true;
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        /// <summary>Reads its output up to the first line that starts with <paramref name="start"/> and stops reading it, so further output fills the pipe.</summary>
        public string LineStarting(string start, int seconds = 30)
        {
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
            process.BeginErrorReadLine();
            var found = Task.Run(async () =>
            {
                while (await process.StandardOutput.ReadLineAsync() is { } line)
                {
                    lock (output) output.AppendLine(line);
                    if (line.StartsWith(start, StringComparison.Ordinal)) return line;
                }
                return null;
            });
            Assert.True(found.Wait(TimeSpan.FromSeconds(seconds)), $"the program printed no line starting \"{start}\" within {seconds} s");
            Assert.True(found.Result != null, $"the program ended without a line starting \"{start}\": {Out} {Err}");
            return found.Result!;
        }

        /// <summary>After <see cref="LineStarting"/>: reads the rest of the output, so a blocked program can go on.</summary>
        public void Drain()
        {
            var rest = process.StandardOutput.ReadToEndAsync();
            Assert.True(rest.Wait(TimeSpan.FromSeconds(30)), "the output did not end");
            lock (output) output.Append(rest.Result);
        }

        /// <summary>Waits for the end and gives the exit code; fails when it does not end in time.</summary>
        public int WaitExit(int seconds = 60)
        {
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(seconds)), $"the program did not end within {seconds} s");
            process.WaitForExit(); // the output that was still on its way
            return process.ExitCode;
        }
    }
}
