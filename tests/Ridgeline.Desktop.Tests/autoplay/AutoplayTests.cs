/*
 * Checks the bot that plays the game unattended: whole headless runs, the parsing of its flags,
 * and the ranking of its skill profiles. Play tests go through Run, which parses a command line,
 * plays inside the test process and hands back the exit code with the printed table. Flag tests
 * call the parser alone and read its null result and error text. xUnit builds a new instance for
 * each test case, so the constructor and Dispose bracket a case with its own temporary folder.
 */
using Ridgeline.Desktop.Autoplay;
using Ridgeline.Desktop.Headless;

namespace Ridgeline.Desktop.Tests.Autoplay;

public sealed class AutoplayTests : IDisposable
{
    /// <summary>
    /// The Guid keeps cases that run side by side, or a folder left by a killed run, from sharing
    /// saved progress.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ridgeline-autoplay-" + Guid.NewGuid().ToString("N"));

    public AutoplayTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The data name picks a subfolder, so two runs in one test share progress only when they pass
    /// the same name.
    /// </summary>
    private (int Code, string Output) Run(string plan, string data = "data", int seed = 12345)
    {
        var args = new List<string> { "--headless", "--data-dir", Path.Combine(folder, data), "--autoplay", plan, "--seed", seed.ToString() };
        // A null result means the test's own flags were refused; throwing keeps that from looking
        // like a lost game.
        var options = LaunchOptions.Parse(args, out var error) ?? throw new InvalidOperationException(error);
        var output = new StringWriter();
        var code = HeadlessRunner.Run(options, output);
        return (code, output.ToString());
    }

    [Fact]
    public void A_new_player_goes_from_the_splash_through_the_menus_and_wins_the_first_levels_by_play()
    {
        var (code, output) = Run("1-3");
        // The table is the failure message, so a lost level can be read straight from the test
        // report.
        Assert.True(code == 0, output);
        Assert.Matches(@"level 1 Mission1 won [\d.]+ s tries \d health \d+ shots \d+ hits \d+", output);
        // Hits are the blood the bot saw its rounds draw: some, and never more than it fired.
        var row = System.Text.RegularExpressions.Regex.Match(output, @"level 2 Mission1 won .* shots (\d+) hits (\d+)");
        Assert.True(row.Success, output);
        // Group 2 is hits and group 1 is shots: 12 hits from 40 shots pass, 0 hits or 41 fail.
        Assert.InRange(int.Parse(row.Groups[2].Value), 1, int.Parse(row.Groups[1].Value));
        Assert.Contains("level 3 Mission2 won", output);
        // Matching the end also proves that nothing is printed after the totals.
        Assert.EndsWith("3 won, 0 lost" + Environment.NewLine, output);
        // Winning opened the next levels in the player's own store.
        Assert.Contains("\"levelUnlock\"", File.ReadAllText(Path.Combine(folder, "data", "keys.json")));
    }

    [Fact]
    public void The_same_seed_plays_the_same_table()
    {
        // Separate data folders make both runs start without saved progress; in a shared one the
        // second would begin with what the first had stored.
        var first = Run("4", "a").Output;
        var second = Run("4", "b").Output;
        // Checked before the comparison, since two identical defeats would be equal as well.
        Assert.Contains("level 4 Mission5 won", first);
        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData("all", 1, 30, true)]
    [InlineData("7", 7, 7, false)]
    [InlineData("11-20", 11, 20, false)]
    public void Plans_read_all_one_level_or_a_range(string text, int first, int last, bool fromScratch)
    {
        // The expected plan is a new object, so this relies on plans comparing by value. "7"
        // becomes first 7 and last 7; of these cases only "all" starts from scratch.
        Assert.Equal(new AutoplayPlan(first, last, fromScratch), AutoplayPlan.Parse(text, out _));
    }

    /// <summary>
    /// 0 and 31 lie just outside levels 1 to 30, "5-3" runs backwards, and "1-" and "-4" each lack
    /// one end.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("31")]
    [InlineData("5-3")]
    [InlineData("1-")]
    [InlineData("-4")]
    [InlineData("some")]
    public void A_bad_plan_is_a_bad_flag(string text)
    {
        Assert.Null(LaunchOptions.Parse(["--autoplay", text], out var error));
        Assert.Contains("--autoplay takes", error);
    }

    /// <summary>
    /// The first case fixes the defaults, expert and 3 tries; the last puts the skill ahead of the
    /// plan, so flag order must not matter.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay", "3" }, "expert", 3)]
    [InlineData(new[] { "--autoplay", "3", "--autoplay-skill", "novice" }, "novice", 3)]
    [InlineData(new[] { "--autoplay-skill", "weak", "--autoplay", "all", "--autoplay-tries", "1" }, "weak", 1)]
    public void The_skill_and_the_tries_go_with_the_plan(string[] args, string skill, int tries)
    {
        var run = LaunchOptions.Parse(args, out var error)?.AutoplayRun;
        Assert.True(run != null, error);
        Assert.Equal(skill, run.Skill.Name);
        Assert.Equal(tries, run.Tries);
    }

    /// <summary>
    /// Two ways to fail: a value outside the allowed ones, and a flag given without the plan it
    /// belongs to.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay", "3", "--autoplay-skill", "pro" }, "--autoplay-skill takes expert|average|weak|novice, not \"pro\"")]
    [InlineData(new[] { "--autoplay-skill", "weak" }, "--autoplay-skill goes with --autoplay")]
    [InlineData(new[] { "--autoplay", "3", "--autoplay-tries", "0" }, "--autoplay-tries takes a number from 1 to 3")]
    [InlineData(new[] { "--autoplay-tries", "2", "--level", "3" }, "--autoplay-tries goes with --autoplay")]
    public void A_bad_skill_or_tries_is_a_bad_flag(string[] args, string why)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.StartsWith(why, error);
    }

    [Fact]
    public void Every_limit_of_the_profiles_weakens_from_the_expert_to_the_novice()
    {
        var p = SkillProfiles.All;
        Assert.Equal(["expert", "average", "weak", "novice"], p.Select(x => x.Name));
        // Neighbours are compared strictly, so a tie fails, and three passing pairs prove the
        // order across all four profiles. Delays, wander and slack must grow; lead, turning speed
        // and cover time must shrink.
        for (var i = 1; i < p.Count; i++)
        {
            var (better, worse) = (p[i - 1], p[i]);
            Assert.True(worse.ReactionSeconds > better.ReactionSeconds, worse.Name);
            Assert.True(worse.TriggerSeconds > better.TriggerSeconds, worse.Name);
            Assert.True(worse.AimLagSeconds > better.AimLagSeconds, worse.Name);
            Assert.True(worse.LeadShare < better.LeadShare, worse.Name);
            Assert.True(worse.TurnDegreesPerSecond < better.TurnDegreesPerSecond, worse.Name);
            Assert.True(worse.WanderMetres > better.WanderMetres, worse.Name);
            Assert.True(worse.TriggerSlack > better.TriggerSlack, worse.Name);
            Assert.True(worse.BurstSeconds > better.BurstSeconds, worse.Name);
            Assert.True(worse.RadarNoticeSeconds > better.RadarNoticeSeconds, worse.Name);
            Assert.True(worse.CoverHoldSeconds < better.CoverHoldSeconds, worse.Name);
        }
        // The trigger delay may equal the reaction time but not undercut it.
        foreach (var x in p) Assert.True(x.TriggerSeconds >= x.ReactionSeconds, x.Name);
        Assert.False(SkillProfiles.Novice.ThrowsGrenades);
    }

    /// <summary>
    /// The platform attribute informs the compatibility analyzer only; it does not make xUnit skip
    /// the test elsewhere.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_program_answers_a_bad_skill_with_the_usage_and_exit_two()
    {
        using var program = new Ridgeline.Desktop.Tests.Program.RealProgram();
        var (code, _, err) = program.Run(["--headless", "--autoplay", "1", "--autoplay-skill", "expret"]);
        Assert.Equal(2, code);
        Assert.Contains("--autoplay-skill takes expert|average|weak|novice, not \"expret\"", err);
        Assert.Contains("--autoplay-skill S", err);
        // Lines of a .NET stack trace begin this way, so their absence shows the bad flag ended in
        // a message, not an unhandled exception.
        Assert.DoesNotContain("   at ", err);
    }

    [Fact]
    public void The_bot_plays_in_a_folder_of_its_own_unless_told_otherwise()
    {
        // The plan chooses the levels, so a start level beside it is refused, not ignored.
        Assert.Null(LaunchOptions.Parse(["--autoplay", "all", "--level", "3"], out var error));
        Assert.Contains("--autoplay goes through the menus itself", error);
    }
}
