/*
 * Checks that fog decides a level's background sound first, and that without fog the sky colour
 * chooses between field and night.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Levels;
using Ridgeline.Kit.Media;

namespace Ridgeline.Game.Tests.Levels;

public sealed class LevelAmbienceTests
{
    [Theory]
    [InlineData("a clear day", false, 134, 180, 220, GameSound.FieldAmbience)]
    [InlineData("fog, whatever the sky", true, 58, 74, 102, GameSound.FogAmbience)]
    [InlineData("a dark sky", false, 58, 74, 102, GameSound.NightAmbience)]
    [InlineData("an overcast grey", false, 160, 168, 174, GameSound.FieldAmbience)]
    public void A_level_gets_the_bed_of_its_fog_and_sky(string what, bool fog, byte r, byte g, byte b, GameSound bed)
    {
        // The fog row and the dark row share the sky 58, 74, 102, so only the fog flag can
        // separate their beds.
        var level = new LevelFile { Fog = fog, Sky = new Rgba(r, g, b) };
        Assert.True(LevelAmbience.Of(level) == bed, what);
    }

    [Fact]
    public void The_shipped_levels_use_every_kind_of_bed()
    {
        var beds = Enumerable.Range(1, LevelContent.LevelCount).Select(n => LevelAmbience.Of(LevelContent.Load(n))).Distinct().Order();
        // Order sorts by enum value, so the expected list has to be in ascending GameSound order.
        Assert.Equal([GameSound.FieldAmbience, GameSound.FogAmbience, GameSound.NightAmbience], beds);
    }
}
