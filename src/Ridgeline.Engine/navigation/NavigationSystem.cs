using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// The world's navigation: the walkable grid, path searches and every navigation agent.
/// Reach it through <c>world.Navigation</c>. Agents' path requests are solved at once while
/// this frame's search budget lasts and queued for later frames after that, so one frame
/// never pays for a crowd of searches.
/// </summary>
public sealed class NavigationSystem : IEngineSystem
{
    private readonly World world;
    private readonly List<NavAgent> agents = new();
    private readonly List<NavAgent> queue = new();
    // How near its goal an agent must be for a crowd already standing there to stop it.
    private const float CrowdedGoal = 4f;

    // One look for a vantage tests rings a metre and a half wide, three places from each.
    private const float VantageRing = 1.5f;
    private const int VantagePerRing = 3;
    private const int VantageTries = 96;

    private readonly List<(Placement Body, float Radius)> bodies = new();
    private readonly Vector3[] vantageCandidates = new Vector3[VantageTries];
    private PathFinder? finder;
    private CoverSearch? coverSearch;
    private CoverSettings? coverWanted;
    // The spacing pass's buckets: agents hashed by the square of the x-z plane they stand in.
    private int[] bucketHead = new int[64];
    private int[] bucketNext = new int[32];
    private Vector3[] spaced = new Vector3[32];
    private int maxNodes = 20_000;
    private int spentThisFrame;

    internal NavigationSystem(World world) => this.world = world;

    /// <summary>The walkable grid, or null before one is baked or set.</summary>
    public NavGrid? Grid { get; private set; }

    /// <summary>Most cells one search may expand (the rest of the way is left as a partial path).</summary>
    public int MaxNodesPerSearch
    {
        get => maxNodes;
        set
        {
            maxNodes = Math.Max(1, value);
            if (finder != null) finder.MaxNodes = maxNodes;
        }
    }

    /// <summary>Cells all agents' searches may expand in one frame before further requests wait for the next.</summary>
    public int SearchBudgetPerFrame { get; set; } = 60_000;

    /// <summary>
    /// Agents closer than this fraction of their two radii together push each other apart each
    /// frame, so a crowd never stacks on one spot; 0 turns the spacing off.
    /// </summary>
    public float Spacing { get; set; } = 1f;

    /// <summary>Most an agent is pushed aside in one second, so spacing looks like a step, not a jump.</summary>
    public float SpacingSpeed { get; set; } = 3f;

    /// <summary>Path requests waiting for a later frame.</summary>
    public int PendingRequests => queue.Count;

    /// <summary>Live navigation agents.</summary>
    public IReadOnlyList<NavAgent> Agents => agents;

    /// <summary>Bakes the grid from the level's colliders that stay put, and uses it.</summary>
    public NavGrid Bake(NavGridSettings settings)
    {
        var grid = NavGrid.Bake(world.Physics, settings);
        SetGrid(grid);
        return grid;
    }

    /// <summary>Uses a grid built elsewhere (for example from a level's text map); null removes it.</summary>
    public void SetGrid(NavGrid? grid)
    {
        Grid = grid;
        finder = grid == null ? null : new PathFinder(grid) { MaxNodes = maxNodes };
    }

    /// <summary>Bakes the cover of the grid in use from the fixed solids now in the world, and keeps it with the grid.</summary>
    public CoverMap? BakeCover(CoverSettings? settings = null)
    {
        coverWanted = null;
        if (Grid == null) return null;
        return Grid.Cover = CoverMap.Bake(world.Physics, Grid, settings);
    }

    /// <summary>
    /// Bakes the grid's cover at the start of the next frame, unless it has some already: for a
    /// level switched on this frame, whose solids join the physics only as its objects come on.
    /// </summary>
    public void BakeCoverSoon(CoverSettings? settings = null) => coverWanted = settings ?? new CoverSettings();

    /// <summary>
    /// A place to fight from, fall back to or flank by (see <see cref="CoverPurpose"/>), chosen
    /// near the asker (a flank: round the threat) on the grid's cover map: the cheapest of a
    /// few candidates by the walk, how much of it the threat sees, crowding of the places in
    /// <paramref name="keepClearOf"/> and range, each checked with lines to the threat. False
    /// when the grid has no cover map or no place passes.
    /// </summary>
    public bool FindCover(in CoverRequest request, ReadOnlySpan<Vector3> keepClearOf, out CoverSpot spot)
    {
        spot = default;
        if (Grid?.Cover is not { } cover || finder == null) return false;
        coverSearch ??= new CoverSearch(world.Physics);
        return coverSearch.Find(Grid, cover, finder, in request, keepClearOf, out spot);
    }

    /// <summary>Finds a path at once, outside any agent; see <see cref="PathFinder.FindPath"/>.</summary>
    public PathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (finder == null) return PathStatus.None;
        var status = finder.FindPath(from, to, corners);
        spentThisFrame += finder.LastExpanded;
        return status;
    }

    /// <summary>
    /// For an agent at <paramref name="from"/> whose <paramref name="target"/> stands out of
    /// reach: the reachable place nearest the target from which a line at
    /// <paramref name="eyeHeight"/> above the ground to the target meets none of the level's
    /// fixed solids on <paramref name="sightMask"/>. Tests a few places from each ring of a metre
    /// and a half round the target, the shortest walks first, out to <paramref name="reach"/>
    /// beyond the nearest reachable place (at most 96 lines); false when none has a clear line.
    /// </summary>
    public bool TryFindVantage(Vector3 from, Vector3 target, float eyeHeight, int sightMask, float reach, out Vector3 place)
    {
        place = from;
        if (finder == null) return false;
        var count = finder.ReachableNear(from, target, reach, VantageRing, VantagePerRing, vantageCandidates);
        for (var i = 0; i < count; i++)
        {
            var eye = vantageCandidates[i] + new Vector3(0f, eyeHeight, 0f);
            var line = target - eye;
            var length = line.Length();
            if (length < 1e-3f || !world.Physics.RaycastStatic(eye, line / length, length, sightMask, out _))
            {
                place = vantageCandidates[i];
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Makes agents keep at least <paramref name="radius"/> plus their own radius from
    /// <paramref name="body"/> (for example a character moved by its own controller, without an agent).
    /// </summary>
    public void KeepClearOf(Placement body, float radius)
    {
        for (var i = 0; i < bodies.Count; i++)
            if (bodies[i].Body == body) return;
        bodies.Add((body, radius));
    }

    /// <summary>Stops agents keeping clear of <paramref name="body"/>.</summary>
    public void StopKeepingClearOf(Placement body)
    {
        for (var i = bodies.Count - 1; i >= 0; i--)
            if (bodies[i].Body == body) bodies.RemoveAt(i);
    }

    /// <summary>True when the position stands on a walkable cell of the grid.</summary>
    public bool IsOnGrid(Vector3 position, float heightTolerance = 1f) => Grid != null && Grid.IsOnGrid(position, heightTolerance);

    void IEngineSystem.BeginFrame()
    {
        spentThisFrame = 0;
        if (coverWanted != null && Grid != null && Grid.Cover == null) BakeCover(coverWanted);
        coverWanted = null;
    }

    void IEngineSystem.Frame(float frameTime)
    {
        var served = 0;
        while (served < queue.Count && spentThisFrame < SearchBudgetPerFrame)
        {
            var agent = queue[served++];
            if (agent.waitingInQueue) Solve(agent);
        }
        if (served > 0) queue.RemoveRange(0, served);
        for (var i = 0; i < agents.Count; i++) agents[i].Advance(Grid, frameTime);
        if (Grid != null && Spacing > 0f && frameTime > 0f) KeepApart(Grid, frameTime);
    }

    // Pushes overlapping agents apart, half the overlap each, and out of the bodies they keep
    // clear of. Agents are hashed into squares as wide as the largest spacing, so each looks
    // only at its own and the eight squares round it: the cost grows with the crowd, not its square.
    private void KeepApart(NavGrid grid, float dt)
    {
        var n = agents.Count;
        var widest = 0f;
        for (var i = 0; i < n; i++) widest = MathF.Max(widest, agents[i].Radius);
        var square = 2f * widest * Spacing;
        if (square <= 1e-4f) return;
        if (spaced.Length < n)
        {
            spaced = new Vector3[n * 2];
            bucketNext = new int[n * 2];
        }
        if (bucketHead.Length < n * 2) bucketHead = new int[int.Max(64, (int)BitOperations.RoundUpToPowerOf2((uint)n * 2))];
        Array.Fill(bucketHead, -1);
        var mask = bucketHead.Length - 1;
        for (var i = 0; i < n; i++)
        {
            var p = agents[i].Placement.Position;
            spaced[i] = p;
            var b = Bucket((int)MathF.Floor(p.X / square), (int)MathF.Floor(p.Z / square)) & mask;
            bucketNext[i] = bucketHead[b];
            bucketHead[b] = i;
        }

        for (var i = 0; i < n; i++)
        {
            var a = agents[i];
            if (!a.IsLive) continue;
            var p = spaced[i];
            var push = Vector2.Zero;
            var arrived = false;
            var sx = (int)MathF.Floor(p.X / square);
            var sz = (int)MathF.Floor(p.Z / square);
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                    for (var j = bucketHead[Bucket(sx + dx, sz + dz) & mask]; j >= 0; j = bucketNext[j])
                    {
                        if (j == i) continue;
                        var o = spaced[j];
                        // Far squares can share a bucket; only true neighbours count.
                        if ((int)MathF.Floor(o.X / square) != sx + dx || (int)MathF.Floor(o.Z / square) != sz + dz) continue;
                        if (MathF.Abs(o.Y - p.Y) > 1.5f) continue;
                        var apart = Away(p, o, (a.Radius + agents[j].Radius) * Spacing, i, j);
                        if (apart == Vector2.Zero) continue;
                        push += apart * 0.5f;
                        // Pressed against one standing, or bound for the same spot, nearer the goal:
                        // the goal is taken, so stop here rather than shove into the crowd round it.
                        var other = agents[j];
                        if (a.HasPath && a.RemainingDistance < CrowdedGoal &&
                            (!other.HasPath || Mathx.FlatDistance(other.Destination, a.Destination) < a.Radius) &&
                            Mathx.FlatDistance(o, a.Destination) < Mathx.FlatDistance(p, a.Destination))
                            arrived = true;
                    }
            for (var k = 0; k < bodies.Count; k++)
            {
                var (body, radius) = bodies[k];
                if (!body.Object.Active) continue;
                var o = body.Position;
                if (MathF.Abs(o.Y - p.Y) > 2f) continue;
                var berth = (a.Radius + radius) * Spacing;
                var clear = Away(p, o, berth, i, -1);
                if (clear == Vector2.Zero) continue;
                push += clear;
                // Bound for the body's own spot: stop at its berth. Bound past it: walk round it,
                // or one coming straight on would stand pressed against it for good.
                if (!a.HasPath) continue;
                if (a.RemainingDistance < CrowdedGoal && Mathx.FlatDistance(o, a.Destination) < berth + a.Radius &&
                    Mathx.FlatDistance(o, a.Destination) < Mathx.FlatDistance(p, a.Destination))
                    arrived = true;
                else
                    push += RoundBody(clear, a.Velocity) * dt;
            }
            if (arrived) a.ResetPath();
            if (push == Vector2.Zero) continue;
            // At least as fast as the agent walks, or one walking into another would win.
            var most = MathF.Max(SpacingSpeed, a.Speed) * dt;
            var length = push.Length();
            if (length > most) push *= most / length;
            // Never pushed off the walkable cells: against a wall the push slides along it, and
            // pinned in a corner it goes round, or one pressed between a body and a wall would
            // stand inside the body for good.
            if (!TryPushTo(grid, p, push, out var next)) continue;
            next.Y += a.BaseOffset;
            a.Placement.Position = next;
        }
    }

    private static bool TryPushTo(NavGrid grid, Vector3 p, Vector2 push, out Vector3 next)
    {
        var side = new Vector2(-push.Y, push.X);
        ReadOnlySpan<Vector2> tries = [push, new Vector2(push.X, 0f), new Vector2(0f, push.Y), side, -side];
        foreach (var step in tries)
        {
            if (step == Vector2.Zero) continue;
            next = new Vector3(p.X + step.X, p.Y, p.Z + step.Y);
            if (!grid.TryGetCell(next, out var cx, out var cz) || !grid.IsWalkable(cx, cz)) continue;
            next.Y = grid.HeightAt(cx, cz);
            return true;
        }
        next = p;
        return false;
    }

    // The step sideways round a body that an agent walking at `velocity` presses into (`clear`
    // points out of the body): its walking speed along the body's edge, on the side it already
    // leans to; zero when it walks away from the body.
    private static Vector2 RoundBody(Vector2 clear, Vector3 velocity)
    {
        var heading = new Vector2(velocity.X, velocity.Z);
        var outward = Vector2.Normalize(clear);
        if (Vector2.Dot(heading, outward) >= 0f) return Vector2.Zero;
        var along = new Vector2(-outward.Y, outward.X);
        if (Vector2.Dot(along, heading) < 0f) along = -along;
        return along * heading.Length();
    }

    // How far, and which way, p must move to stand `apart` from o on the x-z plane.
    // Two on the very same spot part along a direction fixed by their order.
    private static Vector2 Away(Vector3 p, Vector3 o, float apart, int i, int j)
    {
        var d = new Vector2(p.X - o.X, p.Z - o.Z);
        var dist = d.Length();
        if (dist >= apart) return Vector2.Zero;
        if (dist < 1e-4f)
        {
            var angle = (j < 0 ? i : Math.Min(i, j)) * 2.399963f + (j >= 0 && j < i ? MathF.PI : 0f);
            return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * apart;
        }
        return d / dist * (apart - dist);
    }


    private static int Bucket(int x, int z) => (x * 73856093) ^ (z * 19349663);

    internal void Add(NavAgent agent) => agents.Add(agent);

    internal void Remove(NavAgent agent)
    {
        agents.Remove(agent);
        agent.waitingInQueue = false;
    }

    // Solves now while the frame's budget lasts; otherwise the agent waits its turn.
    internal void Request(NavAgent agent)
    {
        if (spentThisFrame < SearchBudgetPerFrame)
        {
            agent.waitingInQueue = false;
            Solve(agent);
            return;
        }
        if (agent.waitingInQueue) return;
        agent.waitingInQueue = true;
        queue.Add(agent);
    }

    private void Solve(NavAgent agent)
    {
        agent.waitingInQueue = false;
        if (finder == null || !agent.IsAlive)
        {
            agent.PathSolved(PathStatus.None);
            return;
        }
        var status = finder.FindPath(agent.Placement.Position, agent.Destination, agent.corners);
        spentThisFrame += finder.LastExpanded;
        agent.PathSolved(status);
    }
}
