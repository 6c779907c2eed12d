/*
 * Checks the readings of PlatformClock: UtcNow follows moves both ways, while SteadyUtcNow goes on
 * with forward moves and holds through backward ones. StopAt freezes the clock so that values can
 * be compared exactly; the test of a running clock can only ask for a range. A change of zone must
 * alter Now alone.
 */
namespace Ridgeline.Engine.Tests.Platform;

public sealed class PlatformClockTests
{
    private static readonly DateTime Noon = new(2025, 3, 14, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void The_steady_reading_follows_moves_forward_holds_through_moves_back_and_gains_nothing_from_coming_back()
    {
        var clock = new PlatformClock();
        clock.StopAt(Noon);
        Assert.Equal(Noon, clock.SteadyUtcNow);
        clock.TryMove(TimeSpan.FromSeconds(10));
        Assert.Equal(Noon.AddSeconds(10), clock.SteadyUtcNow);
        // UtcNow drops to 07:00:10 while the steady reading stays at 12:00:10. Moving five hours
        // forward only returns to that point, so the steady reading gains nothing until the last
        // second takes it to 12:00:11.
        clock.TryMove(TimeSpan.FromHours(-5));
        Assert.Equal(Noon.AddSeconds(10), clock.SteadyUtcNow);
        Assert.Equal(Noon.AddSeconds(10).AddHours(-5), clock.UtcNow);
        clock.TryMove(TimeSpan.FromHours(5));
        Assert.Equal(Noon.AddSeconds(10), clock.SteadyUtcNow);
        clock.TryMove(TimeSpan.FromSeconds(1));
        Assert.Equal(Noon.AddSeconds(11), clock.SteadyUtcNow);
    }

    [Fact]
    public void A_running_clock_set_back_keeps_the_steady_reading_going_on_with_real_time()
    {
        var clock = new PlatformClock();
        var before = clock.SteadyUtcNow;
        clock.TryMove(TimeSpan.FromHours(-1));
        var after = clock.SteadyUtcNow;
        // Had the steady reading followed the move, the difference would be about minus one hour.
        // The minute leaves room for a slow machine.
        Assert.InRange(after - before, TimeSpan.Zero, TimeSpan.FromMinutes(1));
        Assert.True(clock.UtcNow < before);
    }

    [Fact]
    public void Another_time_zone_moves_the_local_time_and_not_the_moment()
    {
        var clock = new PlatformClock { TimeZone = TimeZoneInfo.CreateCustomTimeZone("east", TimeSpan.FromHours(14), "east", "east") };
        // 02:00 on the 15th at +14 hours is 12:00 UTC on the 14th, which is Noon; at -10 hours the
        // same moment reads 02:00 on the 14th.
        clock.StopAt(new DateTime(2025, 3, 15, 2, 0, 0)); // local, in the zone
        Assert.Equal(Noon, clock.UtcNow);
        clock.TimeZone = TimeZoneInfo.CreateCustomTimeZone("west", TimeSpan.FromHours(-10), "west", "west");
        Assert.Equal(Noon, clock.UtcNow);
        Assert.Equal(new DateTime(2025, 3, 14, 2, 0, 0), clock.Now);
        Assert.Equal(Noon, clock.SteadyUtcNow);
    }
}
