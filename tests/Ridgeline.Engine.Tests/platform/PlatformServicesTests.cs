/*
 * Checks the services a world offers through Platform: opening links, the busy indicator, the
 * request to quit, and the clock. Each test takes a fresh world from TestWorld.Create, calls the
 * service, and reads the resulting state back. Links go to a list through LinkOpener, so no
 * browser is started.
 */
namespace Ridgeline.Engine.Tests.Platform;

public sealed class PlatformServicesTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/games?id=1&x=2", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org", false)]
    [InlineData("--help", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    public void Only_http_and_https_links_are_opened(string url, bool opened)
    {
        var world = TestWorld.Create();
        var passed = new List<string>();
        world.Platform.LinkOpener = passed.Add;
        Assert.Equal(opened, world.Platform.OpenLink(url));
        // The return value, the opener and the log must agree: an accepted link is passed on
        // unchanged and a refused one leaves only a log line.
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), passed);
        Assert.Equal(!opened, world.Log.Recent.Any(l => l.StartsWith("Refused to open link")));
    }

    [Fact]
    public void The_busy_indicator_and_quit_are_states_the_front_end_reads()
    {
        var world = TestWorld.Create();
        world.Platform.Busy.Style = BusyStyle.Small;
        world.Platform.Busy.Start();
        Assert.True(world.Platform.Busy.Running);
        world.Platform.Busy.Stop();
        Assert.False(world.Platform.Busy.Running);
        world.Platform.Quit();
        Assert.True(world.Platform.QuitRequested);
    }

    [Fact]
    public void The_clock_moves_within_the_calendar_and_refuses_to_leave_it()
    {
        var clock = TestWorld.Create().Platform.Clock;
        var noon = new DateTime(2025, 3, 14, 12, 0, 0);
        clock.StopAt(noon);
        Assert.True(clock.TryMove(TimeSpan.FromDays(2)));
        Assert.True(clock.TryMove(TimeSpan.FromHours(-1)));
        Assert.Equal(noon.AddDays(2).AddHours(-1), clock.Now);
        // From noon this step would land exactly on DateTime.MaxValue, but the clock already
        // stands 47 hours later, so it would overshoot. The next one, 800,000 days or some 2,190
        // years back, would go before year 1.
        Assert.False(clock.TryMove(DateTime.MaxValue - noon));
        Assert.False(clock.TryMove(TimeSpan.FromDays(-800_000)));
        // A refused move must leave the time as it was, not stop at the calendar's edge.
        Assert.Equal(noon.AddDays(2).AddHours(-1), clock.Now);
    }
}
