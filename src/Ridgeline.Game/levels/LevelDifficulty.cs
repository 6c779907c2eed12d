using Ridgeline.Engine;

namespace Ridgeline.Game.Levels;

/// <summary>
/// How hard the soldiers of a level fight. The first three levels of each mode go easy on a
/// player still finding the way (softer rounds, fewer of them hitting); from the fourth the
/// soldiers harden level by level, until the last level of the mode fights at full strength.
/// The level files say where the soldiers stand and what they guard; this table says how hard
/// their rounds bite.
/// </summary>
internal static class LevelDifficulty
{
    /// <summary>Levels at the start of each mode that keep the gentlest soldiers.</summary>
    public const int GentleLevels = 3;

    /// <summary>Share of a round's full damage on the gentle levels.</summary>
    public const float GentleDamage = 0.45f;

    /// <summary>Share of the full chance to hit on the gentle levels.</summary>
    public const float GentleAccuracy = 0.6f;

    /// <summary>How far the level is from gentle (0) to full strength (1), by its place in its mode.</summary>
    public static float Strength(int level)
    {
        var step = GameModes.PlaceInMode(level);
        return Mathx.Clamp01((step - (GentleLevels - 1)) / (float)(GameModes.LevelsPerMode - 1 - (GentleLevels - 1)));
    }

    /// <summary>A soldier's damage per round on this level, from the soldiers' full damage.</summary>
    public static float Damage(int level, float fullDamage) => fullDamage * Mathx.Lerp(GentleDamage, 1f, Strength(level));

    /// <summary>The factor on a soldier's chances to hit on this level.</summary>
    public static float Accuracy(int level) => Mathx.Lerp(GentleAccuracy, 1f, Strength(level));
}
