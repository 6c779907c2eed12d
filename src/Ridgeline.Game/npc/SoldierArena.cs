using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Cameras;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Npc;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Npc;

/// <summary>Settings of a <see cref="SoldierArena"/>.</summary>
public sealed class SoldierArenaSettings
{
    /// <summary>How many soldiers; the field grows with the count so that the crowd is equally dense.</summary>
    public int Soldiers { get; init; } = 64;

    /// <summary>Every soldier's hit points; a large value keeps the crowd whole through a long run.</summary>
    public float HitPoints { get; init; } = 100f;

    /// <summary>Seed of the cover layout.</summary>
    public int Seed { get; init; } = 7;
}

/// <summary>
/// A walled field with scattered cover and a crowd of soldiers in squads of four: factions
/// 2 and 3 in a checkerboard so that neighbouring squads fight, every eighth squad of
/// faction 1. In each squad two patrol the squad's waypoint loop and two stand watch. The
/// player stands at the south edge with the game camera.
/// </summary>
public static class SoldierArena
{
    /// <summary>Square units of field per soldier.</summary>
    public const float AreaPerSoldier = 64f;

    private const float CellSize = 0.5f;
    private const int SquadSize = 4;

    /// <summary>Half the side of the field for <paramref name="soldiers"/> soldiers.</summary>
    public static float HalfSize(int soldiers) => MathF.Max(24f, MathF.Sqrt(Math.Max(1, soldiers) * AreaPerSoldier) * 0.5f + 8f);

    /// <summary>
    /// Builds the arena into <paramref name="world"/> and returns its soldiers; <paramref name="built"/>,
    /// when given, receives each soldier's settings in the same order, so that a fallen one can be built again.
    /// </summary>
    public static List<AI> Build(World world, SoldierArenaSettings settings, List<SoldierSettings>? built = null)
    {
        var half = HalfSize(settings.Soldiers);
        var random = new Random(settings.Seed);
        var cover = new List<(Vector3 Centre, Vector3 Size)>();
        // A block every 10 units in a jittered lattice, clear of the player's start.
        for (var x = -half + 6f; x < half - 4f; x += 10f)
            for (var z = -half + 6f; z < half - 4f; z += 10f)
            {
                if (MathF.Abs(x) < 6f && z < -half + 10f) continue;
                var w = 0.5f + random.NextSingle() * 3.5f;
                var d = random.NextSingle() < 0.5f ? 0.5f : 0.5f + random.NextSingle() * 3f;
                var h = random.NextSingle() < 0.5f ? 1.2f : 2.4f;
                var c = new Vector3(x + (random.NextSingle() - 0.5f) * 4f, h * 0.5f, z + (random.NextSingle() - 0.5f) * 4f);
                cover.Add((c, new Vector3(w, h, d)));
            }

        BuildField(world, half, cover);
        world.Navigation.SetGrid(NavGrid.FromMap(
            new NavGridSettings { Min = new Vector3(-half, 0f, -half), Max = new Vector3(half, 3f, half), CellSize = CellSize, AgentRadius = 0.4f },
            p => MathF.Abs(p.X) < half - 0.5f && MathF.Abs(p.Z) < half - 0.5f && !InCover(cover, p)));
        // The blocks are cover: soldiers crouch behind them, rise to fire and go round them.
        world.Navigation.BakeCoverSoon();
        new SceneObject(world, NpcRegistry.ObjectName).Add<NpcRegistry>();

        var rig = PlayerRig.Build(world, new Vector3(0f, 0f, -half + 3f));
        foreach (var wpn in rig.Weapons.Weapons)
            if (wpn.Id is WeaponId.Pistol or WeaponId.M416) wpn.Owned = true;
        rig.Weapons.Select(rig.Weapons.Find(WeaponId.M416));
        CameraRig.Attach(world, rig);

        var parent = new SceneObject(world, "Soldiers");
        var soldiers = new List<AI>(settings.Soldiers);
        var squads = (settings.Soldiers + SquadSize - 1) / SquadSize;
        var perRow = (int)MathF.Ceiling(MathF.Sqrt(squads));
        var spacing = (half * 2f - 12f) / perRow;
        for (var s = 0; s < squads; s++)
        {
            int row = s / perRow, col = s % perRow;
            var centre = new Vector3(-half + 6f + (col + 0.5f) * spacing, 0f, -half + 10f + (row + 0.5f) * spacing);
            centre = Walkable(world, centre);
            var faction = s % 8 == 7 ? 1 : (row + col) % 2 == 0 ? 2 : 3;
            var r = spacing * 0.4f;
            var route = Soldiers.Waypoints(world, parent, "Route " + s,
                Walkable(world, centre + new Vector3(-r, 0f, -r)), Walkable(world, centre + new Vector3(r, 0f, -r)),
                Walkable(world, centre + new Vector3(r, 0f, r)), Walkable(world, centre + new Vector3(-r, 0f, r)));
            for (var m = 0; m < SquadSize && soldiers.Count < settings.Soldiers; m++)
            {
                var watch = m >= 2;
                var at = Walkable(world, centre + new Vector3((m - 1.5f) * 1.5f, 0f, 0f));
                var one = new SoldierSettings
                {
                    Name = "Soldier " + soldiers.Count,
                    Faction = faction,
                    Position = at,
                    Yaw = random.NextSingle() * 360f,
                    Waypoints = route,
                    FirstWaypoint = 1 + m % 4,
                    StandWatch = watch,
                    HitPoints = settings.HitPoints,
                };
                built?.Add(one);
                soldiers.Add(Soldiers.Build(world, parent, one));
            }
        }
        return soldiers;
    }

    // The nearest walkable cell centre, searched outward in rings.
    private static Vector3 Walkable(World world, Vector3 p)
    {
        if (world.Navigation.IsOnGrid(p)) return p;
        for (var ring = 1; ring < 20; ring++)
            for (var dx = -ring; dx <= ring; dx++)
                for (var dz = -ring; dz <= ring; dz++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring) continue;
                    var q = p + new Vector3(dx * CellSize, 0f, dz * CellSize);
                    if (world.Navigation.IsOnGrid(q)) return q;
                }
        return p;
    }

    private static bool InCover(List<(Vector3 Centre, Vector3 Size)> cover, Vector3 p)
    {
        foreach (var (c, s) in cover)
            if (MathF.Abs(p.X - c.X) < s.X * 0.5f && MathF.Abs(p.Z - c.Z) < s.Z * 0.5f) return true;
        return false;
    }

    private static void BuildField(World world, float half, List<(Vector3 Centre, Vector3 Size)> cover)
    {
        Solid(world, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(half * 2f, 1f, half * 2f), new Rgba(118, 128, 88));
        var wall = new Rgba(176, 150, 122);
        Solid(world, "Wall North", new Vector3(0f, 2f, half), new Vector3(half * 2f, 4f, 0.6f), wall);
        Solid(world, "Wall South", new Vector3(0f, 2f, -half), new Vector3(half * 2f, 4f, 0.6f), wall);
        Solid(world, "Wall East", new Vector3(half, 2f, 0f), new Vector3(0.6f, 4f, half * 2f), wall);
        Solid(world, "Wall West", new Vector3(-half, 2f, 0f), new Vector3(0.6f, 4f, half * 2f), wall);
        foreach (var (c, s) in cover) Solid(world, "Cover", c, s, new Rgba(160, 156, 146));
    }

    private static void Solid(World world, string name, Vector3 at, Vector3 size, Rgba color)
    {
        var o = new SceneObject(world, name);
        o.Placement.Position = at;
        o.Add<BoxCollider>().Size = size;
        o.Add(new MeshView { Shape = MeshShape.Box, Size = size, Color = color, Pattern = SurfacePattern.Noise, PatternScale = 0.5f, Static = true });
    }
}
