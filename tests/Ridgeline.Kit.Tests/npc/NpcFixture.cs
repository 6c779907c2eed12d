/*
 * Provides the shared test bed for soldiers: a world with ground, registry and optional player, an
 * agent that records its orders, and a recorder for calls into the game. Yard registers its
 * recorder first, then builds the ground, the registry and the player; tests add soldiers with
 * Soldier and move time on with Run. Agents enter the registry when they start, so a test normally
 * runs some frames before it relies on that. A Yard must be disposed, or its recorder stays
 * registered beyond the test.
 */
using System.Collections;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Minimap;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Kit.Tests.Npc;

/// <summary>A stand-in soldier agent: plain fields behind the kit's interface, and a record of the orders it got.</summary>
public sealed class TestAgent : Component, INpcAgent
{
    public readonly List<(Vector3 Position, bool Run)> Moves = new();
    public int SpawnCalls;
    public int Turns;

    public int FactionNum { get; set; } = 2;
    public float EyeHeight { get; set; } = 1.6f;
    public bool HeardPlayer { get; set; }
    public bool HuntPlayer { get; set; }
    public float SneakRangeMod { get; set; } = 0.4f;
    public Placement? Target { get; set; }
    public INpcAgent? TargetAIComponent { get; set; }
    public float TargetEyeHeight { get; set; }
    public Vector3 LastVisibleTargetPosition { get; set; }
    public float AttackedTime { get; set; } = -16f;
    public bool PlayerAttacked { get; set; }
    public bool Damaged { get; set; }
    public bool PlayerIsBehind { get; set; }
    public bool IgnoreFriendlyFire { get; set; }
    public bool FollowPlayer { get; set; }
    public bool LeadPlayer { get; set; }
    public AudioSource? VocalFx { get; set; }
    public AudioClip? MoveToFx1 { get; set; }
    public AudioClip? MoveToFx2 { get; set; }
    public bool Spawned { get; set; }
    public NpcSpawner? Spawner { get; set; }
    public WaypointGroup? WaypointGroup { get; set; }
    public int FirstWaypoint { get; set; } = 1;
    public bool WalkOnPatrol { get; set; } = true;
    public bool StandWatch { get; set; }

    /// <summary>What the spawner had set when the behaviour started.</summary>
    public (bool Spawned, bool Hunt, bool Walk, bool Watch, NpcSpawner? Spawner)? SeenAtSpawn;

    public void SpawnNPC()
    {
        SpawnCalls++;
        SeenAtSpawn = (Spawned, HuntPlayer, WalkOnPatrol, StandWatch, Spawner);
    }

    /// <summary>
    /// Only notes the order; the soldier does not move, so tests can compare exact positions.
    /// </summary>
    public void GoToPosition(Vector3 position, bool runToPos) => Moves.Add((position, runToPos));

    public IEnumerator RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        // As an iterator body, this runs on the first step of the routine and not at the call, so
        // a routine that is created but never started counts no turn.
        Turns++;
        yield return null;
    }

    /// <summary>A routine that runs until something stops it.</summary>
    public IEnumerator Forever()
    {
        while (true) yield return null;
    }

    /// <summary>
    /// Find may give null in a world without a registry, and the agent then simply stays unlisted.
    /// </summary>
    protected override void OnStart() => NpcRegistry.Find(World)?.Add(this);
}

/// <summary>Records the kits' calls into the game, in order, with what the world looked like at each.</summary>
public sealed class RecordingHooks : IGameHooks
{
    public readonly List<string> Calls = new();
    public Action<string>? OnCall;

    private void Note(string call)
    {
        // The call is listed before the callback runs, so OnCall already finds it in Calls.
        Calls.Add(call);
        OnCall?.Invoke(call);
    }

    public void EnemyKilled() => Note(nameof(EnemyKilled));
    public void KillCounted() => Note(nameof(KillCounted));
    public void KillCoinsPaid() => Note(nameof(KillCoinsPaid));
    public void BulletHit() => Note(nameof(BulletHit));
    public void GrenadeThrown() => Note(nameof(GrenadeThrown));
    public void PlayerDied() => Note(nameof(PlayerDied));
}

/// <summary>A flat yard with the registry, a player and helpers to place soldiers.</summary>
public sealed class Yard : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public readonly World World = new(new WorldOptions { RethrowErrors = true });
    public readonly NpcRegistry Registry;
    public readonly RecordingHooks Hooks = new();
    /// <summary>
    /// PlayerObject and Walker stay null in a yard made with withPlayer false, until AddPlayer is
    /// called.
    /// </summary>
    public SceneObject? PlayerObject;
    public Walker? Walker;

    public Yard(bool withPlayer = true)
    {
        KitHooks.Register(Hooks);
        var ground = new SceneObject(World, "Ground");
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, where players and
        // soldiers are placed.
        ground.Placement.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add(new BoxCollider { Size = new Vector3(200f, 1f, 200f) });
        Registry = new SceneObject(World, NpcRegistry.ObjectName).Add<NpcRegistry>();
        if (withPlayer) AddPlayer(Vector3.Zero);
    }

    public void AddPlayer(Vector3 at)
    {
        World.Build(() =>
        {
            PlayerObject = new SceneObject(World, "Player") { Tag = "Player", Layer = KitLayers.Player };
            PlayerObject.Placement.Position = at;
            PlayerObject.Add(new CharacterController { Radius = 0.35f });
            Walker = PlayerObject.Add<Walker>();
        });
    }

    /// <summary>A soldier with the agent, its damage component and a body collider.</summary>
    public TestAgent Soldier(Vector3 at, int faction = 2, string name = "Soldier", float hitPoints = 100f)
    {
        // Filled in by the callback, so the return below relies on Build having run it before it
        // comes back.
        TestAgent agent = null!;
        World.Build(() =>
        {
            var o = new SceneObject(World, name) { Tag = "Soldier" };
            o.Placement.Position = at;
            // Centred at half its height, the capsule reaches from y 0 to 1.8, so the position
            // passed in is that of the feet.
            o.Add(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
            agent = o.Add(new TestAgent { FactionNum = faction });
            o.Add(new NpcDamage { HitPoints = hitPoints });
            o.Add<RadarItem>();
        });
        return agent;
    }

    /// <summary>
    /// Steps whole frames, rounded to the nearest: 0.1 s gives 6 steps, while 0.005 s is 0.3 of a
    /// frame and gives none. Waits that must pass a limit therefore add a margin.
    /// </summary>
    public void Run(double seconds)
    {
        for (var i = 0; i < (int)Math.Round(seconds / Frame); i++) World.Step(Frame);
    }

    public void Dispose() => KitHooks.Unregister(Hooks);
}
