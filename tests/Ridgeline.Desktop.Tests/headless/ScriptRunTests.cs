/*
 * Checks the headless script runner from its command line to its exit code: 0 when all
 * expectations hold, 1 when some fail, 2 when the script cannot be read or parsed. Most tests hand
 * a script to `Run`, which writes it to a temporary folder, parses the flags and calls
 * `HeadlessRunner.Run` in this same process. Tests of the flags alone stop at
 * `LaunchOptions.Parse`, which returns null and a reason for a bad command line. Each case has its
 * own folder, made in the constructor and deleted in `Dispose`, so stores, logs and settings do
 * not leak between cases.
 */
using Ridgeline.Desktop.Headless;

namespace Ridgeline.Desktop.Tests.Headless;

public sealed class ScriptRunTests : IDisposable
{
    /// <summary>
    /// The new GUID keeps cases that run at the same time apart. The field is set before the
    /// constructor body creates the folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ridgeline-script-" + Guid.NewGuid().ToString("N"));

    public ScriptRunTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Writes the script over any earlier one, then appends `extra` after the fixed flags. The data
    /// folder is only named here; a test that needs a file in it must create the folder first.
    /// </summary>
    private (int Code, string Output) Run(string script, params string[] extra)
    {
        var path = Path.Combine(folder, "s.txt");
        File.WriteAllText(path, script);
        var args = new List<string> { "--headless", "--data-dir", Path.Combine(folder, "data"), "--script", path };
        args.AddRange(extra);
        // Refused flags throw with the reason, so a mistake in a test's own flags is not taken for
        // an exit code of the runner.
        var options = LaunchOptions.Parse(args, out var error) ?? throw new InvalidOperationException(error);
        var output = new StringWriter();
        var code = HeadlessRunner.Run(options, output);
        return (code, output.ToString());
    }

    // A script started with --level begins in that level, as the game does without one.
    [Fact]
    public void A_script_started_with_a_level_plays_in_that_level()
    {
        // The script opens no scene itself: after 6 seconds it must find the game in play, with
        // the 4 from the command line as the stored level.
        var (code, output) = Run("""
            wait 6
            expect scene GamePlay
            expect int level 4
            """, "--level", "4");
        Assert.True(code == 0, output);
    }

    [Fact]
    public void A_script_whose_expectations_hold_exits_zero()
    {
        // The numbers follow from the steps: 5 stored plus 7 added gives 12, and after 2.5 seconds
        // the counter of whole seconds shows 2. Pausing sets the time scale to 0, so 3 more
        // seconds leave it at 2. The door is looked up first by object name and then through the
        // counter's field. The last line opens a scene by its build index.
        var (code, output) = Run("""
            # keys, scenes, calls, fields and time
            store int checkTotal 5
            store string "Game Type" "a b"
            store float FireX 1.5
            scene DriverCheck
            expect scene DriverCheck
            expect log "Driver check started"
            call DriverCheckCounter.Add 7
            expect int checkTotal 12
            expect string "Game Type" "a b"
            expect float FireX 1.5
            expect active Door false
            call DriverCheckCounter.OpenDoor
            expect active DriverCheckCounter.door true
            wait 2.5
            expect field DriverCheckCounter.seconds 2
            call DriverCheckCounter.Pause true
            expect timescale 0
            wait 3
            expect field DriverCheckCounter.seconds 2
            call DriverCheckCounter.Name "two words"
            expect field DriverCheckCounter.label "two words"
            expect field DriverCheckCounter.door.Name Door
            expect nolog "never written"
            scene #0
            """);
        Assert.True(code == 0, output);
    }

    [Fact]
    public void A_failed_expectation_prints_the_line_and_both_values_and_exits_one()
    {
        var (code, output) = Run("""
            scene DriverCheck
            wait 1.1
            expect field DriverCheckCounter.seconds 3
            expect int checkTotal 4
            expect log "Driver check started"
            call Nothing.Here
            scene #99
            """);
        Assert.Equal(1, code);
        Assert.Contains("FAIL line 3: expect field DriverCheckCounter.seconds 3", output);
        Assert.Contains("expected: DriverCheckCounter.seconds = 3", output);
        Assert.Contains("found:    DriverCheckCounter.seconds = 1", output);
        Assert.Contains("FAIL line 4: expect int checkTotal 4", output);
        // A key that was never stored is reported as absent, not as 0.
        Assert.Contains("checkTotal absent", output);
        Assert.DoesNotContain("FAIL line 5", output);
        Assert.Contains("FAIL line 6", output);
        Assert.Contains("no scene with build index 99", output);
        Assert.Contains("4 expectation(s) failed", output);
    }

    [Fact]
    public void A_first_play_goes_from_the_splash_through_the_menus_into_a_level_and_back()
    {
        // Climbs from the test's output folder until it finds the folder with the solution file.
        // `GetDirectoryName` gives null above the root, which ends the loop and fails the next
        // assertion instead of looping for ever.
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Ridgeline.sln"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        var script = File.ReadAllText(Path.Combine(dir, "tests", "Ridgeline.Desktop.Tests", "scripts", "first-play.txt"));
        var (code, output) = Run(script);
        Assert.True(code == 0, output);
    }

    [Fact]
    public void The_link_addresses_come_from_the_settings_file_in_the_data_folder_and_a_bad_line_is_named()
    {
        // The settings file must lie in the data folder before the run, since the game reads it as
        // it starts. Its first line is taken and its second, an ftp address, is refused, so one
        // bad line does not cost the good one.
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        File.WriteAllText(Path.Combine(folder, "data", "links.txt"), "more-games https://games.test/more\nrate ftp://games.test/rate\n");
        var (code, output) = Run("""
            store int accept 1
            scene MainMenu
            expect field MainMenuUI.MoreGamesLink "https://games.test/more"
            expect field MainMenuUI.RateLink ""
            """);
        Assert.True(code == 0, output);
        // Read when the game starts, before the script: the log file has it.
        Assert.Contains("links.txt line 2: \"ftp://games.test/rate\" is not an http or https address; the rate link stays unset",
            File.ReadAllText(Path.Combine(folder, "data", "ridgeline.log")));
    }

    /// <summary>
    /// Some rows sit just past a limit or look valid to a plain parser. 3155760001 is one second
    /// more than 36525 days of 86400 seconds; 2147483647 still fits an int but exceeds the frame
    /// limit; "65", "Grave,Space" and "Y,Z" must not slip through as key names.
    /// </summary>
    [Theory]
    [InlineData("frobnicate 3", "unknown command")]
    [InlineData("store int score many", "not a whole number")]
    [InlineData("expect log \"open", "not closed")]
    [InlineData("expect active Door maybe", "true or false")]
    [InlineData("call DriverCheckCounter.Add one", "the argument \"one\" is not a number")]
    [InlineData("set DriverCheckCounter.seconds", "usage")]
    [InlineData("wait until max 3", "usage")]
    [InlineData("expect refused DriverCheckCounter.Add", "usage")]
    [InlineData("key down WheelUp", "the wheel only turns")]
    [InlineData("key tap Grave,Space", "is not a key name")]
    [InlineData("key down Y,Z", "is not a key name")]
    [InlineData("key tap 65", "is not a key name")]
    [InlineData("wait 1e30", "the seconds are 0 to 166667")]
    [InlineData("frames 2147483647", "the number of frames is 0 to 10000000")]
    [InlineData("play 1e30", "the seconds are 0 to")]
    [InlineData("expect float FireX NaN", "\"NaN\" is not a finite number")]
    [InlineData("expect field DriverCheckCounter.seconds NaN", "not a finite number")]
    [InlineData("store float FireX Infinity", "not a finite number")]
    [InlineData("expect int score between 9 1", "the first is larger")]
    [InlineData("expect field DriverCheckCounter.seconds between 2", "usage")]
    [InlineData("expect field AI@Enemy Soldier 3 true", "is not TYPE@NAME.MEMBER")]
    [InlineData("expect field DriverCheckCounter.door[x] 1", "is not a FIELD or FIELD[i]")]
    [InlineData("clock 60", "+SECONDS or -SECONDS")]
    [InlineData("clock +1e30", "at most 36525 days")]
    [InlineData("clock +3155760001", "at most 36525 days")]
    [InlineData("damage Enemy Soldier 3 0", "more than 0")]
    public void A_bad_line_exits_two_with_its_number_before_anything_runs(string bad, string why)
    {
        // The good line comes first and the bad one second, hence ":2: " in the output.
        var (code, output) = Run("store int ran 1\n" + bad + "\n");
        Assert.Equal(2, code);
        Assert.Contains(":2: ", output);
        Assert.Contains(why, output);
        // The first line would store a key. That no store file exists shows that the whole script
        // is checked before its first line runs.
        Assert.False(File.Exists(Path.Combine(folder, "data", "keys.json")));
    }

    /// <summary>
    /// These go to `Parse` alone and no game starts. A bench needs `--headless`: the last row is
    /// refused without it, while the same name is accepted with it in
    /// `The_bench_takes_an_optional_name`.
    /// </summary>
    [Theory]
    [InlineData("--level", "31")]
    [InlineData("--level", "x")]
    [InlineData("--ads", "some")]
    [InlineData("--data-dir")]
    [InlineData("--no-such-flag")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "a\0b")]
    [InlineData("--script", "")]
    [InlineData("--screenshot", " ")]
    [InlineData("--headless", "--bench", "no-such-bench")]
    [InlineData("--bench", "tactics")]
    public void Bad_flags_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    // Two flags that cannot both hold: one of them would be dropped without a word.
    [Theory]
    [InlineData("--windowed and --fullscreen ask for opposite things", "--windowed", "--fullscreen")]
    [InlineData("--level is given twice (\"3\" and \"5\")", "--level", "3", "--level", "5")]
    [InlineData("--data-dir is given twice", "--data-dir", "a", "--data-dir", "a")]
    [InlineData("--bench and --script are runs of their own", "--headless", "--bench", "--script", "s.txt")]
    [InlineData("--script-seconds goes with --script", "--headless", "--script-seconds", "60")]
    [InlineData("--script-seconds takes a number from 1 to 604800", "--script", "s.txt", "--script-seconds", "0")]
    public void Conflicting_flags_are_refused_saying_which(string why, params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        // The message must open with the clash itself. Giving `--data-dir` twice is refused even
        // when both values are the same.
        Assert.StartsWith(why, error);
    }

    [Fact]
    public void A_script_is_stopped_at_its_time_limit_and_fails()
    {
        // Unbounded, these frames of an empty scene would take a minute or so.
        var (code, output) = Run(string.Concat(Enumerable.Repeat("frames 10000000\n", 10)) + "store int after 1\n", "--script-seconds", "1");
        Assert.Equal(1, code);
        Assert.Contains("FAIL line 1: frames 10000000", output);
        Assert.Contains("the script ran past its 1 s of real time and was stopped (--script-seconds gives it more)", output);
        var store = Ridgeline.Engine.KeyStore.Open(Path.Combine(folder, "data"), new Ridgeline.Engine.PlatformLog(null, echo: false));
        Assert.False(store.HasKey("after"));
    }

    [Fact]
    public void The_clock_moves_by_the_documented_most()
    {
        // 36525 days of 86400 seconds are 3155760000 seconds, the largest step allowed either way.
        // One second more is refused among the bad lines above.
        var (code, output) = Run("clock +3155760000\nclock -3155760000\n");
        Assert.True(code == 0, output);
    }

    /// <summary>
    /// The name is the word after `--bench`, if there is one that is not itself a flag: in the
    /// second row `--seed` follows, so the name stays null. The order of the flags makes no
    /// difference.
    /// </summary>
    [Theory]
    [InlineData(null, "--headless", "--bench")]
    [InlineData(null, "--headless", "--bench", "--seed", "3")]
    [InlineData("tactics", "--headless", "--bench", "tactics")]
    [InlineData("tactics", "--bench", "tactics", "--headless")]
    public void The_bench_takes_an_optional_name(string? name, params string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        // Passes the parser's reason as the message, which a plain null check would not show.
        Assert.True(options != null, error);
        Assert.True(options.Bench);
        Assert.Equal(name, options.BenchName);
    }

    /// <summary>
    /// Only regular files up to the size limit are read as scripts. Each `kind` is also the file
    /// name inside the folder, except for the device, which has a path of its own.
    /// </summary>
    [Theory]
    [InlineData("pipe", "is not a plain file")]
    [InlineData("device", "is not a plain file")]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("too large", "is larger than 1 MiB")]
    public void A_script_that_would_hang_or_fill_memory_is_refused_with_one_line(string kind, string why)
    {
        var path = Path.Combine(folder, kind);
        switch (kind)
        {
            case "pipe":
                MakePipe(path);
                break;
            case "device":
                // Reading this device never reaches an end, so the refusal has to come before the
                // content is read.
                path = "/dev/zero";
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                // The 17 characters of the first line push the file past the limit by that much.
                // All of it is comment, so size is the only ground for refusing it.
                File.WriteAllText(path, "# a comment line\n" + new string('#', Script.MaxFileBytes));
                break;
        }
        // `Parse` accepts these paths. The refusal comes from the run, as code 2.
        var options = LaunchOptions.Parse(["--headless", "--data-dir", Path.Combine(folder, "data"), "--script", path], out _)!;
        var output = new StringWriter();
        Assert.Equal(2, HeadlessRunner.Run(options, output));
        // Exactly one line may be printed, so a stack trace would fail here.
        var said = Assert.Single(output.ToString().Trim().Split('\n'));
        Assert.StartsWith($"Cannot read the script {path}: ", said);
        Assert.Contains(why, said);
    }

    // A named pipe that no writer ever opens, so reading it would wait for ever.
    private static void MakePipe(string path)
    {
        // `mkfifo` has to finish before the path is used, and its exit code is checked so that a
        // pipe that was not made fails here and not as a puzzling message later.
        using var make = System.Diagnostics.Process.Start("mkfifo", [path]);
        make.WaitForExit();
        Assert.Equal(0, make.ExitCode);
    }
}
