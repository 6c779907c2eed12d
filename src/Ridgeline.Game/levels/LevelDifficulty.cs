namespace Ridgeline.Game;

/// <summary>
/// How hard the soldiers of a level fight: each mode starts gentle and hardens level by level,
/// and each mode starts a little harder than the one before. The level files say where the
/// soldiers stand and what they guard; this table says how hard their rounds bite.
/// </summary>
public static class LevelDifficulty
{
    /// <summary>Extra damage a round does for each level further into a mode.</summary>
    public const float DamagePerStep = 0.08f;

    /// <summary>Extra damage a round does in each later mode.</summary>
    public const float DamagePerMode = 0.15f;

    /// <summary>Metres further a soldier opens fire from for each level further into a mode.</summary>
    public const float ShootRangePerStep = 1.2f;

    /// <summary>Position of the level in its mode, 0 (first) to 9 (last), and the mode, 0 to 2.</summary>
    public static (int Step, int Mode) Place(int level)
    {
        var index = Math.Clamp(level, 1, 30) - 1;
        return (index % 10, index / 10);
    }

    /// <summary>A soldier's damage per round on this level, from the soldiers' base damage.</summary>
    public static float Damage(int level, float baseDamage)
    {
        var (step, mode) = Place(level);
        return baseDamage * (1f + DamagePerStep * step + DamagePerMode * mode);
    }

    /// <summary>The range a soldier opens fire from on this level: the level file's, or more further into a mode.</summary>
    public static float ShootRange(int level, float fileRange) => fileRange + ShootRangePerStep * Place(level).Step;
}
