/*
 * Runs small scripts through `ScriptFolder` and judges each by its exit code and printed lines.
 * `Holds` wants code 0, while `FailsAt` wants code 1, the failing line's number and some pieces of
 * the message. xUnit builds a new instance for each case, so each case gets a folder of its own,
 * which `Dispose` deletes. Runs within one case share that folder, and with it the data folder, so
 * a later run starts with what an earlier one left there.
 */
namespace Ridgeline.Desktop.Tests.Headless;

// What a script can reach: the mouse and the wheel, fields it sets, operations through members,
// parts of log lines, numbers on the screen, waits on a condition, refused presses, and a scene
// switched without a last frame of the old one. Each case runs through the headless front-end.
public sealed class ScriptReachTests : IDisposable
{
    private const string InPlay = "store int accept 1\nstore int level 2\nscene GamePlay\n";
    private readonly ScriptFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The whole output is the assertion's message, so a script that fails here shows its own FAIL
    /// lines in the test report.
    /// </summary>
    private void Holds(string script)
    {
        var (code, output) = folder.Run(script);
        Assert.True(code == 0, output);
    }

    /// <summary>
    /// Code 1 means the script ran and something in it failed; a line that cannot be parsed ends
    /// with code 2 instead and would not pass here. Lines are counted from 1, and every piece in
    /// `said` must appear somewhere in the output, in any order.
    /// </summary>
    private void FailsAt(string script, int line, params string[] said)
    {
        var (code, output) = folder.Run(script);
        Assert.True(code == 1, output);
        Assert.Contains($"FAIL line {line}", output);
        foreach (var s in said) Assert.Contains(s, output);
    }

    [Fact]
    public void A_press_on_the_hud_in_play_says_play_holds_the_pointer_and_names_esc()
    {
        FailsAt(InPlay + "press btn_pause\n", 4, "play holds the pointer", "Esc");
        Holds(InPlay + "key tap Escape\nexpect active GameManager.instance.pnPause true\n");
    }

    [Fact]
    public void The_mouse_buttons_and_the_wheel_are_keys()
    {
        // A tap goes down and up by itself and must give exactly one shot, while the right button
        // is held across the wait so that aiming can be seen before `key up` ends it.
        Holds(InPlay + """
            store int Pistol 1
            wait 1.5
            key tap MouseLeft
            wait 0.2
            expect field PlayerController.Weapons.Current.ShotsFired 1
            key down MouseRight
            wait 0.5
            expect field PlayerController.AimingDownSights true
            key up MouseRight
            key tap WheelUp
            wait 1
            expect field PlayerController.Weapons.Current.Id Pistol
            """);
    }

    /// <summary>
    /// Each row pairs a `set` line with the part of the message that tells its case apart: a value
    /// of the wrong type, an unknown member, one axis of a vector, a path through null, and an
    /// object that text cannot stand for.
    /// </summary>
    public static TheoryData<string, string> BadSets => new()
    {
        { "set DriverCheckCounter.seconds many", "\"many\" is not a Int32" },
        { "set DriverCheckCounter.doors 1", "DriverCheckCounter has no public field or property doors" },
        { "set DriverCheckCounter.door.Placement.Position.X 5", "is a Vector3, a value held by copy; set it whole" },
        { "set DriverCheckCounter.exit.Name x", "exit is null" },
        { "set DriverCheckCounter.door 1", "a SceneObject cannot be set from a script" },
    };

    [Theory]
    [MemberData(nameof(BadSets))]
    public void A_set_writes_a_field_a_property_or_a_vector_and_says_why_it_cannot(string bad, string why)
    {
        // Setting the door to null must come last, because the placement lines before it go
        // through the door. Null is accepted there, although `BadSets` shows that the same field
        // refuses the value 1. The label is written through `Value` but read by naming the widget
        // itself, which compares the text it shows.
        Holds("""
            scene DriverCheck
            set DriverCheckCounter.seconds 40
            expect field DriverCheckCounter.seconds 40
            set DriverCheckCounter.label.Value "set by the script"
            expect field DriverCheckCounter.label "set by the script"
            set DriverCheckCounter.label.FontSize 31.5
            expect field DriverCheckCounter.label.FontSize 31.5
            set DriverCheckCounter.door.Placement.Position "(1, 2, 3)"
            expect field DriverCheckCounter.door.Placement.Position "(1, 2, 3)"
            set DriverCheckCounter.door null
            expect field DriverCheckCounter.door null
            """);
        FailsAt($"scene DriverCheck\n{bad}\n", 2, why);
    }

    [Fact]
    public void A_call_takes_several_arguments_and_goes_through_members_and_a_static_instance()
    {
        // The first call passes a quoted key and a number through a chain of members; the second
        // starts from a static instance and passes nothing. Each is checked by its effect and not
        // just by having run.
        Holds(InPlay + """
            call World.Current.Store.SetInt "checkTotal" 9
            expect int checkTotal 9
            call GameManager.instance.LevelComplete
            expect active GameManager.instance.pnLevelComplete true
            """);
        FailsAt(InPlay + "call GameManager.instance.levelManager.Nothing\n", 4, "LevelManager has no public operation Nothing taking no argument");
        FailsAt("scene DriverCheck\ncall DriverCheckCounter.exit.SetActive true\n", 2, "DriverCheckCounter.exit is null");
    }

    /// <summary>
    /// The last row shows why `contains` matters: the log line is "Driver check started", so "check
    /// started" matches as a part but fails as a whole line.
    /// </summary>
    [Theory]
    [InlineData("expect log contains \"check started\"", true, "")]
    [InlineData("expect nolog contains \"never written\"", true, "")]
    [InlineData("expect log contains \"never written\"", false, "a log line containing \"never written\"")]
    [InlineData("expect nolog contains \"check\"", false, "no log line containing \"check\"")]
    [InlineData("expect log \"check started\"", false, "the log line \"check started\"")]
    public void Expect_log_contains_matches_part_of_a_line(string line, bool holds, string said)
    {
        var (code, output) = folder.Run($"scene DriverCheck\n{line}\n");
        Assert.True(code == (holds ? 0 : 1), output);
        Assert.Contains(said, output);
    }

    [Fact]
    public void Between_reads_the_number_a_text_widget_shows()
    {
        Holds("scene DriverCheck\ncall DriverCheckCounter.Name \"3\"\nexpect field DriverCheckCounter.label between 1 5\n");
        FailsAt("scene DriverCheck\ncall DriverCheckCounter.Name \"7\"\nexpect field DriverCheckCounter.label between 1 5\n", 3, "found:    DriverCheckCounter.label = \"7\"");
        FailsAt("scene DriverCheck\ncall DriverCheckCounter.Name \"three\"\nexpect field DriverCheckCounter.label between 1 5\n", 3, "is \"three\", not a number");
    }

    [Fact]
    public void Wait_until_runs_frames_until_the_condition_holds_and_fails_as_its_expect_when_it_never_does()
    {
        // The first wait stops as soon as the counter shows 3, so the `expect` after it still
        // finds 3 and not a later second. The last wait gives no `max` and leaves the limit to the
        // program.
        Holds("""
            scene DriverCheck
            wait until field DriverCheckCounter.seconds 3 max 10
            expect field DriverCheckCounter.seconds 3
            wait until active Door false
            """);
        // At most 1.5 seconds pass, so the counter has reached 1 when the wait gives up, and the
        // message shows 1 against the wanted 99.
        FailsAt("""
            scene DriverCheck
            wait until field DriverCheckCounter.seconds 99 max 1.5
            expect field DriverCheckCounter.seconds 1
            """, 2, "expected: DriverCheckCounter.seconds = 99", "found:    DriverCheckCounter.seconds = 1");
    }

    [Fact]
    public void A_refused_press_can_be_expected_and_one_that_runs_fails_it()
    {
        Holds(InPlay + "expect refused press btn_pause\nexpect refused press btn_resume\n");
        FailsAt("store int accept 1\nscene MainMenu\nexpect refused press ShopPan\n", 3, "expected: the press of ShopPan refused", "found:    it ran ShopPan");
    }

    /// <summary>
    /// No gameplay frame may run between the `store` line and the scene change. A single one would
    /// turn -3 into 0, and the `expect` in the menu would fail.
    /// </summary>
    [Fact]
    public void A_key_stored_just_before_a_scene_is_first_seen_by_the_new_scene()
    {
        // The gameplay scene writes a negative grenade count back as 0 every frame; the menu leaves it.
        Holds(InPlay + "store int grenade -3\nscene MainMenu\nexpect int grenade -3\n");
    }
}
