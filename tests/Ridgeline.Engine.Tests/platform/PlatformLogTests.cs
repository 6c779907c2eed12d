/*
 * Checks PlatformLog on real files: appending across runs, moving a full log to ".1", folding
 * repeated errors, and carrying on when the log's path cannot be used. A test opens a log on
 * LogPath, writes to it, and reads back the files or asks HasLogged, which must be true even for
 * lines that never reached a file. Tests that expect a complaint redirect Console.Error, which the
 * whole process shares, and so put it back in a finally block.
 */
namespace Ridgeline.Engine.Tests.Platform;

public sealed class PlatformLogTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ridgeline-log-").FullName;

    private string LogPath => Path.Combine(folder, "ridgeline.log");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_next_run_appends_so_a_line_about_a_damaged_store_survives_the_restart()
    {
        // Each using block disposes its log before the next one opens the same path, as a restart
        // would.
        using (var first = new PlatformLog(LogPath, echo: false)) first.Write("Key store was damaged; kept it aside");
        using (var second = new PlatformLog(LogPath, echo: false)) second.Write("second run");

        var lines = File.ReadAllLines(LogPath);
        Assert.Contains("Key store was damaged; kept it aside", lines);
        Assert.Contains("second run", lines);
        // Opening a log adds one such line, so two of them show that the second run did not
        // replace the first.
        Assert.Equal(2, lines.Count(l => l.Contains("Ridgeline started")));
    }

    [Fact]
    public void A_full_log_is_kept_as_the_one_before_and_begun_afresh_at_start_and_during_a_run()
    {
        // The x's alone fill RotateBytes and the nine characters after them put the file over it,
        // so opening the log must move it to ".1" before anything new is written.
        File.WriteAllText(LogPath, new string('x', (int)PlatformLog.RotateBytes) + "\nold run\n");
        using (var log = new PlatformLog(LogPath, echo: false))
        {
            Assert.Contains("old run", File.ReadAllText(LogPath + ".1"));
            Assert.True(new FileInfo(LogPath).Length < 200);
            var line = new string('y', 999);
            // A line takes at least 1000 bytes with its line end, so this count passes RotateBytes
            // by about ten lines and forces a second rotation during the run. That one replaces
            // ".1", which is why "old run" must be gone from it afterwards.
            for (var i = 0; i < PlatformLog.RotateBytes / 1000 + 10; i++) log.Write(line);
        }
        Assert.True(new FileInfo(LogPath).Length < PlatformLog.RotateBytes);
        Assert.True(new FileInfo(LogPath + ".1").Length <= PlatformLog.RotateBytes);
        Assert.DoesNotContain("old run", File.ReadAllText(LogPath + ".1"));
    }

    [Fact]
    public void On_a_full_disk_lines_are_dropped_after_one_console_line_and_the_game_goes_on()
    {
        var console = new StringWriter();
        var before = Console.Error;
        Console.SetError(console);
        try
        {
            // Every write fails with "no space left".
            using var log = new PlatformLog(LogPath, echo: false, _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1));
            // Opening /dev/full succeeds and only writing to it fails, so the trouble starts with
            // the log already open. The stream's buffer size of 1 turns buffering off, so that the
            // failure is not put off to a later flush.
            for (var i = 0; i < 5; i++) log.Write($"line {i}");
            Assert.True(log.HasLogged("line 4"));
        }
        finally
        {
            Console.SetError(before);
        }
        var told = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Several writes fail, yet the console may be told once; a complaint for each line would
        // flood it.
        Assert.Equal(1, told.Count(l => l.Contains("could not be written")));
    }

    [Fact]
    public async Task A_log_that_is_a_pipe_nobody_reads_does_not_hold_up_the_start()
    {
        // Opening a named pipe for writing normally blocks until somebody reads it. The log is
        // therefore opened in a task, and Within turns a hang into a failure.
        System.Diagnostics.Process.Start("mkfifo", [LogPath])!.WaitForExit();
        var opened = Task.Run(() =>
        {
            using var log = new PlatformLog(LogPath, echo: false);
            log.Write("started");
            return log.HasLogged("started");
        });
        Assert.True(await Store.KeyStoreTests.Within(opened, "opening the log"));
    }

    [Theory]
    [InlineData("a link to the store", "is a symbolic link to")]
    [InlineData("a folder", "is a folder")]
    public void What_lies_in_the_logs_place_is_never_written_through_and_is_named_on_the_console(string what, string told)
    {
        // In the link case this file is the link's target, so its contents show whether the log
        // wrote through.
        var store = Path.Combine(folder, "keys.json");
        File.WriteAllText(store, "{}");
        if (what.Contains("link")) File.CreateSymbolicLink(LogPath, store);
        else Directory.CreateDirectory(LogPath);
        var console = new StringWriter();
        var before = Console.Error;
        Console.SetError(console);
        try
        {
            using var log = new PlatformLog(LogPath, echo: false);
            log.Write("a line");
            // A null FilePath tells callers that no file is in use, while the line can still be
            // found through HasLogged.
            Assert.Null(log.FilePath);
            Assert.True(log.HasLogged("a line"));
        }
        finally
        {
            Console.SetError(before);
        }
        Assert.Equal("{}", File.ReadAllText(store));
        Assert.Contains($"Log file {LogPath} {told}", console.ToString());
        Assert.Contains("the log goes to the console only", console.ToString());
    }

    /// <summary>
    /// Throws the same error from the same place each frame, which lets the log treat the later
    /// ones as repeats.
    /// </summary>
    private sealed class Broken : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("the radar lost its target");
    }

    [Fact]
    public void An_error_raised_every_frame_is_logged_once_with_its_stack_trace_then_counted()
    {
        var log = new PlatformLog(LogPath, echo: false);
        // RethrowErrors is left unset, so the world catches and counts each error and Step can go
        // on for all 120 frames.
        var world = new World(new WorldOptions { Log = log });
        new SceneObject(world, "Radar").Add<Broken>();
        for (var i = 0; i < 120; i++) world.Step(1.0 / 60);
        Assert.Equal(120, world.ErrorCount);
        // Disposing the log writes the total of the repeats, so it has to come before the file is
        // read.
        log.Dispose();

        var text = File.ReadAllText(LogPath);
        const string error = "Error in Broken Frame: InvalidOperationException: the radar lost its target";
        // Comparing whole lines leaves out the closing line, which starts with the same text but
        // ends in the count.
        Assert.Equal(1, text.Split('\n').Count(l => l == error));
        // The error line itself has no "at " in it, so this counts only the stack trace's line for
        // Broken.
        Assert.Equal(1, text.Split('\n').Count(l => l.Contains("at ") && l.Contains(nameof(Broken))));
        Assert.Contains($"{error} (repeated 120 times in all)", text);
    }
}
