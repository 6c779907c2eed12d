using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Cameras;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Checks;

/// <summary>
/// An open field with the player standing still in the middle and soldiers of one level's
/// strength standing watch at a distance, facing him: how long the soldiers of a level take to
/// bring down a player who does nothing is the measure of the difficulty curve.
/// </summary>
public static class FiringRange
{
    /// <summary>A player still standing after this long counts as living this long, seconds.</summary>
    public const double LimitSeconds = 300;

    private const double Frame = 1.0 / 60.0;
    private const float HalfSize = 60f;
    // Soldiers of a squad stand this far apart, side by side.
    private const float SquadSpacing = 2f;

    /// <summary>Builds the range into <paramref name="world"/>: <paramref name="soldiers"/> soldiers of <paramref name="level"/> at <paramref name="distance"/> metres; returns the player.</summary>
    public static PlayerController Build(World world, int level, int soldiers, float distance)
    {
        // Open grass with nothing to hide behind.
        CheckProps.Solid(world, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(HalfSize * 2f, 1f, HalfSize * 2f), new Rgba(118, 128, 88), SurfacePattern.Noise, 0.15f);
        CheckProps.SoldierGround(world, HalfSize, []);

        var rig = PlayerRig.Build(world, Vector3.Zero);
        CameraRig.Attach(world, rig);

        var strength = LevelDifficulty.For(level);
        var (sight, shoot, hearing) = LevelDifficulty.Ranges(new SoldierSpec(), strength, level: null);
        var parent = new SceneObject(world, "Soldiers");
        for (var i = 0; i < soldiers; i++)
        {
            Soldiers.Build(world, parent, new SoldierSettings
            {
                Name = "Enemy Soldier " + (i + 1),
                Faction = 2,
                Position = new Vector3((i - (soldiers - 1) * 0.5f) * SquadSpacing, 0f, distance),
                Yaw = 180f,
                StandWatch = true,
                AttackRange = sight,
                ShootRange = shoot,
                ListenRange = hearing,
                Strength = strength,
            });
        }
        return rig.Controller;
    }

    /// <summary>
    /// Game seconds until a player standing on a fresh range falls to the game's 1 hit point, at most
    /// <see cref="LimitSeconds"/>; <paramref name="seed"/> seeds the world's random source.
    /// </summary>
    public static double TimeToFall(int level, int soldiers, float distance, int seed)
    {
        var world = new World(new WorldOptions { Seed = seed });
        world.MakeCurrent();
        PlayerController player = null!;
        world.Scenes.Register("FiringRange", w => player = Build(w, level, soldiers, distance));
        world.Scenes.LoadNow("FiringRange");
        var start = world.Time.Now;
        while (world.Time.Now - start < LimitSeconds)
        {
            world.Step(Frame);
            if (player.HitPoints <= 1f) break;
        }
        return Math.Min(LimitSeconds, world.Time.Now - start);
    }

    /// <summary>The median of <see cref="TimeToFall"/> over <paramref name="seeds"/> seeds from <paramref name="firstSeed"/>.</summary>
    public static double MedianTimeToFall(int level, int soldiers, float distance, int firstSeed, int seeds)
    {
        var times = new double[seeds];
        for (var s = 0; s < seeds; s++) times[s] = TimeToFall(level, soldiers, distance, firstSeed + s);
        Array.Sort(times);
        return seeds % 2 == 1 ? times[seeds / 2] : (times[seeds / 2 - 1] + times[seeds / 2]) / 2;
    }
}
