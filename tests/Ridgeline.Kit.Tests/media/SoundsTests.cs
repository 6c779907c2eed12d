using Ridgeline.Kit.Media;

namespace Ridgeline.Kit.Tests.Audio;

public sealed class SoundsTests
{
    [Fact]
    public void Every_generated_sound_is_short_loud_enough_and_within_range()
    {
        foreach (var s in Enum.GetValues<GameSound>())
        {
            var clip = Sounds.Clip(s);
            Assert.Equal(s.ToString(), clip.Name);
            Assert.InRange(clip.Length, 0.03f, 2f);
            var peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.3f, 1f);
        }
    }
}
