using Ridgeline.Desktop.Autoplay;
using Ridgeline.Desktop.Headless;

namespace Ridgeline.Desktop.Tests.Autoplay;

public sealed class AutoplayTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ridgeline-autoplay-" + Guid.NewGuid().ToString("N"));

    public AutoplayTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private (int Code, string Output) Run(string plan, string data = "data", int seed = 12345)
    {
        var args = new List<string> { "--headless", "--data-dir", Path.Combine(folder, data), "--autoplay", plan, "--seed", seed.ToString() };
        var options = LaunchOptions.Parse(args, out var error) ?? throw new InvalidOperationException(error);
        var output = new StringWriter();
        var code = HeadlessRunner.Run(options, output);
        return (code, output.ToString());
    }

    [Fact]
    public void A_new_player_goes_from_the_splash_through_the_menus_and_wins_the_first_levels_by_play()
    {
        var (code, output) = Run("1-3");
        Assert.True(code == 0, output);
        Assert.Matches(@"level 1 Mission1 won [\d.]+ s tries \d health \d+ shots \d+ hits \d+", output);
        Assert.Contains("level 3 Mission2 won", output);
        Assert.EndsWith("3 won, 0 lost" + Environment.NewLine, output);
        // Winning opened the next levels in the player's own store.
        Assert.Contains("\"levelUnlock\"", File.ReadAllText(Path.Combine(folder, "data", "keys.json")));
    }

    [Fact]
    public void The_same_seed_plays_the_same_table()
    {
        var first = Run("4", "a").Output;
        var second = Run("4", "b").Output;
        Assert.Contains("level 4 Mission5 won", first);
        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData("all", 1, 30, true)]
    [InlineData("7", 7, 7, false)]
    [InlineData("11-20", 11, 20, false)]
    public void Plans_read_all_one_level_or_a_range(string text, int first, int last, bool fromScratch)
    {
        Assert.Equal(new AutoplayPlan(first, last, fromScratch), AutoplayPlan.Parse(text, out _));
    }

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

    [Fact]
    public void The_bot_plays_in_a_folder_of_its_own_unless_told_otherwise()
    {
        Assert.Null(LaunchOptions.Parse(["--autoplay", "all", "--level", "3"], out var error));
        Assert.Contains("--autoplay goes through the menus itself", error);
    }
}
