using Ridgeline.Engine;
using Ridgeline.Kit.Media;

namespace Ridgeline.Game.Levels;

/// <summary>The bed of air under a level: open field by day, fog, or night, read from the level's fog and sky.</summary>
internal static class LevelAmbience
{
    /// <summary>A sky darker than this (0 black to 1 white) is a night sky.</summary>
    public const float NightSkyBrightness = 0.35f;

    /// <summary>The ambience of a level: its fog, else its sky's brightness, says which.</summary>
    public static GameSound Of(LevelFile level)
    {
        if (level.Fog) return GameSound.FogAmbience;
        var sky = level.Sky;
        var brightness = (0.2126f * sky.R + 0.7152f * sky.G + 0.0722f * sky.B) / 255f;
        return brightness < NightSkyBrightness ? GameSound.NightAmbience : GameSound.FieldAmbience;
    }

    /// <summary>Makes the level's ambience object: a quiet loop heard the same everywhere, in the effects volume.</summary>
    public static SceneObject Create(World world, LevelFile level)
    {
        var bed = new SceneObject(world, "Ambience");
        bed.Add(new AudioSource { Clip = Sounds.Clip(Of(level)), Loop = true, PlayOnStart = true, Volume = 0.35f, Category = SoundCategory.Effects });
        return bed;
    }
}
