/*
 * Builds levels into a World and checks the objects, colliders, routes and navigation grid that
 * come out. LevelBuilder hands soldiers, fail volumes and mission objects to an ILevelPopulator;
 * the fake one here records those calls for the tests to compare. A built level starts switched
 * off, so a test has to activate its root before it looks up names, the grid or ray hits. The last
 * test goes through LevelContent instead, with a folder of its own.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Levels;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Game.Tests.Levels;

public sealed class LevelBuilderTests
{
    private sealed class FakePopulator : ILevelPopulator
    {
        public readonly List<(SoldierSpec soldier, Vector3 at, WaypointGroup? route, SceneObject parent)> Soldiers = new();
        public readonly List<BoxCollider> Volumes = new();
        public BuiltLevel? Mission;

        public SceneObject? MakeSoldier(SoldierSpec soldier, Vector3 position, Quaternion rotation, WaypointGroup? route, SceneObject parent)
        {
            Soldiers.Add((soldier, position, route, parent));
            // The builder gets a real object back for each soldier, and the first test expects
            // both of them in the level's Enemies.
            var o = new SceneObject(parent.World, "Soldier", parent) { Tag = soldier.Tag };
            o.Placement.Position = position;
            return o;
        }

        public void MakeFailVolume(BoxCollider box, SceneObject parent) => Volumes.Add(box);

        public void MakeMissionObjects(BuiltLevel level) => Mission = level;
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's levels.
    /// </summary>
    private readonly World world = new(new WorldOptions { RethrowErrors = true });

    [Fact]
    public void A_bomb_level_is_built_switched_off_in_its_own_area_with_its_named_objects()
    {
        var populator = new FakePopulator();
        var built = LevelBuilder.Build(world, LevelParser.Parse(LevelParserTests.Good, "test.txt"), 4, populator);

        Assert.False(built.Root.Active);
        // Level 4 lies at x = 2000, not at the origin, which is why the positions below go through
        // WorldPosition.
        Assert.Equal(new Vector3(2000f, 0f, 0f), built.Root.Placement.Position);
        Assert.Same(built, populator.Mission);
        Assert.Equal("_Time_Bomb", built.TimeBomb!.Name);
        Assert.Equal("_bombPlacingPosition", built.BombSpot!.Name);
        Assert.Equal(built.WorldPosition(new Cell(8, 5)), built.BombSpot.Placement.Position);
        // Soldiers arrive with their settings, route and world place.
        Assert.Equal(2, populator.Soldiers.Count);
        var patrol = populator.Soldiers[0];
        Assert.Equal(2, patrol.route!.Count);
        // The fixture's route reads '6,2 11,2', so finding 11,2 at index 1 also shows that the
        // order is kept.
        Assert.Equal(built.WorldPosition(new Cell(11, 2)), patrol.route.Waypoints[1].Position);
        // The second soldier's line has no patrol, so it arrives without a route.
        Assert.Null(populator.Soldiers[1].route);
        Assert.Equal(2, built.Enemies.Count);
        // Hidden objects are not found by name until the level starts.
        Assert.Null(world.Find("_Time_Bomb"));
        built.Root.SetActive(true);
        Assert.NotNull(world.Find("_Time_Bomb"));
    }

    [Fact]
    public void Switching_a_level_on_puts_its_grid_in_use_with_soldiers_on_it_and_walls_off_it()
    {
        var populator = new FakePopulator();
        var level = LevelParser.Parse(LevelParserTests.Good, "test.txt");
        var built = LevelBuilder.Build(world, level, 4, populator);
        // Building alone must leave navigation untouched; the grid comes into use only when the
        // root is switched on.
        Assert.Null(world.Navigation.Grid);

        built.Root.SetActive(true);
        world.Step(1.0 / 60);

        Assert.Same(built.Grid, world.Navigation.Grid);
        Assert.True(world.Graphics.Settings.Fog);
        Assert.Equal(level.FogColor, world.Graphics.Settings.FogColor);
        foreach (var s in populator.Soldiers) Assert.True(world.Navigation.IsOnGrid(s.at), $"soldier at {s.at}");
        Assert.True(world.Navigation.IsOnGrid(built.Spawn.Placement.Position));
        Assert.False(world.Navigation.IsOnGrid(built.WorldPosition(new Cell(2, 4)))); // the '##' block
        // Walls stand in the way of sight rays on layer 0; open ground does not.
        var from = built.WorldPosition(new Cell(1, 4)) + new Vector3(0f, 1.5f, 0f);
        // The ray starts 1.5 m up in column 1 and the '##' block begins in column 2, well within
        // its 6 m.
        Assert.True(world.Physics.Raycast(from, Vector3.UnitX, out var hit, 6f, Layers.Mask(LevelBuilder.GeometryLayer)));
        Assert.Equal("Wall", hit.Collider.Object.Name);
        // This ray starts three cells of 2 m away along z, clear of the block, and meets no wall
        // within 6 m.
        Assert.False(world.Physics.Raycast(from + new Vector3(0f, 0f, 2f * 3), Vector3.UnitX, 6f, Layers.Mask(LevelBuilder.GeometryLayer)));
    }

    [Fact]
    public void Shipped_levels_build_with_merged_static_geometry_and_their_mission_objects()
    {
        var populator = new FakePopulator();
        var carRun = LevelBuilder.Build(world, LevelContent.Load(3), 3, populator);
        Assert.NotNull(carRun.Car);
        // Body has to be the very collider on the car's own object, not an equal one elsewhere.
        Assert.Same(carRun.Car!.Object.Get<BoxCollider>(), carRun.Car.Body);
        Assert.True(carRun.CarDestination!.IsTrigger);

        var mined = LevelBuilder.Build(world, LevelContent.Load(7), 7, populator);
        Assert.NotEmpty(mined.FailVolumes);
        // Both levels share this populator, so equality also requires that level 3 handed over no
        // fail volumes.
        Assert.Equal(mined.FailVolumes, populator.Volumes);
        Assert.All(mined.FailVolumes, v => Assert.True(v.IsTrigger));

        // Long walls are merged runs, not one object per cell.
        var walls = new List<MeshView>();
        // This level was not switched on, so the search has to include switched-off objects.
        mined.Root.GetAllInChildren(walls, includeSwitchedOff: true);
        var wallCells = 0;
        foreach (var row in mined.Definition.Rows) wallCells += row.Count(c => c == '#');
        var wallViews = walls.Count(v => v.Object.Name == "Wall");
        // At least four wall cells per shape on average, and a little more: 100 cells allow 24
        // shapes but not 25.
        Assert.True(wallViews * 4 < wallCells, $"{wallViews} wall shapes for {wallCells} wall cells");
        Assert.All(walls.Where(v => v.Object.Name is "Wall" or "Building" or "Ground"), v => Assert.True(v.Static));
    }

    [Fact]
    public void A_broken_level_file_becomes_an_empty_field_and_a_log_line()
    {
        var dir = Directory.CreateTempSubdirectory("ridgeline-levels");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "levels"));
            File.WriteAllText(Path.Combine(dir.FullName, "levels", "level01.txt"), LevelParserTests.Good.Replace("mode: 1", "mode: one"));
            LevelContent.OverrideDirectory = dir.FullName;
            var broken = LevelBuilder.BuildFromContent(world, 1, new FakePopulator());
            var missing = LevelBuilder.BuildFromContent(world, 2, new FakePopulator());
            Assert.Contains("level01.txt line 2: 'mode' takes a whole number", broken.Problem);
            Assert.Contains("level02.txt: is missing", missing.Problem);
            // Even a level that failed to load has a spawn, so code that places the player finds
            // one.
            Assert.NotNull(broken.Spawn);
            Assert.Contains(world.Log.Recent, l => l.Contains("Level 1 cannot be loaded"));
        }
        finally
        {
            // The override is static and outlives this test; left set, later loads in the same
            // process would look in a deleted folder.
            LevelContent.OverrideDirectory = null;
            dir.Delete(true);
        }
    }
}
