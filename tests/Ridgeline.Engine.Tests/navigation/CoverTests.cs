/*
 * Checks the cover map baked over a navigation grid and the searches that pick places to hide and
 * fire from. Yard builds a floor, the boxes in Solids and a grid whose blocked cells come from the
 * same boxes, so physics and navigation agree. A test then fills a request, mostly through Fight,
 * runs FindCover and judges the returned spot from outside with Blocked, a physics line test. The
 * grid has to be set before cover is baked, because the map hangs on the grid.
 */
using System.Numerics;

namespace Ridgeline.Engine.Tests.Navigation;

// The cover map baked from a yard's solids, and the searches for places to fight from.
public sealed class CoverTests
{
    private const float Cell = 0.5f;
    private static readonly Vector3 Up = Vector3.UnitY;

    // A 30 m yard: sandbags (1.1 m) across x -3..3 at z 5 and again at z -3, a wall (2.6 m) across x 10..14 at z 5.
    private static readonly (Vector3 Centre, Vector3 Size)[] Solids =
    [
        (new Vector3(0f, 0.55f, 5f), new Vector3(6f, 1.1f, 0.6f)),
        (new Vector3(0f, 0.55f, -3f), new Vector3(6f, 1.1f, 0.6f)),
        (new Vector3(12f, 1.3f, 5f), new Vector3(4f, 2.6f, 0.6f)),
    ];

    private static World Yard(bool bake = true)
    {
        var world = TestWorld.Create();
        Box(world, new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
        foreach (var (centre, size) in Solids) Box(world, centre, size);
        world.Navigation.SetGrid(NavGrid.FromMap(
            new NavGridSettings { Min = new Vector3(-15f, 0f, -15f), Max = new Vector3(20f, 3f, 20f), CellSize = Cell, AgentRadius = 0.4f },
            static p => !InSolid(p)));
        if (bake) world.Navigation.BakeCover();
        return world;
    }

    private static void Box(World world, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject(world, "Solid");
        o.Placement.Position = centre;
        o.Add<BoxCollider>().Size = size;
    }

    /// <summary>
    /// For p at a cell's centre, true when the cell's square overlaps a solid's footprint. The
    /// sandbags at z 5 are 0.6 deep, so half of 0.6 + 0.5 blocks centres within 0.55: 4.75 is
    /// blocked, 4.25 is not. The agent radius is left to the grid settings.
    /// </summary>
    private static bool InSolid(Vector3 p)
    {
        foreach (var (c, s) in Solids)
            if (MathF.Abs(p.X - c.X) < (s.X + Cell) * 0.5f && MathF.Abs(p.Z - c.Z) < (s.Z + Cell) * 0.5f) return true;
        return false;
    }

    private static bool Blocked(World world, Vector3 from, Vector3 to) =>
        world.Physics.Linecast(from, to, layerMask: 1);

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// The 1.1 m sandbags cover crouching only, while the 2.6 m wall covers standing as well. Each
    /// case asks for one direction, since a cell is covered toward its solid and not away from it.
    /// </summary>
    public static TheoryData<string, float, float, int, bool, bool> Cells => new()
    {
        // name, cell x, cell z, direction (0 east, 2 north, 4 west, 6 south), crouched, standing
        { "south of the sandbags, toward them", 0.25f, 3.75f, 2, true, false },
        { "south of the sandbags, away from them", 0.25f, 3.75f, 6, false, false },
        { "north of the sandbags, toward them", 0.25f, 6.25f, 6, true, false },
        { "south of the wall, toward it", 12.25f, 3.75f, 2, true, true },
        { "beside the wall's west end, toward it", 9.25f, 5.25f, 0, true, true },
        { "open ground", 0.25f, -8.25f, 2, false, false },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void A_cell_beside_a_solid_knows_which_way_it_covers_crouched_and_standing(string name, float x, float z, int direction, bool crouched, bool standing)
    {
        var world = Yard();
        var grid = world.Navigation.Grid!;
        var cover = grid.Cover!;
        Assert.True(grid.TryGetCell(new Vector3(x, 0f, z), out var cx, out var cz), name);
        Assert.True(grid.IsWalkable(cx, cz), name);
        // Each mask holds one bit per direction, and the shift binds tighter than the and: north,
        // direction 2, reads bit 2.
        Assert.Equal(crouched, (cover.CrouchedCover(cx, cz) >> direction & 1) == 1);
        Assert.Equal(standing, (cover.StandingCover(cx, cz) >> direction & 1) == 1);
    }

    [Fact]
    public void Behind_low_cover_the_place_hides_a_crouching_soldier_who_fires_by_standing_up()
    {
        var world = Yard();
        var threat = new Vector3(0f, 0f, 15f);
        var ask = Fight(from: new Vector3(0f, 0f, -1.5f), threat);

        Assert.True(world.Navigation.FindCover(in ask, ReadOnlySpan<Vector3>.Empty, out var spot));
        Assert.True(spot.Hidden && spot.Line && !spot.StepOut, Describe(spot));
        Assert.Equal(spot.Hide, spot.FireFrom);
        // The sandbags' near face is at z 4.7, so the place must lie just south of it.
        Assert.InRange(spot.Hide.Z, 3.5f, 4.7f);
        // Checked from the outside: hidden crouched, seen standing.
        Assert.True(Blocked(world, ask.ThreatEye, spot.Hide + Up * 0.9f));
        Assert.False(Blocked(world, spot.Hide + Up * 1.55f, ask.ThreatAim));
    }

    [Fact]
    public void Behind_a_wall_the_soldier_crouches_at_its_end_and_steps_out_to_fire()
    {
        var world = Yard();
        var ask = Fight(from: new Vector3(12f, 0f, 1f), new Vector3(12f, 0f, 15f));

        Assert.True(world.Navigation.FindCover(in ask, ReadOnlySpan<Vector3>.Empty, out var spot));
        // The wall is taller than a standing soldier, so standing up gives no line; the spot needs
        // a separate firing place, here 0.4 to 1.6 m aside.
        Assert.True(spot.Hidden && spot.Line && spot.StepOut, Describe(spot));
        Assert.InRange(Flat(spot.Hide, spot.FireFrom), 0.4f, 1.6f);
        Assert.True(Blocked(world, ask.ThreatEye, spot.Hide + Up * 1.55f), "the wall hides it standing where it crouches");
        Assert.False(Blocked(world, spot.FireFrom + Up * 1.55f, ask.ThreatAim), "a line from the step out");
    }

    [Fact]
    public void A_comrades_place_is_left_to_him_and_the_next_is_kept_apart()
    {
        var world = Yard();
        var ask = Fight(from: new Vector3(0f, 0f, -1.5f), new Vector3(0f, 0f, 15f));
        world.Navigation.FindCover(in ask, ReadOnlySpan<Vector3>.Empty, out var first);

        // The span lists places already taken. The second spot must keep its distance and still be
        // hidden with a line, so a taken place does not lower what counts as cover.
        Assert.True(world.Navigation.FindCover(in ask, [first.Hide], out var second));
        Assert.True(Flat(first.Hide, second.Hide) >= 1.5f, $"{Flat(first.Hide, second.Hide):0.00} m apart");
        Assert.True(second.Hidden && second.Line);
    }

    [Fact]
    public void Falling_back_goes_to_cover_further_from_the_threat()
    {
        var world = Yard();
        var from = new Vector3(0.25f, 0f, 3.75f);
        var threat = new Vector3(0f, 0f, 15f);
        var ask = Fight(from, threat);
        // Only the purpose changes; the distance limits from Fight stay in the request. South of
        // the sandbags at z -3 is about 19 m from the threat, against 11.25 m at the start.
        ask.Purpose = CoverPurpose.FallBack;

        Assert.True(world.Navigation.FindCover(in ask, ReadOnlySpan<Vector3>.Empty, out var spot));
        Assert.True(Flat(spot.Hide, threat) >= Flat(from, threat) + 3f);
        Assert.True(Blocked(world, ask.ThreatEye, spot.Hide + Up * 0.9f));
    }

    [Fact]
    public void A_flank_ends_round_the_threats_cover_with_a_line_to_it()
    {
        var world = Yard();
        // The threat crouches south of the wall; the asker is north of it, where the wall hides the threat.
        var threat = new Vector3(12f, 0f, 4.2f);
        var from = new Vector3(12f, 0f, 9f);
        var ask = new CoverRequest
        {
            Purpose = CoverPurpose.Flank, From = from, Near = from, ThreatEye = threat + Up * 1f, ThreatAim = threat + Up * 0.45f,
            Radius = 12f, MinThreatDistance = 4f, MaxThreatDistance = 12f,
        };
        Assert.True(Blocked(world, from + Up * 1.55f, ask.ThreatAim));

        Assert.True(world.Navigation.FindCover(in ask, ReadOnlySpan<Vector3>.Empty, out var spot));
        Assert.False(Blocked(world, spot.Hide + Up * 1.55f, ask.ThreatAim), "a line to the threat from the flank");
        // The cosine of the angle at the threat between the asker and the spot. Below 0.64 means
        // at least about 50 degrees round; the asker's own direction would give 1.
        var side = Vector2.Dot(Vector2.Normalize(new Vector2(from.X - threat.X, from.Z - threat.Z)), Vector2.Normalize(new Vector2(spot.Hide.X - threat.X, spot.Hide.Z - threat.Z)));
        Assert.True(side < 0.64f, "round the threat, not on the asker's side");
    }

    [Fact]
    public void Without_a_cover_map_there_is_no_place_and_a_soon_bake_waits_for_the_next_frame()
    {
        var world = Yard(bake: false);
        var ask = Fight(from: new Vector3(0f, 0f, -1.5f), new Vector3(0f, 0f, 15f));
        Assert.False(world.Navigation.FindCover(in ask, ReadOnlySpan<Vector3>.Empty, out _));

        world.Navigation.BakeCoverSoon();
        // The soon bake only queues the work: the map is still null right after the call and
        // appears with the next step.
        Assert.Null(world.Navigation.Grid!.Cover);
        world.Step(TestWorld.Frame);
        Assert.NotNull(world.Navigation.Grid!.Cover);
        Assert.True(world.Navigation.FindCover(in ask, ReadOnlySpan<Vector3>.Empty, out _));
    }

    private static string Describe(in CoverSpot s) =>
        $"hide {s.Hide} fire from {s.FireFrom} hidden {s.Hidden} line {s.Line} step out {s.StepOut} cost {s.Cost:0.0}";

    /// <summary>
    /// Heights count from the threat's ground point. The tests judge hiding against the eye at 1.6
    /// m and the line of fire against the aim point at 0.45 m, so a firing line must reach low on
    /// the threat.
    /// </summary>
    private static CoverRequest Fight(Vector3 from, Vector3 threat) => new()
    {
        Purpose = CoverPurpose.Fight, From = from, Near = from, ThreatEye = threat + Up * 1.6f, ThreatAim = threat + Up * 0.45f,
        Radius = 12f, MinThreatDistance = 5f, MaxThreatDistance = 20f,
    };
}
