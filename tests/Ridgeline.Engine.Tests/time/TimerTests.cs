/*
 * Checks repeating and one-off timers by having a component note the scaled time of each call
 * while the test world is advanced. The delay comes first and the interval after it, and both
 * stand still at scale 0.
 */
namespace Ridgeline.Engine.Tests.Time;

public sealed class TimerTests
{
    private sealed class Clock : Component
    {
        public readonly List<double> Calls = new();
        public void Tick() => Calls.Add(Time.Now);
    }

    [Fact]
    public void A_timer_calls_first_at_the_delay_then_every_interval()
    {
        var world = TestWorld.Create();
        var clock = new SceneObject(world, "clock").Add<Clock>();
        clock.Repeat(clock.Tick, 2f, 1f);
        world.Seconds(1.99);
        Assert.Empty(clock.Calls);
        // The total is now 5.04 seconds, enough for the call at 5 but not for one at 6.
        world.Seconds(3.05);
        Assert.Equal(4, clock.Calls.Count); // 2, 3, 4, 5
        for (var i = 0; i < 4; i++) Assert.InRange(clock.Calls[i], 2 + i - 1e-6, 2 + i + TestWorld.Frame);
    }

    [Fact]
    public void A_timer_stands_still_while_paused_and_ends_with_its_owner()
    {
        var world = TestWorld.Create();
        var clock = new SceneObject(world, "clock").Add<Clock>();
        clock.Repeat(clock.Tick, 1f, 1f);
        world.Time.TimeScale = 0f;
        world.Seconds(5);
        Assert.Empty(clock.Calls);
        world.Time.TimeScale = 1f;
        // Just past the one-second delay and well before a second call at 2.
        world.Seconds(1.05);
        Assert.Single(clock.Calls);

        clock.Object.Destroy();
        world.Seconds(3);
        Assert.Single(clock.Calls);
    }

    [Fact]
    public void A_one_off_call_and_cancelling_by_name()
    {
        var world = TestWorld.Create();
        var clock = new SceneObject(world, "clock").Add<Clock>();
        clock.After(0.5f, clock.Tick);
        clock.Repeat(clock.Tick, 0.1f, 0.1f, "fast");
        world.Seconds(0.35);
        clock.CancelTimers("fast");
        // Taken after the cancel, so the one call added later must be the unnamed one-off at 0.5
        // seconds.
        var fast = clock.Calls.Count;
        world.Seconds(1);
        Assert.Equal(fast + 1, clock.Calls.Count);
    }
}
