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
    private PathFinder? finder;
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

    /// <summary>Finds a path at once, outside any agent; see <see cref="PathFinder.FindPath"/>.</summary>
    public PathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (finder == null) return PathStatus.None;
        var status = finder.FindPath(from, to, corners);
        spentThisFrame += finder.LastExpanded;
        return status;
    }

    /// <summary>True when the position stands on a walkable cell of the grid.</summary>
    public bool IsOnGrid(Vector3 position, float heightTolerance = 1f) => Grid != null && Grid.IsOnGrid(position, heightTolerance);

    void IEngineSystem.BeginFrame() => spentThisFrame = 0;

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
    }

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
