/*
 * Checks that two RandomSource objects with the same seed stay in step, that whole-number ranges
 * leave out their upper end, and that an empty range gives its lower end.
 */
namespace Ridgeline.Engine.Tests.Platform;

public sealed class RandomSourceTests
{
    [Fact]
    public void The_same_seed_repeats_and_ranges_hold()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        for (var i = 0; i < 1000; i++)
        {
            var v = a.Value;
            Assert.Equal(v, b.Value);
            Assert.InRange(v, 0f, 1f);
            Assert.InRange(a.Range(100, 200), 100, 199);
            Assert.InRange(a.Range(2f, 3f), 2f, 3f);
            Assert.InRange(a.Below(3), 0, 2);
            // b must make the same draws as a in the same order; skipping one would put the
            // sequences out of step and fail the next comparison of Value.
            b.Range(100, 200); b.Range(2f, 3f); b.Below(3);
        }
        Assert.Equal(0, a.Below(0));
        Assert.Equal(5, a.Range(5, 5));
    }
}
