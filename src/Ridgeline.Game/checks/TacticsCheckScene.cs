using System.Globalization;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Checks;

/// <summary>Where the player stands in the tactics yard.</summary>
public enum TacticsSetup
{
    /// <summary>Behind a wall across the middle of the yard: the squad must go round it.</summary>
    BehindWall,

    /// <summary>In the open in front of the wall: the squad takes cover and fires.</summary>
    InTheOpen,
}

/// <summary>What <see cref="TacticsCheckScene.BuildYard"/> made, for the scene and the bench.</summary>
public sealed class TacticsYard
{
    /// <summary>The player.</summary>
    public required PlayerController Player { get; init; }

    /// <summary>The squad of four, north of the wall.</summary>
    public required List<AI> Squad { get; init; }

    /// <summary>The wall the player hides behind.</summary>
    public required SceneObject Wall { get; init; }

    /// <summary>The main camera's object.</summary>
    public required SceneObject Camera { get; init; }
}

/// <summary>
/// "TacticsCheck": a walled yard with a wall across its middle, sandbag lines, crates and
/// pillars north of it, and a squad of four hostile soldiers at the north end. The player
/// starts behind the wall (or, with the store key "TacticsCheck.Setup" set to "open", in the
/// open in front of it); "TacticsCheck.Yaw" turns the player's start, "TacticsCheck.StandIn"
/// 1 makes the player a stand-in that cannot fall and fires back now and then (for pictures
/// and the bench), and "TacticsCheck.View" set to "squad", "flank" or "sky" watches the squad's
/// cover, the player's side, or the air over the wall, from a fixed camera. The HUD shows what the squad is doing.
/// </summary>
public static class TacticsCheckScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "TacticsCheck";

    /// <summary>Store key: "open" puts the player in the open; anything else behind the wall.</summary>
    public const string SetupKey = "TacticsCheck.Setup";

    /// <summary>Store key: the player's start yaw in degrees (0 faces the squad).</summary>
    public const string YawKey = "TacticsCheck.Yaw";

    /// <summary>Store key: 1 makes the player a stand-in that cannot fall and fires back.</summary>
    public const string StandInKey = "TacticsCheck.StandIn";

    /// <summary>Store key: "squad", "flank" or "sky" for a fixed camera over the squad's cover, the player's side, or up over the wall from behind the player.</summary>
    public const string ViewKey = "TacticsCheck.View";

    // The fixed views: where the camera stands and what it looks at.
    private static readonly (string Name, Vector3 Eye, Vector3 LookAt)[] Views =
    [
        ("squad", new Vector3(5f, 3.4f, 20f), new Vector3(0f, 0.5f, 13f)),
        ("flank", new Vector3(-7f, 6.5f, -13f), new Vector3(5f, 0.5f, 2f)),
        ("sky", new Vector3(6.5f, 1.8f, -6f), new Vector3(2f, 4.5f, 4f)),
    ];

    /// <summary>Where the player stands behind the wall.</summary>
    public static readonly Vector3 BehindWallSpot = new(0f, 0f, -1.3f);

    /// <summary>Where the player stands in the open.</summary>
    public static readonly Vector3 OpenSpot = new(0f, 0f, 5f);

    private const float Half = 24f;

    // Solids: centre x, centre z, width, depth, height. The first is the player's wall.
    private static readonly (float X, float Z, float W, float D, float H)[] Solids =
    [
        (0f, 0f, 7f, 0.5f, 2.6f),
        // Sandbag lines and crates the squad fights from.
        (-7f, 12f, 4f, 0.6f, 1.1f), (0f, 13f, 3.5f, 0.6f, 1.1f), (7f, 12f, 4f, 0.6f, 1.1f),
        (-3.5f, 9f, 1.3f, 1.3f, 1.3f), (3.5f, 9.5f, 1.3f, 1.3f, 1.3f),
        // Pillars: tall cover to step out from.
        (-11f, 8f, 1f, 1f, 2.6f), (11f, 8.5f, 1f, 1f, 2.6f),
        // Cover on the flanks, either side of the player's wall.
        (-10f, 2f, 0.6f, 3f, 1.1f), (10f, 1.5f, 0.6f, 3f, 1.1f), (-14f, -4f, 1.3f, 1.3f, 1.3f), (14f, -3.5f, 1.3f, 1.3f, 1.3f),
        // Behind the player: something for a friend to crouch at.
        (-5f, -7f, 3f, 0.6f, 1.1f), (6f, -8f, 1.3f, 1.3f, 1.3f),
    ];

    // The squad's start: spread along the north end.
    private static readonly Vector3[] SquadStart = [new(-6f, 0f, 19f), new(-2f, 0f, 20f), new(2f, 0f, 20f), new(6f, 0f, 19f)];

    /// <summary>Adds the scene to the build.</summary>
    public static void Register(Scenes scenes) => scenes.Register(Name, Build);

    /// <summary>Builds the scene into <paramref name="world"/>, as the store keys say.</summary>
    public static void Build(World world)
    {
        var store = world.Store;
        var setup = store.GetString(SetupKey) == "open" ? TacticsSetup.InTheOpen : TacticsSetup.BehindWall;
        var yard = BuildYard(world, setup, seed: 0, yaw: store.GetFloat(YawKey));
        if (store.GetInt(StandInKey) == 1) yard.Player.Object.Add<TacticsStandIn>();
        var view = store.GetString(ViewKey);
        foreach (var (name, eye, lookAt) in Views)
            if (name == view) yard.Camera.Add(new FixedView { Eye = eye, LookAt = lookAt });
        world.Input.CursorLocked = true;
        BuildHud(world, yard);
    }

    /// <summary>
    /// Builds the yard, its walkable grid and cover map, the player at the setup's spot and the
    /// squad; a seed other than 0 moves each soldier's start a little, so runs differ.
    /// </summary>
    public static TacticsYard BuildYard(World world, TacticsSetup setup, int seed, float yaw = 0f)
    {
        SceneObject wall = null!;
        CheckProps.WalledYard(world, Half);
        for (var i = 0; i < Solids.Length; i++)
        {
            var (x, z, w, d, h) = Solids[i];
            var low = h < 1.2f;
            var o = CheckProps.Solid(world, i == 0 ? "Cover Wall" : low ? "Sandbags" : h < 2f ? "Crate" : "Pillar",
                new Vector3(x, h * 0.5f, z), new Vector3(w, h, d),
                i == 0 ? new Rgba(168, 150, 128) : low ? new Rgba(150, 136, 100) : h < 2f ? new Rgba(132, 100, 62) : new Rgba(150, 150, 146),
                i == 0 ? SurfacePattern.Brick : low ? SurfacePattern.Stripes : SurfacePattern.Noise, 0.5f);
            if (i == 0) wall = o;
        }
        CheckProps.SoldierGround(world, Half, Solids);
        var rig = CheckProps.ArmedPlayer(world, setup == TacticsSetup.InTheOpen ? OpenSpot : BehindWallSpot, yaw);

        var random = new Random(seed);
        var parent = new SceneObject(world, "Squad");
        var squad = new List<AI>();
        for (var i = 0; i < SquadStart.Length; i++)
        {
            var jitter = seed == 0 ? Vector3.Zero : new Vector3((random.NextSingle() - 0.5f) * 4f, 0f, (random.NextSingle() - 0.5f) * 2f);
            var soldier = Soldiers.Build(world, parent, new SoldierSettings
            {
                Name = "Squad " + (i + 1),
                Position = SquadStart[i] + jitter,
                Yaw = 180f,
                StandWatch = true,
                // Far enough to fight across the whole yard.
                ShootRange = 30f,
                AttackRange = 45f,
                ListenRange = 45f,
            });
            // Bursts of three, as at full strength, so magazines run low within a fight.
            soldier.burstLength = 3;
            squad.Add(soldier);
        }
        return new TacticsYard { Player = rig.Controller, Squad = squad, Wall = wall, Camera = rig.CameraObject };
    }

    private static void BuildHud(World world, TacticsYard yard)
    {
        var (hud, status) = CheckProps.SoldierHud(world, yard.Player, 900,
            "WASD move  Shift sprint  C crouch  Q/E lean  LMB fire  RMB aim  R reload  G grenade");
        hud.Add(new TacticsCheckStatus { Squad = yard.Squad, Line = status });
    }
}

/// <summary>The tactics yard's status line: how many of the squad are in cover, moving round, and the grenades thrown; rewritten only when it changes.</summary>
internal sealed class TacticsCheckStatus : Component
{
    private int shownLeft = -1, shownCovered = -1, shownFlanking = -1, shownGrenades = -1;
    private SquadBoard? board;

    /// <summary>The squad.</summary>
    public List<AI> Squad = new();

    /// <summary>Where the line is shown.</summary>
    public Text Line = null!;

    /// <summary>Soldiers of the squad at a place that hides them.</summary>
    public int Covered { get; private set; }

    /// <summary>Soldiers moving round the player.</summary>
    public int Flanking { get; private set; }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        board ??= World.FindObjectOfType<SquadBoard>();
        int left = 0, covered = 0, flanking = 0;
        foreach (var s in Squad)
        {
            if (!s.IsLive) continue;
            left++;
            if (s.InCover) covered++;
            if (s.Flanking) flanking++;
        }
        Covered = covered;
        Flanking = flanking;
        var grenades = board?.Grenades ?? 0;
        if (left == shownLeft && covered == shownCovered && flanking == shownFlanking && grenades == shownGrenades) return;
        shownLeft = left;
        shownCovered = covered;
        shownFlanking = flanking;
        shownGrenades = grenades;
        var inv = CultureInfo.InvariantCulture;
        Line.Value = left == 0 ? "Squad down"
            : "Squad " + left.ToString(inv) + "   in cover " + covered.ToString(inv) + "   flanking " + flanking.ToString(inv) +
              "   grenades " + grenades.ToString(inv);
    }
}

/// <summary>Holds the main camera at one place looking at one point, after the player's camera has moved it each frame.</summary>
internal sealed class FixedView : Component
{
    /// <summary>Where the camera stands.</summary>
    public Vector3 Eye;

    /// <summary>What it looks at.</summary>
    public Vector3 LookAt;

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        Placement.Position = Eye;
        Placement.Rotation = Angles.LookRotation(LookAt - Eye, Vector3.UnitY);
    }
}
