using Ridgeline.Engine;

namespace Ridgeline.Game.Levels;

/// <summary>How hard the soldiers of one level fight: what their rounds do and how often they come.</summary>
/// <param name="Damage">Hit points a round takes at close range.</param>
/// <param name="Accuracy">Factor on the gun's chances to hit, 0 to 1.</param>
/// <param name="Burst">Rounds in one shot sequence.</param>
/// <param name="Pause">Base of the random pause after a sequence, seconds.</param>
/// <param name="Grenades">Grenades each soldier carries.</param>
/// <param name="Sight">Least sight and engagement range, metres (a level file may give more).</param>
/// <param name="Hearing">Least range within which shots are heard, metres.</param>
/// <param name="Settle">Seconds a soldier keeps firing at one target before its aim has settled (the first rounds go wide).</param>
/// <param name="HitPoints">A soldier's hit points: later soldiers wear armour, so a fight lasts long enough for aim to tell.</param>
public readonly record struct SoldierStrength(float Damage, float Accuracy, int Burst, float Pause, int Grenades, float Sight, float Hearing, float Settle = 2.5f, float HitPoints = 100f);

/// <summary>
/// The one difficulty curve of the game, from level 1 to level 30: soldiers start soft and slow
/// and harden level by level to full strength on the last level, whatever the mode. The level
/// files say where the soldiers stand and what they guard; this table says how hard they fight.
/// Its targets, checked by the firing range (<c>--headless --bench range</c>): a player standing
/// in the open 20 m from one soldier dies in 30–60 s on level 1 and in 8–15 s on level 30, from a
/// squad of four on level 30 in 3–5 s.
/// </summary>
public static class LevelDifficulty
{
    // Anchor levels and their strength; levels between take the straight line between anchors
    // (the burst rounded, the grenades rounded down).
    private static readonly (int Level, SoldierStrength Strength)[] Curve =
    [
        (1, new SoldierStrength(Damage: 4.6f, Accuracy: 0.75f, Burst: 3, Pause: 0.6f, Grenades: 0, Sight: 35f, Hearing: 25f, Settle: 2.5f, HitPoints: 70f)),
        (5, new SoldierStrength(Damage: 4.8f, Accuracy: 0.8f, Burst: 3, Pause: 0.5f, Grenades: 1, Sight: 38f, Hearing: 45f, Settle: 2.5f, HitPoints: 90f)),
        (10, new SoldierStrength(Damage: 5.4f, Accuracy: 0.84f, Burst: 3, Pause: 0.45f, Grenades: 1, Sight: 41f, Hearing: 48f, Settle: 2.3f, HitPoints: 100f)),
        (20, new SoldierStrength(Damage: 8.5f, Accuracy: 0.92f, Burst: 4, Pause: 0.35f, Grenades: 1, Sight: 48f, Hearing: 55f, Settle: 1.8f, HitPoints: 110f)),
        (25, new SoldierStrength(Damage: 10.5f, Accuracy: 0.96f, Burst: 5, Pause: 0.3f, Grenades: 1, Sight: 52f, Hearing: 58f, Settle: 1.3f, HitPoints: 125f)),
        (30, new SoldierStrength(Damage: 11.5f, Accuracy: 1.0f, Burst: 5, Pause: 0.25f, Grenades: 1, Sight: 55f, Hearing: 60f, Settle: 1.1f, HitPoints: 130f)),
    ];

    /// <summary>The levels before this one are training: their soldiers hold their posts and fight in the open, without cover or a squad.</summary>
    public const int FirstLevelWithTactics = 2;

    /// <summary>Whether <paramref name="level"/> is training, its soldiers holding their posts.</summary>
    public static bool IsTraining(int level) => level < FirstLevelWithTactics;

    /// <summary>How far the level is from the gentlest (0, level 1) to full strength (1, level 30).</summary>
    public static float Strength(int level) => (Math.Clamp(level, 1, GameModes.LevelCount) - 1) / (float)(GameModes.LevelCount - 1);

    /// <summary>The soldiers' strength on <paramref name="level"/> (a number outside the game takes the nearest level's).</summary>
    public static SoldierStrength For(int level)
    {
        level = Math.Clamp(level, 1, GameModes.LevelCount);
        var i = 1;
        while (i < Curve.Length - 1 && Curve[i].Level < level) i++;
        var (fromLevel, a) = Curve[i - 1];
        var (toLevel, b) = Curve[i];
        var t = Mathx.Clamp01((level - fromLevel) / (float)(toLevel - fromLevel));
        return new SoldierStrength(
            Mathx.Lerp(a.Damage, b.Damage, t),
            Mathx.Lerp(a.Accuracy, b.Accuracy, t),
            (int)MathF.Round(Mathx.Lerp(a.Burst, b.Burst, t), MidpointRounding.AwayFromZero),
            Mathx.Lerp(a.Pause, b.Pause, t),
            (int)MathF.Floor(Mathx.Lerp(a.Grenades, b.Grenades, t) + 1e-4f),
            Mathx.Lerp(a.Sight, b.Sight, t),
            Mathx.Lerp(a.Hearing, b.Hearing, t),
            Mathx.Lerp(a.Settle, b.Settle, t),
            Mathx.Lerp(a.HitPoints, b.HitPoints, t));
    }

    /// <summary>How much of a figure's colour must show through fog for it to stand out (the fog's share at most 1 minus this).</summary>
    public const float FogContrast = 0.12f;

    /// <summary>How far a figure stands out of fog of <paramref name="density"/> per metre: fog shades by exp(-(density d)^2).</summary>
    public static float FogReach(float density) => density > 0f ? MathF.Sqrt(-MathF.Log(FogContrast)) / density : float.PositiveInfinity;

    /// <summary>In fog a soldier sees no farther than the player does: the fog hides him from the soldier as it hides the soldier from him.</summary>
    public static float SightIn(LevelFile level, float sight) => level.Fog ? MathF.Min(sight, FogReach(level.FogDensity)) : sight;

    /// <summary>
    /// A level soldier's sight, shooting and hearing ranges: its file's, raised to the curve's least,
    /// sight kept within the level's fog (<paramref name="level"/> null for no fog).
    /// </summary>
    public static (float Sight, float Shoot, float Hearing) Ranges(SoldierSpec soldier, SoldierStrength strength, LevelFile? level)
    {
        var sight = MathF.Max(soldier.AttackRange, strength.Sight);
        if (level != null) sight = SightIn(level, sight);
        return (sight, ShootRange(soldier.ShootRange, sight), MathF.Max(soldier.ListenRange, strength.Hearing));
    }

    /// <summary>A soldier opens fire as far off as it can see: its shooting range is at least its sight range.</summary>
    public static float ShootRange(float shootRange, float sightRange) => MathF.Max(shootRange, sightRange);
}
