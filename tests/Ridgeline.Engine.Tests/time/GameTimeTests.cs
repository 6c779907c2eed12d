/*
 * Steps a fresh test world by hand to check its clock: scaled time is capped on a long step while
 * real time keeps the whole of it.
 */
namespace Ridgeline.Engine.Tests.Time;

public sealed class GameTimeTests
{
    [Fact]
    public void A_stall_never_advances_more_than_a_tenth_of_a_second()
    {
        var world = TestWorld.Create();
        world.Step(5.0);
        Assert.Equal(0.1f, world.Time.FrameTime, 5);
        Assert.Equal(0.1, world.Time.Now, 5);
        Assert.Equal(5.0, world.Time.RealTime, 5);
    }

    [Fact]
    public void Time_scale_scales_frame_time_and_bad_scales_are_refused()
    {
        var world = TestWorld.Create();
        world.Time.TimeScale = 0.5f;
        world.Step(0.02);
        Assert.Equal(0.01f, world.Time.FrameTime, 5);
        Assert.Equal(0.02f, world.Time.UnscaledFrameTime, 5);
        // Neither refused value throws; the setter leaves the 0.5 from above in place.
        world.Time.TimeScale = -1f;
        world.Time.TimeScale = float.NaN;
        Assert.Equal(0.5f, world.Time.TimeScale);
        Assert.Equal(1, world.Time.FrameCount);
    }
}
