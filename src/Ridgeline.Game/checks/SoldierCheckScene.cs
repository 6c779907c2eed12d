using System.Globalization;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Checks;

/// <summary>
/// "SoldierCheck": a walled yard with cover where four hostile soldiers patrol and stand
/// watch, and one friend follows or holds on the use control. The player starts at the
/// south end with a rifle and a pistol; the HUD shows health, the soldiers left and the
/// friend's order.
/// </summary>
internal static class SoldierCheckScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "SoldierCheck";

    private const float Half = 30f;

    // Cover blocks: centre x, centre z, width, depth, height.
    private static readonly (float X, float Z, float W, float D, float H)[] Cover =
    [
        (-6f, -10f, 4f, 0.5f, 1.2f), (7f, -8f, 0.5f, 4f, 2.4f), (0f, 0f, 6f, 0.6f, 2.4f), (-12f, 4f, 2f, 2f, 2f),
        (12f, 6f, 3f, 0.5f, 1.2f), (-4f, 12f, 0.5f, 5f, 2.4f), (6f, 16f, 4f, 0.6f, 2.4f), (-16f, -16f, 2f, 2f, 1.6f),
        (16f, -18f, 2f, 2f, 1.6f), (18f, 18f, 3f, 3f, 2.6f),
    ];

    /// <summary>Adds the scene to the build.</summary>
    public static void Register(Scenes scenes) => scenes.Register(Name, Build);

    /// <summary>Builds the scene into <paramref name="world"/>.</summary>
    public static void Build(World world)
    {
        CheckProps.WalledYard(world, Half);
        foreach (var c in Cover)
            CheckProps.Solid(world, "Cover", new Vector3(c.X, c.H * 0.5f, c.Z), new Vector3(c.W, c.H, c.D), new Rgba(160, 156, 146), SurfacePattern.Noise, 0.5f);
        CheckProps.SoldierGround(world, Half, Cover);
        var rig = CheckProps.ArmedPlayer(world, new Vector3(0f, 0f, -24f));
        world.Input.CursorLocked = true;

        var soldiers = new SceneObject(world, "Soldiers");
        var east = Soldiers.Waypoints(world, soldiers, "East Route", new Vector3(14f, 0f, -6f), new Vector3(14f, 0f, 12f), new Vector3(4f, 0f, 12f));
        var west = Soldiers.Waypoints(world, soldiers, "West Route", new Vector3(-18f, 0f, 10f), new Vector3(-18f, 0f, -6f), new Vector3(-8f, 0f, -4f), new Vector3(-8f, 0f, 8f));
        var enemies = new List<AI>
        {
            Soldiers.Build(world, soldiers, new SoldierSettings { Name = "Patrol East", Position = new Vector3(14f, 0f, 2f), Waypoints = east }),
            Soldiers.Build(world, soldiers, new SoldierSettings { Name = "Patrol West", Position = new Vector3(-18f, 0f, 4f), Waypoints = west, FirstWaypoint = 2 }),
            Soldiers.Build(world, soldiers, new SoldierSettings { Name = "Watch Gate", Position = new Vector3(2f, 0f, 6f), Yaw = 180f, StandWatch = true }),
            Soldiers.Build(world, soldiers, new SoldierSettings { Name = "Watch Tower", Position = new Vector3(-2f, 0f, 22f), Yaw = 180f, StandWatch = true, ShootRange = 20f }),
        };
        var friend = Soldiers.Build(world, soldiers, new SoldierSettings
        {
            Name = "Friend", Faction = 1, Position = new Vector3(-20f, 0f, -27f), Yaw = 45f, FollowOnUse = true, HitPoints = 160f, Damage = 9f,
        });

        BuildHud(world, rig.Controller, enemies, friend);
    }

    private static void BuildHud(World world, PlayerController player, List<AI> enemies, AI friend)
    {
        var (hud, status) = CheckProps.SoldierHud(world, player, 700,
            "WASD move  Shift sprint  C crouch  Q/E lean  LMB fire  RMB aim  R reload  F on the friend: follow / stay");
        hud.Add(new SoldierCheckStatus { Enemies = enemies, Friend = friend, Line = status, Player = player });
    }
}

/// <summary>The check yard's status line: soldiers left, who is engaging, and the friend's order; rewritten only when it changes.</summary>
internal sealed class SoldierCheckStatus : Component
{
    private int shownLeft = -1, shownEngaged = -1;
    private bool shownFollow, shownDead;

    /// <summary>The hostile soldiers.</summary>
    public List<AI> Enemies = new();

    /// <summary>The friend.</summary>
    public AI Friend = null!;

    /// <summary>The player.</summary>
    public PlayerController Player = null!;

    /// <summary>Where the line is shown.</summary>
    public Text Line = null!;

    /// <summary>Soldiers still standing.</summary>
    public int Left { get; private set; }

    /// <summary>Soldiers fighting the player right now.</summary>
    public int Engaged { get; private set; }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var left = 0;
        var engaged = 0;
        foreach (var e in Enemies)
        {
            if (!e.IsLive) continue;
            left++;
            if (e.TargetIsPlayer && (e.targetVisible || e.heardPlayer)) engaged++;
        }
        Left = left;
        Engaged = engaged;
        var follow = Friend.IsLive && Friend.followPlayer;
        var dead = Player.IsDead;
        if (left == shownLeft && engaged == shownEngaged && follow == shownFollow && dead == shownDead) return;
        shownLeft = left;
        shownEngaged = engaged;
        shownFollow = follow;
        shownDead = dead;
        var inv = CultureInfo.InvariantCulture;
        Line.Value = dead ? "You are down. Soldiers left: " + left.ToString(inv)
            : left == 0 ? "Yard clear"
            : "Soldiers left: " + left.ToString(inv) + "   engaging you: " + engaged.ToString(inv) + "   friend: " + (follow ? "following" : "holding");
    }
}
