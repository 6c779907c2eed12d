/*
 * Builds the small world in which soldiers are tested and moves its clock. The constructor makes
 * the world current, registers empty game hooks, puts up the solids and the grid, then adds the
 * registry and the player and takes one step. Tests then add soldiers and advance time with Step,
 * Run or RunUntil. The hooks are registered outside the world, so a yard must be disposed to take
 * them out again.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Npc;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Tests.Npc;

/// <summary>
/// A walled 40 m yard with one wall across it at z = 10 (x from -4 to 4), its walkable grid,
/// the kit's player, and the "NPC Manager" registry. Soldiers come from the game's factory.
/// </summary>
public sealed class SoldierYard : IDisposable
{
    public const double Frame = 1.0 / 60.0;
    public static readonly Vector3 WallCenter = new(0f, 1.5f, 10f);
    public static readonly Vector3 WallSize = new(8f, 3f, 0.4f);

    /// <summary>
    /// The fixed seed makes random choices repeat from run to run, so a failing test can be
    /// reproduced.
    /// </summary>
    public readonly World World = new(new WorldOptions { RethrowErrors = true, Seed = 7 });
    public readonly NpcRegistry Registry;
    public readonly PlayerRig Rig;
    public readonly Walker Walker;
    private readonly NoHooks hooks = new();

    /// <summary>
    /// A null playerAt puts the player at the origin. The ground's top is at y = 0, so positions
    /// with y = 0 stand on it.
    /// </summary>
    public SoldierYard(Vector3? playerAt = null, float playerYaw = 0f, bool withGrid = true)
    {
        World.MakeCurrent();
        KitHooks.Register(hooks);
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        Box("Wall North", new Vector3(0f, 1.5f, 20f), new Vector3(40f, 3f, 0.4f));
        Box("Wall South", new Vector3(0f, 1.5f, -20f), new Vector3(40f, 3f, 0.4f));
        Box("Wall East", new Vector3(20f, 1.5f, 0f), new Vector3(0.4f, 3f, 40f));
        Box("Wall West", new Vector3(-20f, 1.5f, 0f), new Vector3(0.4f, 3f, 40f));
        Box("Wall", WallCenter, WallSize);
        if (withGrid)
        {
            var settings = new NavGridSettings { Min = new Vector3(-20f, 0f, -20f), Max = new Vector3(20f, 3f, 20f), CellSize = 0.5f, AgentRadius = 0.4f };
            // The function returns true where one can walk. It closes |x| < 4.2 and |z - 10| <
            // 0.4, the cross wall (half sizes 4 and 0.2) with 0.2 m to spare on every side. It
            // repeats those sizes as numbers, so a change to WallCenter or WallSize must be made
            // here too.
            World.Navigation.SetGrid(NavGrid.FromMap(settings, static p => !(MathF.Abs(p.X) < 4.2f && MathF.Abs(p.Z - 10f) < 0.4f)));
        }
        Registry = new SceneObject(World, NpcRegistry.ObjectName).Add<NpcRegistry>();
        Rig = PlayerRig.Build(World, playerAt ?? Vector3.Zero, playerYaw);
        Walker = Rig.Player.Get<Walker>()!;
        Step();
    }

    public float Now => World.Time.NowF;

    public SceneObject Box(string name, Vector3 center, Vector3 size)
    {
        var o = new SceneObject(World, name);
        o.Placement.Position = center;
        o.Add<BoxCollider>().Size = size;
        return o;
    }

    public AI Soldier(SoldierSettings settings) => Soldiers.Build(World, null, settings);

    /// <summary>A soldier whose behaviour is switched off after its grace second, so single tests can be driven by hand.</summary>
    public AI StillSoldier(Vector3 at, int faction = 2, float yaw = 0f)
    {
        var ai = Soldier(new SoldierSettings { Position = at, Faction = faction, Yaw = yaw, StandWatch = true });
        // 63 frames, just past the grace second. The whole world advances, so earlier timestamps
        // age by 1.05 s and other soldiers live through it too.
        Run(1.05);
        ai.StopAllRoutines();
        ai.agent!.Stop();
        // During that second the soldier may have found a target, so what it noticed is cleared
        // once its routines and its agent are stopped.
        ai.target = null;
        ai.TargetAIComponent = null;
        ai.targetVisible = false;
        return ai;
    }

    /// <summary>The player's rifle, owned and in hand.</summary>
    public Weapon Rifle()
    {
        var rifle = Rig.Weapons.Find(WeaponId.M416)!;
        rifle.Owned = true;
        Rig.Weapons.Select(rifle);
        return rifle;
    }

    public void Step() => World.Step(Frame);

    public void Run(double seconds)
    {
        // Rounded, since dividing by the frame length can land just below a whole number and a
        // cast would lose a frame: 0.4 s gives 24 steps.
        for (var i = 0; i < (int)Math.Round(seconds / Frame); i++) World.Step(Frame);
    }

    /// <summary>Runs until the condition holds or the time is up; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double seconds)
    {
        for (var i = 0; i < (int)Math.Round(seconds / Frame); i++)
        {
            // Tested before each step and once more after the last, so a condition that already
            // holds costs no time and one met in the final frame still counts.
            if (condition()) return true;
            World.Step(Frame);
        }
        return condition();
    }

    public void Dispose() => KitHooks.Unregister(hooks);

    private sealed class NoHooks : IGameHooks
    {
        public void EnemyKilled() { }
        public void KillCounted() { }
        public void KillCoinsPaid() { }
        public void BulletHit() { }
        public void GrenadeThrown() { }
        public void PlayerDied() { }
    }
}
