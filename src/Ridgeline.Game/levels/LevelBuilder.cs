/*
 * Turns a level definition into a tree of scene objects under one root, which starts switched off.
 * Build is the core: it places the root, makes the navigation grid, then runs the building steps
 * in a fixed order, because later steps read the spawn and patrol routes that earlier ones store
 * in the BuiltLevel. BuildFromContent wraps it with loading and falls back to a placeholder field.
 * Map rows run north to south while z grows northwards, so code that turns rows into positions
 * flips them. Shapes come from a few small helpers at the bottom, where Solid adds a collider and
 * Visual does not. Soldiers, fail volumes and mission behaviour are handed to the populator.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Npc;
using Ridgeline.Kit.Vehicles;

namespace Ridgeline.Game.Levels;

/// <summary>
/// Builds a level root from its definition: ground, roads, walls, buildings, fences, crates and
/// trees as static lit shapes with colliders on layer 0 (the layer soldiers' sight sees; tree
/// crowns on the foliage layer), the spawn marker, the patrol routes, fail volumes, the mission
/// objects and the navigation grid.
/// The root is switched off; the level start switches it on.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Distance between neighbouring levels' areas along x.</summary>
    public const float LevelSpacing = 500f;

    /// <summary>Layer of the level's solid geometry.</summary>
    public const int GeometryLayer = 0;

    /// <summary>Height of a tree's crown centre above its foot.</summary>
    public const float CanopyHeight = 4.4f;

    /// <summary>Height of a soft shadow above the ground: over the roads and pads laid on it.</summary>
    public const float ShadowLift = 0.075f;

    /// <summary>Radius of the sphere that stands for a tree's crown against the camera and sight (a little inside the leaves drawn).</summary>
    public const float CanopyRadius = 1.5f;

    /// <summary>
    /// The first index is the palette (the level's mode, 1 to 3, less one) and the second is a cell
    /// hash modulo 4. A palette with fewer than four colours would be indexed out of range.
    /// </summary>
    private static readonly Rgba[][] BuildingColours =
    [
        [new(196, 170, 128), new(210, 190, 150), new(180, 140, 100), new(170, 160, 140)],
        [new(150, 156, 160), new(132, 136, 140), new(170, 170, 166), new(120, 128, 130)],
        [new(150, 150, 110), new(130, 136, 100), new(170, 158, 120), new(118, 120, 92)],
    ];

    /// <summary>
    /// One wall colour for each palette, in the same order as the building colours.
    /// </summary>
    private static readonly Rgba[] WallColours = [new(184, 150, 120), new(150, 150, 146), new(132, 130, 104)];

    /// <summary>World position of a level's south-west corner: each level has its own area.</summary>
    public static Vector3 OriginOf(int number) => new(number * LevelSpacing, 0f, 0f);

    /// <summary>
    /// Loads and builds level <paramref name="number"/> from its file. A file that cannot be
    /// loaded is written to the log and built as an empty field with its spawn point, so the
    /// game keeps running.
    /// </summary>
    public static BuiltLevel BuildFromContent(World world, int number, ILevelPopulator populator, SceneObject? parent = null)
    {
        // Both loading and building are inside the try, but only a LevelFormatException leads to
        // the placeholder. Other exceptions reach the caller.
        try
        {
            return Build(world, LevelContent.Load(number), number, populator, parent);
        }
        catch (LevelFormatException e)
        {
            world.Log.Write($"Level {number} cannot be loaded: {e.Message}");
            // The placeholder goes through the same Build, so callers get a complete BuiltLevel
            // either way and tell the two apart by Problem.
            var empty = Build(world, Placeholder(number, e.Message), number, populator, parent);
            empty.Problem = e.Message;
            return empty;
        }
    }

    /// <summary>Builds one level as level <paramref name="number"/> in its own area of the world.</summary>
    public static BuiltLevel Build(World world, LevelFile level, int number, ILevelPopulator populator, SceneObject? parent = null)
    {
        // Level 3 starts at x = 1500. The far land reaches 120 m past the map on both sides, so a
        // map wider than 260 m would run its far land into that of the next level.
        var origin = OriginOf(number);
        var root = new SceneObject(world, $"Level {number:00}", parent);
        // Switched off before anything is attached, so the level is put together under an inactive
        // root.
        root.SetActive(false);
        // The root must be in place before the steps below: they position children locally, but
        // BuildSoldiers reads the spawn's world position to aim the soldiers.
        root.Placement.Position = origin;
        var built = new BuiltLevel { Number = number, Definition = level, Root = root, Origin = origin };
        built.Grid = LevelGrid.Navigation(level, origin);
        root.Add(new LevelEnvironment { Grid = built.Grid, Level = level });

        // Comes ahead of the steps that call MakeFailVolume and MakeSoldier, so the populator
        // knows the level before it is asked for parts of it.
        populator.StartLevel(level);
        // Modes outside 1 to 3 are pulled to the nearest palette: mode 0 gives index 0 and mode 7
        // gives index 2.
        var palette = Math.Clamp(level.Mode, 1, 3) - 1;
        BuildGround(root, level);
        BuildSolids(root, level, palette, built, populator);
        BuildSpawn(root, level, built);
        BuildRoutes(root, level, built);
        // Needs BuildSpawn and BuildRoutes to have run: soldiers without a set yaw face the spawn,
        // and patrols are looked up in built.Routes.
        BuildSoldiers(root, level, built, populator);
        BuildMissionObjects(root, level, built);
        // Runs last, when the car, bomb, objective and soldiers are already recorded in the
        // BuiltLevel it receives.
        populator.MakeMissionObjects(built);
        return built;
    }

    private static void BuildGround(SceneObject root, LevelFile level)
    {
        var w = level.Width * level.CellSize;
        var d = level.Height * level.CellSize;
        // The slab is 1 m thick and centred at -0.5, which puts its top at y = 0, the level that
        // every lift and foot height here is measured from.
        var centre = new Vector3(w * 0.5f, -0.5f, d * 0.5f);
        var ground = Solid(root, "Ground", centre, new Vector3(w, 1f, d), level.Ground, SurfacePattern.Noise, 0.15f);
        ground.Get<BoxCollider>()!.Size = new Vector3(w, 1f, d);
        // Open land beyond the map so the horizon is not a cliff; the edge walls keep everyone in.
        var apron = new SceneObject(root.World, "Far Land", root);
        // Lies 2 cm under the ground's top so that the two surfaces do not flicker where they
        // overlap. It has no collider.
        apron.Placement.LocalPosition = new Vector3(w * 0.5f, -0.02f, d * 0.5f);
        apron.Add(new MeshView { Shape = MeshShape.Plane, Size = new Vector3(w + 240f, 1f, d + 240f), Color = level.Ground.Shade(0.85f), Pattern = SurfacePattern.Noise, PatternScale = 0.05f, Static = true });
        const float edge = 6f;
        // The four edge blockers are 1 m thick with their inner faces exactly on the map border.
        // The extra 2 m of length covers the corners, where a gap would otherwise let someone slip
        // out.
        Blocker(root, new Vector3(w * 0.5f, edge * 0.5f, -0.5f), new Vector3(w + 2f, edge, 1f));
        Blocker(root, new Vector3(w * 0.5f, edge * 0.5f, d + 0.5f), new Vector3(w + 2f, edge, 1f));
        Blocker(root, new Vector3(-0.5f, edge * 0.5f, d * 0.5f), new Vector3(1f, edge, d + 2f));
        Blocker(root, new Vector3(w + 0.5f, edge * 0.5f, d * 0.5f), new Vector3(1f, edge, d + 2f));
    }

    private static void BuildSolids(SceneObject root, LevelFile level, int palette, BuiltLevel built, ILevelPopulator populator)
    {
        var s = level.CellSize;
        foreach (var rect in Rectangles(level))
        {
            // Centre of the rectangle on the ground, with rows flipped so that row 0 is farthest
            // north. With 20 rows of 2 m cells, a rectangle at row 3 that is 2 rows deep is
            // centred at z = (20 - 3 - 1) * 2 = 32.
            var at = new Vector3((rect.Col + rect.Cols * 0.5f) * s, 0f, (level.Height - rect.Row - rect.Rows * 0.5f) * s);
            // X is the extent along x and Y the extent along z; there is no height in it.
            var foot = new Vector2(rect.Cols * s, rect.Rows * s);
            // Taken from the rectangle's first cell, so a building keeps its colour from one build
            // to the next as long as the map is unchanged.
            var hash = Hash(rect.Col, rect.Row);
            switch (rect.Kind)
            {
                case CellKind.Dirt:
                    // The last argument is the lift, and each ground kind has its own: dirt 0.03,
                    // concrete 0.04, road 0.05, minefield 0.06. Slabs are 2 cm thick, so the
                    // highest top is 0.07, just under ShadowLift. Raising a lift past that would
                    // bury the tree and car shadows.
                    Flat(root, "Dirt", at, foot, Rgba.Lerp(level.Ground, new Rgba(138, 116, 82), 0.55f), SurfacePattern.Dirt, 0.3f, 0.03f);
                    break;
                case CellKind.Concrete:
                    Flat(root, "Concrete", at, foot, new Rgba(150, 150, 146), SurfacePattern.Slabs, 0.25f, 0.04f);
                    break;
                case CellKind.Road:
                    Flat(root, "Road", at, foot, new Rgba(86, 86, 84), SurfacePattern.Asphalt, 0.25f, 0.05f);
                    CentreLine(root, at, foot);
                    break;
                case CellKind.FailVolume:
                    Flat(root, "Minefield", at, foot, new Rgba(170, 60, 40), SurfacePattern.Stripes, 0.5f, 0.06f);
                    var zone = new SceneObject(root.World, "Fail Volume", root);
                    // The trigger is 3 m high and centred at 1.5 m, so it spans from the ground
                    // up. One zone is made per merged rectangle, so an L-shaped minefield becomes
                    // several volumes.
                    zone.Placement.LocalPosition = at + new Vector3(0f, 1.5f, 0f);
                    var box = zone.Add<BoxCollider>();
                    box.Size = new Vector3(foot.X, 3f, foot.Y);
                    // A trigger, so the player can walk in and be noticed instead of being stopped
                    // at the border.
                    box.IsTrigger = true;
                    built.FailVolumes.Add(box);
                    populator.MakeFailVolume(box, root);
                    break;
                case CellKind.Wall:
                    Solid(root, "Wall", at + new Vector3(0f, LevelCells.WallHeight * 0.5f, 0f), new Vector3(foot.X, LevelCells.WallHeight, foot.Y), WallColours[palette], SurfacePattern.Brick, 0.5f);
                    break;
                case CellKind.Building:
                    var colour = BuildingColours[palette][hash % 4];
                    Solid(root, "Building", at + new Vector3(0f, LevelCells.BuildingHeight * 0.5f, 0f), new Vector3(foot.X, LevelCells.BuildingHeight, foot.Y), colour, SurfacePattern.Brick, 0.4f);
                    // Rests on the building's top (0.15 is half its thickness) and overhangs by
                    // 0.2 m on each side. It is only drawn; the building's own collider ends at
                    // BuildingHeight.
                    Visual(root, "Roof", at + new Vector3(0f, LevelCells.BuildingHeight + 0.15f, 0f), new Vector3(foot.X + 0.4f, 0.3f, foot.Y + 0.4f), colour.Shade(0.6f), SurfacePattern.Stripes, 1f);
                    break;
                // The thin side loses 1.2 m but never drops below 0.6 m: one row of 2 m cells
                // gives 0.8 m, one of 1.5 m cells gives 0.6 m. A square patch counts as running
                // along x.
                case CellKind.Fence:
                    // Sandbags along the run: thin across it.
                    var size = rect.Cols >= rect.Rows ? new Vector3(foot.X, LevelCells.FenceHeight, MathF.Max(0.6f, foot.Y - 1.2f)) : new Vector3(MathF.Max(0.6f, foot.X - 1.2f), LevelCells.FenceHeight, foot.Y);
                    Solid(root, "Sandbags", at + new Vector3(0f, LevelCells.FenceHeight * 0.5f, 0f), size, new Rgba(168, 150, 104), SurfacePattern.Stripes, 2.5f);
                    break;
            }
        }
        // Crates and trees are left out of the merged rectangles and placed cell by cell, since
        // each has its own turn or colour taken from its cell's hash.
        for (var r = 0; r < level.Height; r++)
            for (var c = 0; c < level.Width; c++)
            {
                var kind = LevelCells.Kind(level.At(c, r));
                if (kind is not (CellKind.Crate or CellKind.Tree)) continue;
                var at = level.CellCentre(new Cell(c, r));
                var hash = Hash(c, r);
                if (kind == CellKind.Crate)
                {
                    var crate = Solid(root, "Crate", at + new Vector3(0f, LevelCells.CrateHeight * 0.5f, 0f), new Vector3(LevelCells.CrateHeight), hash % 3 == 0 ? new Rgba(120, 124, 84) : new Rgba(168, 126, 78), SurfacePattern.Stripes, 2f);
                    // A turn of 0 to 24 whole degrees, fixed by the cell, so rows of crates look
                    // uneven but identical on every build.
                    crate.Placement.LocalRotation = Angles.Euler(0f, hash % 25, 0f);
                }
                else
                {
                    var tree = new SceneObject(root.World, "Tree", root);
                    tree.Placement.LocalPosition = at;
                    tree.Add<BoxCollider>().Size = new Vector3(0.6f, 3.5f, 0.6f);
                    // The box is centred on its object by default, so it is raised by half the
                    // trunk's height to stand on the ground.
                    tree.Get<BoxCollider>()!.Center = new Vector3(0f, 1.75f, 0f);
                    tree.Add(new MeshView { Shape = MeshShape.Cylinder, Size = new Vector3(0.5f, 3.5f, 0.5f), Offset = new Vector3(0f, 1.75f, 0f), Color = new Rgba(96, 72, 50), Static = true });
                    // The crown is a separate child because the layer belongs to the object: the
                    // trunk stays off the foliage layer while the crown is on it. The crown's
                    // sphere starts at 4.4 - 1.5 = 2.9 m, below the trunk's 3.5 m top, so no gap
                    // lies between them.
                    var canopy = new SceneObject(root.World, "Canopy", tree) { Layer = KitLayers.Foliage };
                    var crown = canopy.Add<SphereCollider>();
                    crown.Radius = CanopyRadius;
                    crown.Center = new Vector3(0f, CanopyHeight, 0f);
                    var green = hash % 2 == 0 ? new Rgba(66, 104, 56) : new Rgba(84, 118, 60);
                    tree.Add(new MeshView { Shape = MeshShape.Shadow, Size = new Vector3(3.6f, 1f, 3.6f), Offset = new Vector3(0f, ShadowLift, 0f), Color = new Rgba(0, 0, 0, 150), Static = true });
                    canopy.Add(new MeshView { Shape = MeshShape.Sphere, Size = new Vector3(3.4f, 3.0f, 3.4f), Offset = new Vector3(0f, CanopyHeight, 0f), Color = green, Pattern = SurfacePattern.Noise, PatternScale = 1.5f, Static = true });
                }
            }
    }

    private static void BuildSpawn(SceneObject root, LevelFile level, BuiltLevel built)
    {
        var at = level.CellCentre(level.Spawn);
        // A height of zero or less means no tower, and the spawn stays on the ground.
        if (level.SpawnTower > 0f)
        {
            var h = level.SpawnTower;
            Solid(root, "Lookout Tower", at + new Vector3(0f, h * 0.5f, 0f), new Vector3(2.4f, h, 2.4f), new Rgba(120, 100, 80), SurfacePattern.Stripes, 1.5f);
            // Stands on the north edge, with its outer face flush with the tower (1.15 + 0.05 =
            // 1.2). It has no collider, so it does not hold the player back.
            Visual(root, "Tower Rail", at + new Vector3(0f, h + 0.5f, 1.15f), new Vector3(2.4f, 1f, 0.1f), new Rgba(90, 74, 60), SurfacePattern.None, 1f);
            // Lifts the spawn to the tower's top. This must come after the tower and rail are
            // placed, because both are measured from the ground.
            at.Y = h;
        }
        var spawn = new SceneObject(root.World, "Player Spawn", root);
        // The 5 cm keeps the marker clear of the surface it stands on.
        spawn.Placement.LocalPosition = at + new Vector3(0f, 0.05f, 0f);
        spawn.Placement.LocalRotation = Angles.Euler(0f, level.SpawnYaw, 0f);
        built.Spawn = spawn;
    }

    private static void BuildRoutes(SceneObject root, LevelFile level, BuiltLevel built)
    {
        foreach (var path in level.Waypoints.Values)
        {
            var routeObj = new SceneObject(root.World, $"Patrol Route {path.Number}", root);
            var points = new List<Placement>();
            for (var i = 0; i < path.Cells.Count; i++)
            {
                var w = new SceneObject(root.World, $"Waypoint {i + 1}", routeObj);
                // The route object stays at the root's own origin, so a position local to the
                // level is also right as a position local to the route.
                w.Placement.LocalPosition = level.CellCentre(path.Cells[i]);
                points.Add(w.Placement);
            }
            // Stored under the path's number, which BuildSoldiers matches against a soldier's
            // PatrolGroup.
            built.Routes[path.Number] = routeObj.Add(new WaypointGroup { Waypoints = points });
        }
    }

    private static void BuildSoldiers(SceneObject root, LevelFile level, BuiltLevel built, ILevelPopulator populator)
    {
        var spawn = built.Spawn.Placement.Position;
        foreach (var definition in level.Soldiers)
        {
            var at = built.WorldPosition(definition.At);
            // Without a yaw of its own the soldier faces the spawn. Yaw 0 looks along +z and 90
            // along +x, hence X before Z in the arctangent: a spawn 10 m due east gives Atan2(10,
            // 0), or 90 degrees.
            var yaw = definition.Yaw ?? MathF.Atan2(spawn.X - at.X, spawn.Z - at.Z) * 180f / MathF.PI;
            // A group with no path leaves route null, and the soldier is still made.
            built.Routes.TryGetValue(definition.PatrolGroup, out var route);
            var soldier = populator.MakeSoldier(definition, at, Angles.Euler(0f, yaw, 0f), route, root);
            // The populator may decline a soldier by returning null; it then appears in neither
            // list.
            if (soldier == null) continue;
            built.Soldiers.Add(soldier);
            // Enemies is a subset of Soldiers: a hostile soldier is in both.
            if (definition.IsHostile) built.Enemies.Add(soldier);
        }
    }

    private static void BuildMissionObjects(SceneObject root, LevelFile level, BuiltLevel built)
    {
        var world = root.World;
        // Markers are optional. Where one is missing its part is not built and the matching
        // BuiltLevel properties are left unset, so readers must allow for that.
        var car = level.Find('C');
        var dest = level.Find('D');
        // The destination is looked up first because it can decide which way the car faces.
        if (car.Valid) built.Car = BuildCar(root, level.CellCentre(car), CarYaw(level, car, dest));
        if (dest.Valid)
        {
            var at = level.CellCentre(dest);
            var pad = new SceneObject(world, "Car Destination", root);
            pad.Placement.LocalPosition = at;
            var box = Trigger(pad, 6f);
            pad.Add(new MeshView { Shape = MeshShape.Box, Size = new Vector3(6f, 0.04f, 6f), Offset = new Vector3(0f, 0.03f, 0f), Color = new Rgba(60, 170, 80), Pattern = SurfacePattern.Stripes, PatternScale = 1f, Static = true });
            Pole(pad, new Vector3(-3f, 0f, 3f), new Rgba(60, 170, 80));
            Pole(pad, new Vector3(3f, 0f, 3f), new Rgba(60, 170, 80));
            built.CarDestination = box;
        }
        var spot = level.Find('K');
        if (spot.Valid)
        {
            var at = level.CellCentre(spot);
            var place = new SceneObject(world, "_bombPlacingPosition", root);
            place.Placement.LocalPosition = at;
            place.Add(new MeshView { Shape = MeshShape.Cylinder, Size = new Vector3(3f, 0.04f, 3f), Offset = new Vector3(0f, 0.03f, 0f), Color = new Rgba(230, 190, 40), Pattern = SurfacePattern.Stripes, PatternScale = 2f, Static = true });
            // The marked spot, the bomb and the trigger are siblings under the root, not parent
            // and child, so switching or moving one leaves the others alone.
            var bomb = new SceneObject(world, "_Time_Bomb", root);
            bomb.Placement.LocalPosition = at;
            bomb.Add(new MeshView { Shape = MeshShape.Box, Size = new Vector3(0.7f, 0.45f, 0.45f), Offset = new Vector3(0f, 0.25f, 0f), Color = new Rgba(170, 40, 30), Pattern = SurfacePattern.Stripes, PatternScale = 4f });
            var site = new SceneObject(world, "Bomb Site", root);
            site.Placement.LocalPosition = at;
            var box = Trigger(site, 4f);
            built.BombSpot = place;
            built.TimeBomb = bomb;
            built.BombSite = box;
        }
        var objective = level.Find('O');
        if (objective.Valid)
        {
            var at = level.CellCentre(objective);
            var o = new SceneObject(world, "Objective", root);
            o.Placement.LocalPosition = at;
            var box = Trigger(o, 4f);
            o.Add(new MeshView { Shape = MeshShape.Box, Size = new Vector3(4f, 0.04f, 4f), Offset = new Vector3(0f, 0.03f, 0f), Color = new Rgba(240, 200, 60), Pattern = SurfacePattern.Checker, PatternScale = 1f, Static = true });
            var radio = new SceneObject(world, "Objective Case", o);
            radio.Add(new MeshView { Shape = MeshShape.Box, Size = new Vector3(0.9f, 0.6f, 0.6f), Offset = new Vector3(0f, 0.3f, 0f), Color = new Rgba(70, 84, 64), Static = true });
            // Its foot is at 0.6 m, the top of the case, so the flag rises from the case itself.
            Pole(o, new Vector3(0.3f, 0.6f, 0f), new Rgba(240, 200, 60));
            built.Objective = box;
        }
    }

    /// <summary>A trigger volume on the ground of <paramref name="on"/>: <paramref name="side"/> by <paramref name="side"/> metres across and 3 m high.</summary>
    internal static BoxCollider Trigger(SceneObject on, float side)
    {
        // The box is raised by half its height, so it reaches from the object's foot to 3 m above
        // it. Callers must therefore put the object on the ground.
        var box = on.Add<BoxCollider>();
        box.Size = new Vector3(side, 3f, side);
        box.Center = new Vector3(0f, 1.5f, 0f);
        box.IsTrigger = true;
        return box;
    }

    /// <summary>
    /// The way a car waiting on a road faces: along the road (the longer of its two axes through
    /// the car's cell), towards the end that runs further, so that the throttle alone drives it
    /// down the road. A car off any road faces its destination, or north without one.
    /// </summary>
    internal static float CarYaw(LevelFile level, Cell car, Cell dest)
    {
        // North is a step of -1 in rows, because row 0 is the northern edge of the map.
        int north = RoadRun(level, car, 0, -1), south = RoadRun(level, car, 0, 1);
        int east = RoadRun(level, car, 1, 0), west = RoadRun(level, car, -1, 0);
        // Stays zero without a destination, and the ties below then fall to east or north.
        var toDest = dest.Valid ? level.CellCentre(dest) - level.CellCentre(car) : Vector3.Zero;
        // No road cell touches the car in any of the four directions, so it counts as off the
        // road.
        if (north + south == 0 && east + west == 0)
            return toDest == Vector3.Zero ? 0f : MathF.Atan2(toDest.X, toDest.Z) * 180f / MathF.PI;
        // East-west wins only when strictly longer. With runs of north 2, south 3, east 1 and west
        // 7 it is 8 against 5, and west is the longer end, so the yaw is 270. Equal ends are
        // settled by the side the destination lies on.
        if (east + west > north + south)
            return east > west || (east == west && toDest.X >= 0f) ? 90f : 270f;
        return north > south || (north == south && toDest.Z >= 0f) ? 0f : 180f;
    }

    // Road cells in a line from the car's cell, not counting it, one column or row a step.
    private static int RoadRun(LevelFile level, Cell from, int dc, int dr)
    {
        // Stops at the first cell that is not road. A marker also ends the run, even one standing
        // on a road, because the raw map character is tested here. The scan may step off the map,
        // so level.At has to accept such coordinates.
        var n = 0;
        while (LevelCells.Kind(level.At(from.Col + dc * (n + 1), from.Row + dr * (n + 1))) == CellKind.Road) n++;
        return n;
    }

    private static DrivableCar BuildCar(SceneObject root, Vector3 at, float yaw)
    {
        var car = new SceneObject(root.World, "Mission Car", root);
        car.Placement.LocalPosition = at;
        car.Placement.LocalRotation = Angles.Euler(0f, yaw, 0f);
        var body = car.Add<BoxCollider>();
        // Up to the cab's roof, so the camera's wall test keeps the view out of the cab too.
        body.Size = new Vector3(1.9f, 1.7f, 4.2f);
        // The box spans from 0.05 to 1.75 m: it clears the ground by 5 cm and covers the cab,
        // whose roof is at 1.7 m.
        body.Center = new Vector3(0f, 0.9f, 0f);
        CarPart(car, MeshShape.Box, new Vector3(0f, 0.75f, 0f), new Vector3(2f, 0.7f, 4.2f), new Rgba(70, 96, 60));
        CarPart(car, MeshShape.Box, new Vector3(0f, 1.4f, -0.3f), new Vector3(1.8f, 0.6f, 2f), new Rgba(56, 78, 48));
        // The windscreen, just ahead of the cab's front face at z = 0.7. The car's front is
        // therefore +z, which matches yaw 0 facing north.
        CarPart(car, MeshShape.Box, new Vector3(0f, 1.42f, 0.72f), new Vector3(1.7f, 0.5f, 0.05f), new Rgba(150, 190, 220));
        var shadow = new SceneObject(root.World, "Car Shadow", car);
        shadow.Add(new MeshView { Shape = MeshShape.Shadow, Size = new Vector3(3.2f, 1f, 5.6f), Offset = new Vector3(0f, ShadowLift, 0f), Color = new Rgba(0, 0, 0, 180) });
        var wheels = new CarWheels();
        for (var w = 0; w < 4; w++)
        {
            // Wheels go in the order front left, front right, rear left, rear right. Their centre
            // height of 0.42 m is half their 0.84 m diameter, so they touch the ground.
            var x = w % 2 == 0 ? -1f : 1f;
            var z = w < 2 ? 1.35f : -1.35f;
            var wheel = CarPart(car, MeshShape.Cylinder, new Vector3(x, 0.42f, z), new Vector3(0.84f, 0.3f, 0.84f), new Rgba(30, 30, 30));
            // The cylinder stands upright by default; the quarter turn about z lays its axis
            // across the car.
            wheel.Placement.LocalRotation = Angles.Euler(0f, 0f, 90f);
            // A bar across the hub shows the wheel turning.
            var hub = new SceneObject(root.World, "Wheel Hub", wheel);
            // At 0.32 m the bar is slightly longer than the wheel's 0.3 m width, so its ends show
            // on both faces.
            hub.Add(new MeshView { Shape = MeshShape.Box, Size = new Vector3(0.5f, 0.32f, 0.1f), Color = new Rgba(150, 150, 150) });
            // The flag is true for the front pair.
            wheels.Wheels.Add((wheel, z > 0f));
        }
        // Created before the footprint and the engine sound, which both hold a reference to it.
        var drivable = car.Add(new DrivableCar { Body = body });
        car.Add(wheels);
        car.Add(new CarFootprint { Car = drivable });
        car.Add(new EngineSound { Car = drivable });
        return drivable;
    }

    /// <summary>
    /// Has no collider, since the car's single body box stands for the whole car. The mesh is not
    /// marked static because the parts move with the car.
    /// </summary>
    private static SceneObject CarPart(SceneObject car, MeshShape shape, Vector3 at, Vector3 size, Rgba color)
    {
        var o = new SceneObject(car.World, "Car Part", car);
        o.Placement.LocalPosition = at;
        o.Add(new MeshView { Shape = shape, Size = size, Color = color });
        return o;
    }

    private static void Pole(SceneObject parent, Vector3 at, Rgba flag)
    {
        var pole = new SceneObject(parent.World, "Pole", parent);
        pole.Placement.LocalPosition = at;
        // The mesh is raised by half its 3 m length, so the given position is the pole's foot.
        pole.Add(new MeshView { Shape = MeshShape.Cylinder, Size = new Vector3(0.12f, 3f, 0.12f), Offset = new Vector3(0f, 1.5f, 0f), Color = new Rgba(200, 200, 200), Static = true });
        var cloth = new SceneObject(parent.World, "Flag", pole);
        cloth.Add(new MeshView { Shape = MeshShape.Box, Size = new Vector3(0.9f, 0.55f, 0.04f), Offset = new Vector3(0.5f, 2.7f, 0f), Color = flag, Static = true });
    }

    // A long strip of road gets a dashed line down its middle, so its run reads from afar.
    private static void CentreLine(SceneObject root, Vector3 at, Vector2 foot)
    {
        const float dash = 1.6f, gap = 2f;
        // A strip needs to be at least twice as long as it is wide. Squarer patches, such as
        // junctions or yards, fail both tests and get no line.
        var alongX = foot.X >= foot.Y * 2f;
        if (!alongX && foot.Y < foot.X * 2f) return;
        var length = alongX ? foot.X : foot.Y;
        // A 40 m road gets (40 - 2) / 3.6 = 10.5, cut to 10 dashes. Strips shorter than 5.6 m come
        // to zero, and the loop draws nothing.
        var count = (int)((length - gap) / (dash + gap));
        for (var i = 0; i < count; i++)
        {
            // Spreads the dashes evenly about the middle: with 10 of them the offsets run from
            // -16.2 to 16.2 m.
            var offset = (i - (count - 1) * 0.5f) * (dash + gap);
            // The dash's top is at 0.061 m, 1 mm above the road's top at 0.06, so it shows without
            // standing out. Changing the road's lift means changing this too.
            var centre = at + (alongX ? new Vector3(offset, 0.056f, 0f) : new Vector3(0f, 0.056f, offset));
            var size = alongX ? new Vector3(dash, 0.01f, 0.14f) : new Vector3(0.14f, 0.01f, dash);
            Visual(root, "Road Line", centre, size, new Rgba(214, 206, 170), SurfacePattern.None, 1f);
        }
    }

    /// <summary>
    /// The collider has the same size and centre as the drawn box, so what is seen is what blocks.
    /// </summary>
    private static SceneObject Solid(SceneObject root, string name, Vector3 at, Vector3 size, Rgba color, SurfacePattern pattern, float scale)
    {
        var o = Visual(root, name, at, size, color, pattern, scale);
        o.Add<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>
    /// The position is the centre of the box, local to the root, so callers add half the height to
    /// stand something on the ground. The mesh is static; nothing made here should be moved during
    /// play.
    /// </summary>
    private static SceneObject Visual(SceneObject root, string name, Vector3 at, Vector3 size, Rgba color, SurfacePattern pattern, float scale)
    {
        var o = new SceneObject(root.World, name, root) { Layer = GeometryLayer };
        o.Placement.LocalPosition = at;
        o.Add(new MeshView { Shape = MeshShape.Box, Size = size, Color = color, Pattern = pattern, PatternScale = scale, Static = true });
        return o;
    }

    private static void Flat(SceneObject root, string name, Vector3 at, Vector2 foot, Rgba color, SurfacePattern pattern, float scale, float lift) =>
        Visual(root, name, at + new Vector3(0f, lift, 0f), new Vector3(foot.X, 0.02f, foot.Y), color, pattern, scale);

    /// <summary>
    /// Has a collider but no mesh, so the border is felt and not seen.
    /// </summary>
    private static void Blocker(SceneObject root, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(root.World, "Edge", root) { Layer = GeometryLayer };
        o.Placement.LocalPosition = at;
        o.Add<BoxCollider>().Size = size;
    }

    /// <summary>A run of same-kind cells merged into one rectangle, so a long wall is one shape.</summary>
    internal readonly record struct CellRect(CellKind Kind, int Col, int Row, int Cols, int Rows);

    /// <summary>Greedy rectangles over the map's merged kinds (flat ground kinds, walls, buildings, fences, fail volumes).</summary>
    internal static List<CellRect> Rectangles(LevelFile level)
    {
        var w = level.Width;
        var h = level.Height;
        // Worked out for the whole map first, so that markers already count as their surrounding
        // floor and do not split a road or pad into pieces.
        var kinds = new CellKind[w * h];
        for (var r = 0; r < h; r++)
            for (var c = 0; c < w; c++)
                kinds[c + r * w] = FloorKind(level, c, r);
        var used = new bool[w * h];
        var rects = new List<CellRect>();
        for (var r = 0; r < h; r++)
            for (var c = 0; c < w; c++)
            {
                var k = kinds[c + r * w];
                // Open ground is covered by the one big slab, and crates and trees are placed
                // singly, so none of them starts a rectangle.
                if (used[c + r * w] || k is CellKind.Ground or CellKind.Crate or CellKind.Tree or CellKind.Marker) continue;
                // Grows east as far as it can, then south while whole rows match. For the rows
                // "###" and "#.." this gives a 3 by 1 rectangle and a 1 by 1 below it.
                var cols = 1;
                while (c + cols < w && !used[c + cols + r * w] && kinds[c + cols + r * w] == k) cols++;
                var rows = 1;
                while (r + rows < h && RowMatches(kinds, used, w, c, r + rows, cols, k)) rows++;
                // Claiming the cells keeps rectangles from overlapping, so no wall is built twice.
                for (var rr = r; rr < r + rows; rr++)
                    for (var cc = c; cc < c + cols; cc++) used[cc + rr * w] = true;
                rects.Add(new CellRect(k, c, r, cols, rows));
            }
        return rects;
    }

    /// <summary>
    /// The caller checks that the row is on the map. A single cell of another kind rejects the
    /// whole row, which keeps the result a true rectangle.
    /// </summary>
    private static bool RowMatches(CellKind[] kinds, bool[] used, int w, int c, int r, int cols, CellKind k)
    {
        for (var cc = c; cc < c + cols; cc++)
            if (used[cc + r * w] || kinds[cc + r * w] != k) return false;
        return true;
    }

    // A marker shows the floor around it (a car waiting on a road sits on road).
    private static CellKind FloorKind(LevelFile level, int c, int r)
    {
        var kind = LevelCells.Kind(level.At(c, r));
        if (kind != CellKind.Marker) return kind;
        // The order decides when neighbours differ: with dirt to the west and road to the east,
        // the marker gets dirt. Along the border this looks one cell outside the map.
        Span<(int, int)> around = [(c - 1, r), (c + 1, r), (c, r - 1), (c, r + 1)];
        foreach (var (x, y) in around)
        {
            var k = LevelCells.Kind(level.At(x, y));
            if (k is CellKind.Road or CellKind.Concrete or CellKind.Dirt) return k;
        }
        // Neighbouring markers, walls and the like give no floor, so the marker falls back to open
        // ground.
        return CellKind.Ground;
    }

    /// <summary>
    /// The products may wrap round and turn negative; the cast to uint comes before the remainder,
    /// so the result is 0 to 999 and can be used in an index. Cell (1, 0) gives 73856093 % 1000 =
    /// 93, and so building colour 93 % 4 = 1.
    /// </summary>
    private static int Hash(int c, int r) => (int)((uint)(c * 73856093 ^ r * 19349663) % 1000u);

    internal static LevelFile Placeholder(int number, string problem)
    {
        // A 20 by 20 field of open ground whose only marker is the spawn at column 10, row 10.
        // With no other markers, BuildMissionObjects adds nothing.
        var rows = new string[20];
        for (var r = 0; r < rows.Length; r++) rows[r] = r == 10 ? new string('.', 10) + "P" + new string('.', 9) : new string('.', 20);
        return new LevelFile
        {
            FileName = LevelContent.FileName(number),
            Name = $"Level {number}",
            Mode = GameModes.NumberOf(number),
            Title = "This level could not be loaded",
            Briefing = problem,
            Rows = rows,
            RowLines = new int[rows.Length],
        };
    }
}
