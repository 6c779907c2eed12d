/*
 * Checks path searching on walkable grids: ways round walls, goals out of reach, cells opened and
 * closed, grids baked from colliders, places near a goal, and the jumping search against a plain
 * one. Most tests draw a grid as text through Map, run a PathFinder on it and judge the corner
 * list it fills. A finder keeps its grid, so later changes to that grid have to show in its next
 * search. WallMap is also the ground for the agent tests, which depend on where its wall stands.
 */
using System.Numerics;
using Ridgeline.Engine.Tests.Physics;

namespace Ridgeline.Engine.Tests.Navigation;

public sealed class PathTests
{
    // A 20 x 20 map of 1-unit cells; '#' cells are blocked.
    internal static NavGrid Map(params string[] rows)
    {
        // The size follows the rows: the first row's length is the width and the row count the
        // depth, so rows must be equally long. Characters are read as rows[z][x], with row 0 at z
        // 0. The radius of 0 keeps walls exactly as drawn.
        var settings = new NavGridSettings { Min = Vector3.Zero, Max = new Vector3(rows[0].Length, 0, rows.Length), CellSize = 1f, AgentRadius = 0f };
        return NavGrid.FromMap(settings, p => rows[(int)p.Z][(int)p.X] != '#');
    }

    // A wall at x = 10 from z = 4 up to z = 15, with a way round past either end.
    internal static NavGrid WallMap()
    {
        var rows = new string[20];
        // Rows 4 to 14 carry a block in column 10, so the wall covers x 10..11, z 4..15. Each row
        // stays 20 long: 10 + 1 + 9.
        for (var z = 0; z < 20; z++) rows[z] = z is >= 4 and < 15 ? new string('.', 10) + "#" + new string('.', 9) : new string('.', 20);
        return Map(rows);
    }

    private static float Length(List<Vector3> corners)
    {
        var total = 0f;
        for (var i = 1; i < corners.Count; i++) total += Vector2.Distance(new(corners[i - 1].X, corners[i - 1].Z), new(corners[i].X, corners[i].Z));
        return total;
    }

    [Fact]
    public void The_path_round_an_obstacle_is_the_short_way_and_pulled_straight()
    {
        var grid = WallMap();
        var finder = new PathFinder(grid);
        var corners = new List<Vector3>();
        var from = new Vector3(5.5f, 0, 12.5f);
        var to = new Vector3(15.5f, 0, 12.5f);

        Assert.Equal(PathStatus.Complete, finder.FindPath(from, to, corners));

        // The short way touches the wall's top corners, (10, 15) and (11, 15); corners lie on
        // cell centres, so allow the half cell that costs. The way round the bottom is over 20.
        var shortest = 2f * Vector2.Distance(new(5.5f, 12.5f), new(10f, 15f)) + 1f;
        // Here shortest is 2 x 5.15 + 1, about 11.3, so lengths up to about 12.3 pass.
        Assert.InRange(Length(corners), shortest, shortest + 1f);
        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        Assert.True(corners.Count <= 5, $"{corners.Count} corners: smoothing left the stair steps in");
        for (var i = 1; i < corners.Count; i++) Assert.True(grid.IsLineWalkable(corners[i - 1], corners[i]));
        Assert.Contains(corners, c => c.Z >= 15f);
    }

    [Fact]
    public void Open_ground_gives_a_straight_path()
    {
        var finder = new PathFinder(WallMap());
        var corners = new List<Vector3>();

        Assert.Equal(PathStatus.Complete, finder.FindPath(new Vector3(1.5f, 0, 1.5f), new Vector3(8.5f, 0, 18.5f), corners));

        // Nothing stands between the two points, so smoothing must leave just the start and the
        // goal.
        Assert.Equal(2, corners.Count);
    }

    // The distance from the goal to the nearest cell centre the start can reach.
    public static TheoryData<string, Vector3, Vector3, float> Unreachable => new()
    {
        { "goal walled in", new Vector3(1.5f, 0, 1.5f), new Vector3(15.5f, 0, 15.5f), 3f },
        { "start walled in", new Vector3(15.5f, 0, 15.5f), new Vector3(1.5f, 0, 1.5f), Vector2.Distance(new(14.5f, 14.5f), new(1.5f, 1.5f)) },
        { "goal off the grid", new Vector3(1.5f, 0, 1.5f), new Vector3(50f, 0, 50f), Vector2.Distance(new(19.5f, 19.5f), new(50f, 50f)) },
        { "goal inside the wall block", new Vector3(1.5f, 0, 1.5f), new Vector3(18f, 0, 2f), Vector2.Distance(new(14.5f, 2.5f), new(18f, 2f)) },
    };

    /// <summary>
    /// Out of reach is a Partial result, not an empty one: the corners still begin at the start and
    /// lead over walkable cells to the reachable cell nearest the goal.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unreachable))]
    public void An_unreachable_goal_routes_to_the_nearest_reachable_cell(string name, Vector3 from, Vector3 to, float nearest)
    {
        var rows = new string[20];
        // Draws a closed ring of blocks from 13 to 17 both ways, open inside from 14 to 16, and a
        // solid block over cells x 15..19, z 0..5. For the goal at (15.5, 15.5) the nearest
        // outside centre is 12.5 on one axis, hence the expected 3.
        for (var z = 0; z < 20; z++) rows[z] = new string('.', 20).ToCharArray().Select((c, x) =>
            (x >= 13 && x <= 17 && (z == 13 || z == 17)) || (z >= 13 && z <= 17 && (x == 13 || x == 17)) || (x >= 15 && z < 6) ? '#' : '.').Aggregate("", (s, c) => s + c);
        var grid = Map(rows);
        var finder = new PathFinder(grid) { SnapDistance = 0.5f };
        var corners = new List<Vector3>();

        Assert.True(finder.FindPath(from, to, corners) == PathStatus.Partial, name);
        Assert.Equal(nearest, Vector2.Distance(new(corners[^1].X, corners[^1].Z), new(to.X, to.Z)), 3);
        Assert.Equal(from, corners[0]);
        for (var i = 1; i < corners.Count; i++) Assert.True(grid.IsLineWalkable(corners[i - 1], corners[i]), $"{name}: leg {i} leaves the walkable cells");
        Assert.True(finder.LastExpanded < 400, $"{name}: {finder.LastExpanded} cells expanded for a goal the labels rule out");
    }

    [Fact]
    public void A_start_off_the_grid_gives_no_path()
    {
        var finder = new PathFinder(WallMap()) { SnapDistance = 0.5f };
        // The list starts with a stale point, so the test also shows that a failed search empties
        // it. The start lies 5 units outside the grid, far over the snap distance of 0.5.
        var corners = new List<Vector3> { Vector3.One };

        Assert.Equal(PathStatus.None, finder.FindPath(new Vector3(-5f, 0, 5f), new Vector3(1.5f, 0, 1.5f), corners));
        Assert.Empty(corners);
    }

    [Fact]
    public void Closing_and_reopening_cells_changes_what_is_reachable()
    {
        var grid = Map("..#..", "..#..", ".....");
        var finder = new PathFinder(grid);
        var corners = new List<Vector3>();
        var from = new Vector3(0.5f, 0, 0.5f);
        var to = new Vector3(4.5f, 0, 0.5f);
        Assert.Equal(PathStatus.Complete, finder.FindPath(from, to, corners));

        // Cell (2, 2) is the one opening in column 2, so closing it cuts the map in two. The same
        // finder is used throughout and has to notice each change.
        grid.SetWalkable(2, 2, false);
        Assert.Equal(PathStatus.Partial, finder.FindPath(from, to, corners));
        Assert.True(corners[^1].X < 2f, "the walk stops on the near side of the closed gap");

        grid.SetWalkable(2, 2, true);
        Assert.Equal(PathStatus.Complete, finder.FindPath(from, to, corners));
        Assert.Contains(corners, c => c.Z > 2f);
    }

    [Fact]
    public void A_search_over_its_node_cap_settles_for_a_partial_path_toward_the_goal()
    {
        // The goal can be reached on this map, so Partial may also mean that the search gave up
        // early. The expanded count may pass the cap of 2 by one.
        var finder = new PathFinder(WallMap()) { MaxNodes = 2 };
        var corners = new List<Vector3>();

        Assert.Equal(PathStatus.Partial, finder.FindPath(new Vector3(5.5f, 0, 8.5f), new Vector3(15.5f, 0, 8.5f), corners));
        Assert.True(finder.LastExpanded <= 3);
        Assert.True(corners.Count >= 2);
    }

    [Fact]
    public void A_baked_grid_blocks_obstacles_grown_by_the_agent_radius_and_paths_keep_clear()
    {
        var world = TestWorld.Create();
        Level.Ground(world, 40f);
        Level.Box(world, new Vector3(10, 1, 10), new Vector3(2, 2, 8)); // x 9..11, z 6..14
        Level.Box(world, new Vector3(3, 0.5f, 3), new Vector3(2, 2, 2), trigger: true);
        var grid = world.Navigation.Bake(new NavGridSettings
        {
            Min = new Vector3(0, -1, 0),
            Max = new Vector3(20, 10, 20),
            CellSize = 0.5f,
            AgentRadius = 0.5f,
        });

        Assert.False(world.Navigation.IsOnGrid(new Vector3(10, 0, 10)));
        // The box face is at x 9: 8.8 is 0.2 away, under the radius of 0.5, while 8.2 is 0.8 away
        // and stays open.
        Assert.False(world.Navigation.IsOnGrid(new Vector3(8.8f, 0, 10)), "within the radius of the obstacle");
        Assert.True(world.Navigation.IsOnGrid(new Vector3(8.2f, 0, 10)));
        Assert.True(world.Navigation.IsOnGrid(new Vector3(3, 0, 3)), "triggers do not block");
        Assert.False(world.Navigation.IsOnGrid(new Vector3(3, 5, 3)), "far above the ground");
        Assert.Equal(0f, grid.HeightAt(2, 2), 3);

        var corners = new List<Vector3>();
        Assert.Equal(PathStatus.Complete, world.Navigation.FindPath(new Vector3(5, 0, 10), new Vector3(15, 0, 10), corners));
        // Legs are raised by 1 to the middle of the 2-high box, so a line that crosses the box
        // hits it and the ground is not touched.
        for (var i = 1; i < corners.Count; i++)
            Assert.False(world.Physics.Linecast(corners[i - 1] + Vector3.UnitY, corners[i] + Vector3.UnitY), $"leg {i} cuts the obstacle");
    }

    [Fact]
    public void A_map_grid_keeps_agents_a_radius_away_from_walls()
    {
        var settings = new NavGridSettings { Min = Vector3.Zero, Max = new Vector3(10, 0, 10), CellSize = 0.5f, AgentRadius = 0.5f };
        // Ground is open below x 5 and lies at height 2. The edge at 5 acts as a wall: 4.7 is
        // within the 0.5 radius of it, 4.2 is not.
        var grid = NavGrid.FromMap(settings, p => p.X < 5f, p => 2f);

        Assert.True(grid.IsOnGrid(new Vector3(4.2f, 2f, 5f)));
        Assert.False(grid.IsOnGrid(new Vector3(4.7f, 2f, 5f)));
        Assert.False(grid.IsOnGrid(new Vector3(0.2f, 2f, 5f)), "the map's edge counts as a wall");
        // A cell size of 0 is refused; Throws accepts exactly ArgumentException, not a type
        // derived from it.
        Assert.Throws<ArgumentException>(() => NavGrid.FromMap(new NavGridSettings { Max = new Vector3(10, 0, 10), CellSize = 0f }, _ => true));
    }
    [Fact]
    public void Places_near_a_walled_off_goal_are_reachable_and_come_ring_by_ring_from_the_nearest()
    {
        // A shut room round (10, 10); the start is outside it.
        var rows = new string[20];
        // The larger of the two axis distances from (10, 10) is 2 along a square ring, so cells 8
        // to 12 form the shut wall and 9 to 11 the room.
        for (var z = 0; z < 20; z++)
            rows[z] = new string(Enumerable.Range(0, 20).Select(x => Math.Max(Math.Abs(x - 10), Math.Abs(z - 10)) == 2 ? '#' : '.').ToArray());
        var grid = Map(rows);
        var finder = new PathFinder(grid);
        var goal = new Vector3(10.5f, 0, 10.5f);
        var from = new Vector3(1.5f, 0, 1.5f);
        var places = new Vector3[20];
        var n = finder.ReachableNear(from, goal, 4f, 1f, 2, places);

        Assert.True(n > 8, $"only {n} places");
        var corners = new List<Vector3>();
        Assert.Equal(PathStatus.Partial, finder.FindPath(from, goal, corners));
        Assert.Equal(corners[^1], places[0]);
        var last = 0f;
        for (var i = 0; i < n; i++)
        {
            Assert.Equal(PathStatus.Complete, finder.FindPath(from, places[i], corners));
            // The ring is the whole number of units by which a place is further from the goal than
            // the first one: with the first at 3, a place at 4.6 is in ring 1. Order inside a ring
            // is free, but a place nearer than the first would give -1 and fail.
            var ring = MathF.Floor(Vector2.Distance(new(places[i].X, places[i].Z), new(goal.X, goal.Z)) - Vector2.Distance(new(places[0].X, places[0].Z), new(goal.X, goal.Z)));
            Assert.True(i == 0 || ring >= last, $"place {i} at {places[i]} comes out of ring order");
            Assert.True(ring <= 4f);
            if (i > 0) last = ring;
        }
        Assert.Equal(0, finder.ReachableNear(new Vector3(-5f, 0, -5f), goal, 4f, 1f, 2, places));
    }

    // Scattered blocks, and a town of walled yards with gaps and loose crates: long straight runs,
    // wall ends and closed-off yards, on grids as wide as a level's.
    public static TheoryData<string, int, int, double> RandomGrids => new()
    {
        { "scatter 10 %", 1, 40, 0.1 },
        { "scatter 25 %", 2, 40, 0.25 },
        { "scatter 40 %", 3, 40, 0.4 },
        { "yards", 4, 160, 0.02 },
        { "yards, crowded", 5, 160, 0.08 },
    };

    /// <summary>
    /// Builds the same map for the same seed, so failures repeat. Blocks are scattered first, then
    /// maps wider than 40 get 30 yards drawn over them; a later yard may cut through an earlier one
    /// or shut its gate.
    /// </summary>
    private static string[] RandomRows(int seed, int size, double blocked)
    {
        var random = new Random(seed);
        var cells = new char[size, size];
        for (var z = 0; z < size; z++)
            for (var x = 0; x < size; x++)
                cells[x, z] = random.NextDouble() < blocked ? '#' : '.';
        if (size > 40)
            for (var yard = 0; yard < 30; yard++)
            {
                // Keeps yards inside the map: at size 160 a corner starts at 139 at most, and the
                // far side, 6 to 19 further, ends at 158 at most. The gate below is picked
                // strictly between the corners, so it never falls on one.
                var x0 = random.Next(size - 20);
                var z0 = random.Next(size - 20);
                var x1 = x0 + 6 + random.Next(14);
                var z1 = z0 + 6 + random.Next(14);
                for (var x = x0; x <= x1; x++) cells[x, z0] = cells[x, z1] = '#';
                for (var z = z0; z <= z1; z++) cells[x0, z] = cells[x1, z] = '#';
                // Most yards have a gate; some are shut, so goals inside them are out of reach.
                if (random.Next(4) > 0) cells[x0 + 1 + random.Next(x1 - x0 - 1), z0] = '.';
            }
        var rows = new string[size];
        for (var z = 0; z < size; z++)
        {
            var row = new char[size];
            for (var x = 0; x < size; x++) row[x] = cells[x, z];
            rows[z] = new string(row);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(RandomGrids))]
    public void Skipping_runs_of_cells_finds_paths_as_short_as_the_plain_search(string name, int seed, int size, double blocked)
    {
        var grid = Map(RandomRows(seed, size, blocked));
        var random = new Random(seed);
        // A cap equal to the number of cells leaves room to visit the whole map, so a difference
        // between the two finders points to the jumps and not to the cap.
        var jumping = new PathFinder(grid) { MaxNodes = size * size };
        var plain = new PathFinder(grid) { MaxNodes = size * size, UseJumps = false };
        var a = new List<Vector3>();
        var b = new List<Vector3>();
        var compared = 0;
        for (var i = 0; i < 300; i++)
        {
            // Halfway through a crate is dropped and another lifted, so the searches must follow the change.
            if (i == 150)
            {
                // Both finders share this grid, so a change reaches them alike. Each call flips a
                // cell, opening it if blocked and blocking it if open.
                grid.SetWalkable(size / 2, size / 2, !grid.IsWalkable(size / 2, size / 2));
                grid.SetWalkable(size / 3, size / 2, !grid.IsWalkable(size / 3, size / 2));
            }
            var from = new Vector3(random.Next(size) + 0.5f, 0, random.Next(size) + 0.5f);
            var to = new Vector3(random.Next(size) + 0.5f, 0, random.Next(size) + 0.5f);
            // A blocked start is skipped, but a blocked goal is kept, so the searches must also
            // agree on where to end when the goal cannot be entered.
            if (!grid.IsOnGrid(from)) continue;
            var sa = jumping.FindPath(from, to, a);
            var sb = plain.FindPath(from, to, b);
            Assert.True(sb == sa, $"{name}: {from} to {to} is {sa}, the plain search says {sb}");
            if (sa == PathStatus.None) continue;
            compared++;
            Assert.Equal(b[^1], a[^1]);
            for (var k = 1; k < a.Count; k++) Assert.True(grid.IsLineWalkable(a[k - 1], a[k]), $"{name}: leg {k} from {from} to {to} leaves the walkable cells");
            // Both are shortest over the cells (up to the tie-break's 0.1 %), and pulling one
            // straight never makes it longer.
            Assert.True(MathF.Abs(jumping.LastCellLength - plain.LastCellLength) <= plain.LastCellLength * 0.001f + 1e-3f,
                $"{name}: {from} to {to} is {jumping.LastCellLength} over the cells, the plain search {plain.LastCellLength}");
            // The lower bound is the straight line to the corner reached, not to the requested
            // goal, since a Partial path ends short of it.
            Assert.InRange(Length(a), Vector2.Distance(new(from.X, from.Z), new(a[^1].X, a[^1].Z)) - 1e-3f, jumping.LastCellLength + 1e-3f);
        }
        // Guards against an empty success: more than a third of the 300 rounds must have been
        // compared.
        Assert.True(compared > 100);
    }
}
