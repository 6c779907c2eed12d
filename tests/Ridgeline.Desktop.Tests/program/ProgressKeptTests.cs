/*
 * Starts the built program as a separate process, disturbs it, and then reads the data folder to
 * see what was kept. The usual path is to seed a store with `Seed`, start a script through
 * `Headless`, wait for a known output line, send a signal or take something away, and check exit
 * status, messages and stored values. Waiting for a FAIL line matters: it proves that the `store`
 * line before it has run. `UnflushedWrite` supplies the hard case, a value that is still only in
 * memory when the fault comes.
 */
using System.Diagnostics;
using Ridgeline.Engine;

namespace Ridgeline.Desktop.Tests.Program;

/// <summary>
/// The built program under the faults a player's machine brings: signals, a second copy on
/// the same data folder, kill -9 in the middle of saves, a store it may not read, a full disk
/// under the log, and a display that is not there or goes away.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class ProgressKeptTests : IDisposable
{
    private readonly RealProgram program = new();

    public void Dispose() => program.Dispose();

    private string[] Headless(string script) => ["--headless", "--data-dir", program.Data, "--script", script];

    // A write that is not flushed yet, then a long stream of output the test does not read:
    // the program blocks on the full pipe with the write still only in memory.
    private string UnflushedWrite(string key, int value) =>
        program.Script("unflushed.txt", [$"store int {key} {value}", .. Enumerable.Repeat("expect int never 1", 4000)]);

    /// <summary>
    /// Writes the store from the test's own process. Call it before the program starts on the
    /// folder, since it opens the same store file itself.
    /// </summary>
    private void Seed(Action<KeyStore> keys)
    {
        var store = KeyStore.Open(program.Data, new PlatformLog(null, echo: false));
        keys(store);
        Assert.True(store.Flush());
    }

    /// <summary>
    /// The status is 128 plus the signal's number, as shells report it: 15 gives 143, 1 gives 129
    /// and 2 gives 130.
    /// </summary>
    [Theory]
    [InlineData(RealProgram.SIGTERM, "SIGTERM", 143)]
    [InlineData(RealProgram.SIGHUP, "SIGHUP", 129)]
    [InlineData(RealProgram.SIGINT, "SIGINT", 130)]
    public void A_signal_saves_what_was_not_flushed_yet_and_ends_with_the_usual_status(int signal, string name, int status)
    {
        var run = program.Start(Headless(UnflushedWrite("grenade", 7)));
        run.LineStarting("FAIL line 2");
        Assert.False(File.Exists(program.StorePath)); // nothing flushed before the signal

        RealProgram.Signal(run.Process.Id, signal);
        // The program may be blocked writing to the full pipe. Reading the rest lets it move on
        // and end, so this must come before `WaitExit`.
        run.Drain();

        Assert.Equal(status, run.WaitExit());
        var (store, clean) = program.ReadStore();
        Assert.True(clean);
        Assert.Equal(7, store.GetInt("grenade"));
        Assert.Contains($"Stopped by {name}: progress saved", File.ReadAllText(Path.Combine(program.Data, "ridgeline.log")));
    }

    [Fact]
    public void A_signal_while_the_game_is_still_starting_gets_its_line_and_status()
    {
        // Caught: the program's own handlers are in place (the runtime catches SIGTERM from
        // its start, SIGHUP only once the program asks), and no world has taken the folder yet.
        for (var tries = 0; ; tries++)
        {
            // The moment between handlers and world is short and can be missed, so the test tries
            // up to 20 times before it gives up.
            Assert.True(tries < 20, "the game never showed a moment between its handlers and its world");
            var run = program.Start(["--headless", "--data-dir", program.Data, "--frames", "60"]);
            var status = $"/proc/{run.Process.Id}/status";
            // Looks every millisecond, and stops early if the program has ended or 20 seconds have
            // passed.
            var watching = Stopwatch.StartNew();
            while (!CatchesSighup(status) && !run.Process.HasExited && watching.Elapsed.TotalSeconds < 20) Thread.Sleep(1);
            // Freezes the program, so that the lock file checked next cannot appear between the
            // check and the signal.
            RealProgram.Signal(run.Process.Id, SIGSTOP);
            // A lock file means the program already got as far as the data folder, too late for
            // this test. The run is let go to its end and its folder removed, so the next try
            // starts without a lock file.
            if (File.Exists(Path.Combine(program.Data, DataFolderLock.FileName)))
            {
                RealProgram.Signal(run.Process.Id, SIGCONT);
                run.ReadAll();
                run.WaitExit();
                Directory.Delete(program.Data, recursive: true);
                continue;
            }
            // SIGTERM stays pending while the process is stopped and is delivered once SIGCONT
            // wakes it, so the program cannot get any further in between.
            RealProgram.Signal(run.Process.Id, RealProgram.SIGTERM);
            RealProgram.Signal(run.Process.Id, SIGCONT);
            run.ReadAll();
            Assert.Equal(143, run.WaitExit());
            Assert.Contains("Stopped by SIGTERM while starting: nothing to save yet", run.Err);
            return;
        }
    }

    /// <summary>
    /// The Linux numbers of the two signals that freeze a process and let it go on.
    /// </summary>
    private const int SIGSTOP = 19, SIGCONT = 18;

    /// <summary>
    /// Reads the mask of caught signals that Linux shows for a process. Signal n is bit n-1, so
    /// SIGHUP, number 1, is the lowest bit. A mask ending in 4000 has only bit 14 of its last four
    /// digits set, which is SIGTERM, and gives false; one ending in 4001 gives true.
    /// </summary>
    private static bool CatchesSighup(string status)
    {
        try
        {
            // The label "SigCgt:" has 7 characters, and what follows it is a hexadecimal number.
            var mask = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("SigCgt:"));
            return mask != null && (Convert.ToUInt64(mask[7..].Trim(), 16) & 1) != 0;
        }
        catch (IOException)
        {
            // The process may end while it is watched and its status file go with it. That counts
            // as not caught, and the caller's loop then sees that it has exited.
            return false;
        }
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_leaves_the_first_ones_progress_alone()
    {
        // The score is on disk before either copy starts, while the grenade count of 3 is only in
        // the first copy's memory. The end of the test needs both.
        Seed(s => s.SetInt("score", 4200));
        var first = program.Start(Headless(UnflushedWrite("grenade", 3)));
        first.LineStarting("FAIL");

        // In a window it says so and ends before it opens anything.
        var window = program.Run(["--data-dir", program.Data], display: ":0");
        Assert.Equal(1, window.Code);
        Assert.Contains($"Ridgeline is already running with the data folder {program.Data} (process {first.Process.Id})", window.Err);

        // Headless, it reads the folder, writes nothing and says so.
        var reader = program.Run(Headless(program.Script("second.txt", ["expect int score 4200", "store int score 1", "wait 10"])));
        Assert.True(reader.Code == 0, reader.Out + reader.Err);
        Assert.Contains($"(process {first.Process.Id}) is using the data folder {program.Data}, so this run only reads it", reader.Err);
        // Read while the first copy still runs. The second copy set the score to 1 and played 10
        // seconds, and none of that may have reached the disk.
        Assert.Equal(4200, program.ReadStore().Store.GetInt("score"));

        RealProgram.Signal(first.Process.Id, RealProgram.SIGTERM);
        first.Drain();
        Assert.Equal(143, first.WaitExit());
        var (store, _) = program.ReadStore();
        // The first copy's save on SIGTERM adds its own value and keeps the seeded one.
        Assert.Equal((4200, 3), (store.GetInt("score"), store.GetInt("grenade")));
    }

    [Fact]
    public void A_lock_left_by_a_copy_that_died_is_taken_over()
    {
        // The lock file of a copy killed outright, naming a process that is gone.
        var dead = program.Start(Headless(UnflushedWrite("grenade", 1)));
        dead.LineStarting("FAIL");
        dead.Process.Kill();
        // The process must be gone before the next run starts, or its lock would still be held by
        // a living copy.
        dead.WaitExit();
        // Makes sure the setup is right: the lock file is still there and holds the dead process's
        // number.
        Assert.Equal($"{dead.Process.Id}", File.ReadAllText(Path.Combine(program.Data, DataFolderLock.FileName)).Trim());

        var run = program.Run(Headless(program.Script("after.txt", ["store int score 5"])));

        Assert.True(run.Code == 0, run.Out + run.Err);
        Assert.DoesNotContain("only reads", run.Err);
        Assert.Equal(5, program.ReadStore().Store.GetInt("score"));
    }

    [Fact]
    public void Fifty_kills_in_the_middle_of_saves_damage_no_store_and_lose_no_flushed_value()
    {
        // Five rounds of ten programs side by side, each with its own data folder, so they do not
        // meet on a lock.
        const int kills = 50, together = 10;
        // The fixed seed repeats the same kill times in every test run, though where each program
        // stands at that time still varies.
        var random = new Random(14);
        var faults = new List<string>();
        for (var round = 0; round < kills / together; round++)
        {
            var runs = new List<(RealProgram.Running Run, string Data, int AfterMs)>();
            for (var i = 0; i < together; i++)
            {
                var data = Path.Combine(program.Folder, $"kill{round}-{i}");
                var run = program.Start(["--headless", "--autoplay", "all", "--data-dir", data]);
                // The output has to be taken in while the program plays, or a full pipe could
                // block it before its kill; it is searched for won levels afterwards.
                run.ReadAll();
                runs.Add((run, data, random.Next(400, 3000)));
            }
            // Starts once all ten are running, so the kill times count from here and not from each
            // program's own start.
            var clock = Stopwatch.StartNew();
            foreach (var (run, _, after) in runs.OrderBy(r => r.AfterMs))
            {
                // Sleeps only for what is left: a kill due at 900 ms with the clock at 650 waits
                // 250. When the time has already passed, the kill follows at once. This works
                // because the runs are taken in order of their times.
                var wait = after - (int)clock.ElapsedMilliseconds;
                if (wait > 0) Thread.Sleep(wait);
                RealProgram.Signal(run.Process.Id, RealProgram.SIGKILL);
            }
            foreach (var (run, data, after) in runs)
            {
                // 128 + 9 is 137: the program was still playing when the kill came and had not
                // ended by itself.
                Assert.Equal(128 + RealProgram.SIGKILL, run.WaitExit());
                var log = new PlatformLog(null, echo: false);
                var store = KeyStore.Open(data, log);
                // Anything logged while the store is opened counts as damage, since a sound store
                // opens without a word.
                if (log.Recent.Count > 0) faults.Add($"killed at {after} ms: {string.Join(" / ", log.Recent)}");
                // A level's row is printed after its win was saved: that win must be in the store.
                var won = run.Out.Split('\n').Where(l => l.StartsWith("level ") && l.Contains(" won ")).Select(l => int.Parse(l.Split(' ')[1])).DefaultIfEmpty(0).Max();
                // Winning level 3 unlocks level 4, so the store must hold at least 4. With no win
                // printed the highest is 0, and the default of 1 is enough.
                if (store.GetInt("levelUnlock", 1) < won + 1) faults.Add($"killed at {after} ms after level {won} was won: levelUnlock {store.GetInt("levelUnlock", 1)}");
            }
        }
        // Faults are collected over all the rounds and shown together, each with its kill time.
        Assert.Empty(faults);
    }

    [Theory]
    [InlineData(true, "kept it as keys.json.damaged-")]
    [InlineData(false, "cannot be written (permission denied); name a folder the game can write.")] // refused before it runs
    public void A_store_the_player_may_not_read_is_set_aside_or_else_never_written_over(bool folderWritable, string told)
    {
        // The old score of 4200 and the exact bytes are what must survive, either under a new name
        // or in place.
        Seed(s => s.SetInt("score", 4200));
        var before = File.ReadAllBytes(program.StorePath);
        // As a file left behind by a run with sudo: neither readable nor, in its folder, movable.
        File.SetUnixFileMode(program.StorePath, UnixFileMode.None);
        // Without write permission on the folder, nothing in it can be renamed or created, so the
        // store cannot be set aside.
        if (!folderWritable) File.SetUnixFileMode(program.Data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // Root reads anything: the program runs without that power, as a player's account does.
        IReadOnlyList<string>? asPlayer = Environment.IsPrivilegedProcess
            ? ["setpriv", "--inh-caps=-dac_override,-dac_read_search", "--bounding-set=-dac_override,-dac_read_search"]
            : null;

        var run = program.Run(Headless(program.Script("play.txt", ["store int score 1", "wait 12"])), through: asPlayer);

        // With a writable folder the game plays on with a new store, code 0; otherwise the command
        // line is refused with code 2.
        Assert.True(run.Code == (folderWritable ? 0 : 2), run.Out + run.Err);
        // Gives the rights back before the folder is looked into, and so that `Dispose` can delete
        // it.
        File.SetUnixFileMode(program.Data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var logPath = Path.Combine(program.Data, "ridgeline.log");
        Assert.Contains(told, run.Out + run.Err + (File.Exists(logPath) ? File.ReadAllText(logPath) : ""));
        var aside = Directory.GetFiles(program.Data, "keys.json.damaged-*");
        var original = folderWritable ? Assert.Single(aside) : program.StorePath;
        // The file kept its empty permissions, also when it was renamed, so the test must open
        // them before it can compare the bytes.
        File.SetUnixFileMode(original, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(before, File.ReadAllBytes(original));
        // The new store holds the 1 the script wrote, not the old 4200.
        if (folderWritable) Assert.Equal(1, program.ReadStore().Store.GetInt("score"));
        else Assert.Empty(aside);
    }

    /// <summary>
    /// One link leads to a device on which every write fails for lack of space, the other to the
    /// store itself, where log lines written through the link would damage the progress.
    /// </summary>
    [Theory]
    [InlineData("/dev/full")]
    [InlineData(KeyStore.FileName)]
    public void A_link_in_the_logs_place_is_never_written_through_and_the_game_saves(string target)
    {
        Seed(s => s.SetInt("score", 4200));
        var logPath = Path.Combine(program.Data, "ridgeline.log");
        File.CreateSymbolicLink(logPath, target.StartsWith('/') ? target : Path.Combine(program.Data, target));

        var run = program.Run(Headless(program.Script("play.txt", ["store int grenade 3", "scene DriverCheck", "wait 1"])));

        Assert.True(run.Code == 0, run.Out + run.Err);
        // The warning must come exactly once, and not again for each log line.
        Assert.Single(run.Err.Split('\n'), l => l.Contains($"Log file {logPath} is a symbolic link to") && l.Contains("the log goes to the console only"));
        var (store, clean) = program.ReadStore();
        Assert.True(clean);
        Assert.Equal((4200, 3), (store.GetInt("score"), store.GetInt("grenade")));
    }

    // What may lie where the lock file goes, as a new user or a stray tool could leave it.
    public static TheoryData<string, string> NotLockFiles => new()
    {
        { "a link to the store", "is a symbolic link to" },
        { "a folder", "is a folder" },
        { "a named pipe", "is a named pipe" },
    };

    /// <summary>
    /// Each case puts something that is not a plain file in the lock's place. With no lock to tell
    /// the two copies apart, neither may write, not even the first.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotLockFiles))]
    public void Without_a_lock_both_copies_run_read_only_say_so_and_the_store_is_untouched(string what, string told)
    {
        Seed(s => s.SetInt("score", 4200));
        var before = File.ReadAllBytes(program.StorePath);
        var lockPath = Path.Combine(program.Data, DataFolderLock.FileName);
        // The words in `what` choose the setup, so a new row must contain "link" or "folder", or
        // it becomes a pipe.
        if (what.Contains("link")) File.CreateSymbolicLink(lockPath, program.StorePath);
        else if (what.Contains("folder")) Directory.CreateDirectory(lockPath);
        else Process.Start("mkfifo", [lockPath])!.WaitForExit();

        // The first copy is held at its full pipe with an unsaved value, so both copies are alive
        // on the folder while the second runs.
        var first = program.Start(Headless(UnflushedWrite("grenade", 3)));
        first.LineStarting("FAIL");
        var second = program.Run(Headless(program.Script("second.txt", ["expect int score 4200", "store int score 1", "wait 10"])));
        RealProgram.Signal(first.Process.Id, RealProgram.SIGTERM);
        first.Drain();

        Assert.True(second.Code == 0, second.Out + second.Err);
        Assert.Equal(143, first.WaitExit());
        foreach (var err in new[] { first.Err, second.Err })
            Assert.Contains($"Progress is not being saved: {lockPath} {told}", err);
        Assert.Contains("Stopped by SIGTERM: progress could not be saved", first.Err);
        // Neither the first copy's 3 nor the second's score of 1 may have reached the store, so it
        // is compared byte for byte.
        Assert.Equal(before, File.ReadAllBytes(program.StorePath));
    }

    [Fact]
    public void A_display_that_is_named_but_not_there_is_reported_not_crashed_on()
    {
        // A display name with no server behind it, so that opening the window must fail.
        var display = VirtualDisplay.FreeName();
        var run = program.Run(["--data-dir", program.Data], display: display);

        Assert.Equal(1, run.Code);
        var told = $"Ridgeline could not open its window: the display \"{display}\" named by DISPLAY does not answer (is the X server running?); use --headless to run without one.";
        Assert.Contains(told, run.Out + run.Err);
        // The reason goes to the log file as well, for a player who started the game without a
        // terminal.
        Assert.Contains(told, File.ReadAllText(Path.Combine(program.Data, "ridgeline.log")));
    }

    [NeedsXvfbFact]
    public void Losing_the_display_during_play_saves_first()
    {
        using var display = new VirtualDisplay();
        var run = program.Start(["--data-dir", program.Data, "--script", program.Script("play.txt", ["store int grenade 9", "expect int marker 1", "wait 600"])], display: display.Name);
        run.LineStarting("FAIL line 2", 60);
        display.Stop();
        run.Drain();

        Assert.Equal(1, run.WaitExit());
        Assert.Contains("The display connection was lost: progress saved", run.Err);
        Assert.Equal(9, program.ReadStore().Store.GetInt("grenade"));
    }
}
