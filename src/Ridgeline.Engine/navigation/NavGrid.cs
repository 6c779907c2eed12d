using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>How a walkable grid is laid out and baked.</summary>
public sealed class NavGridSettings
{
    /// <summary>Lowest corner of the region (x, z; y is the lowest ground looked for).</summary>
    public Vector3 Min { get; init; }

    /// <summary>Highest corner of the region (x, z; y is where the downward probes start).</summary>
    public Vector3 Max { get; init; }

    /// <summary>Edge of one square cell in world units.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>How far agents keep from obstacles; cells closer to one are blocked.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Head room an agent needs above the ground.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Largest rise between neighbouring cells that an agent walks up.</summary>
    public float MaxClimb { get; init; } = 0.4f;

    /// <summary>Steepest ground, in degrees, that still counts as walkable.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>Layers whose colliders are ground or obstacles for baking.</summary>
    public int LayerMask { get; init; } = Layers.All;

    internal (int width, int depth) CellCounts()
    {
        var size = CellSize > 1e-3f && float.IsFinite(CellSize) ? CellSize : throw new ArgumentException("The cell size must be a positive number.");
        var w = (int)MathF.Ceiling((Max.X - Min.X) / size);
        var d = (int)MathF.Ceiling((Max.Z - Min.Z) / size);
        if (w <= 0 || d <= 0) throw new ArgumentException("The region must have a positive width and depth.");
        if ((long)w * d > 16_000_000) throw new ArgumentException("The region holds too many cells; use larger cells.");
        return (w, d);
    }
}

/// <summary>
/// The walkable grid agents move over: square cells on the x-z plane, each walkable or
/// blocked, with the height of its ground. Baked from the level's colliders or built from a
/// caller's map; obstacles are already grown by the agent radius, so a path that keeps to
/// walkable cells keeps the agent clear of walls.
/// </summary>
public sealed class NavGrid
{
    private readonly bool[] walkable;
    private readonly float[] heights;

    private NavGrid(Vector3 origin, float cellSize, int width, int depth, float maxClimb)
    {
        Origin = new Vector3(origin.X, 0f, origin.Z);
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        MaxClimb = maxClimb;
        walkable = new bool[width * depth];
        heights = new float[width * depth];
    }

    /// <summary>World x and z of the grid's lowest corner.</summary>
    public Vector3 Origin { get; }

    /// <summary>Edge of one cell.</summary>
    public float CellSize { get; }

    /// <summary>Cells along x.</summary>
    public int Width { get; }

    /// <summary>Cells along z.</summary>
    public int Depth { get; }

    /// <summary>Largest rise between neighbouring cells that agents walk up.</summary>
    public float MaxClimb { get; }

    /// <summary>Number of walkable cells.</summary>
    public int WalkableCount { get; private set; }

    /// <summary>Which way each cell beside a solid gives cover; null until baked (<see cref="NavigationSystem.BakeCover"/>).</summary>
    public CoverMap? Cover { get; set; }

    /// <summary>
    /// Bakes a grid from the colliders that stay put in <paramref name="physics"/>: a cell is
    /// walkable where a downward probe finds ground no steeper than the slope limit and an
    /// upright capsule of the agent's size stands there without touching anything. Triggers
    /// and moving colliders are ignored.
    /// </summary>
    public static NavGrid Bake(PhysicsSystem physics, NavGridSettings settings)
    {
        var (w, d) = settings.CellCounts();
        var grid = new NavGrid(settings.Min, settings.CellSize, w, d, settings.MaxClimb);
        var cosSlope = MathF.Cos(Math.Clamp(settings.MaxSlope, 0f, 90f) * MathF.PI / 180f);
        var top = settings.Max.Y;
        var reach = MathF.Max(0f, settings.Max.Y - settings.Min.Y);
        var r = MathF.Max(0.01f, settings.AgentRadius);
        var climb = MathF.Max(0f, settings.MaxClimb);
        var low = climb + r + 0.01f;
        var high = MathF.Max(low, settings.AgentHeight - r);
        for (var z = 0; z < d; z++)
            for (var x = 0; x < w; x++)
            {
                var c = grid.CellCenter(x, z);
                if (!physics.RaycastStatic(new Vector3(c.X, top, c.Z), -Vector3.UnitY, reach, settings.LayerMask, out var hit)) continue;
                if (hit.Normal.Y < cosSlope) continue;
                var h = hit.Point.Y;
                grid.heights[x + z * w] = h;
                var bottom = new Vector3(c.X, h + low, c.Z);
                var head = new Vector3(c.X, h + high, c.Z);
                if (physics.OverlapCapsuleStatic(bottom, head, r, settings.LayerMask)) continue;
                grid.walkable[x + z * w] = true;
            }
        grid.Count();
        return grid;
    }

    /// <summary>
    /// Builds a grid from a map: <paramref name="isWalkable"/> is asked once per cell with the
    /// cell centre (y = 0), and <paramref name="groundHeight"/>, when given, for its ground
    /// height. Cells within the agent radius of a blocked cell, or of the map's edge, are blocked too.
    /// </summary>
    public static NavGrid FromMap(NavGridSettings settings, Func<Vector3, bool> isWalkable, Func<Vector3, float>? groundHeight = null)
    {
        var (w, d) = settings.CellCounts();
        var grid = new NavGrid(settings.Min, settings.CellSize, w, d, settings.MaxClimb);
        var open = new bool[w * d];
        for (var z = 0; z < d; z++)
            for (var x = 0; x < w; x++)
            {
                var c = grid.CellCenter(x, z);
                open[x + z * w] = isWalkable(c);
                grid.heights[x + z * w] = groundHeight?.Invoke(c) ?? 0f;
            }
        // Grow the blocked cells by the agent radius (a cell is kept when its centre is at least
        // the radius away from every blocked cell's edge).
        var reach = (int)MathF.Floor(settings.AgentRadius / settings.CellSize + 0.5f);
        for (var z = 0; z < d; z++)
            for (var x = 0; x < w; x++)
                grid.walkable[x + z * w] = open[x + z * w] && Clear(open, w, d, x, z, reach);
        grid.Count();
        return grid;
    }

    /// <summary>Whether the cell is walkable; cells outside the grid are not.</summary>
    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && walkable[x + z * Width];

    /// <summary>Ground height of a cell.</summary>
    public float HeightAt(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth ? heights[x + z * Width] : 0f;

    /// <summary>Marks a cell walkable or blocked (doors, scripted changes).</summary>
    public void SetWalkable(int x, int z, bool value)
    {
        if (x < 0 || z < 0 || x >= Width || z >= Depth || walkable[x + z * Width] == value) return;
        walkable[x + z * Width] = value;
        WalkableCount += value ? 1 : -1;
        Version++;
    }

    /// <summary>The cell that holds a world position (its x and z); false outside the grid.</summary>
    public bool TryGetCell(Vector3 position, out int x, out int z)
    {
        var fx = (position.X - Origin.X) / CellSize;
        var fz = (position.Z - Origin.Z) / CellSize;
        x = (int)MathF.Floor(fx);
        z = (int)MathF.Floor(fz);
        return float.IsFinite(fx) && float.IsFinite(fz) && x >= 0 && z >= 0 && x < Width && z < Depth;
    }

    /// <summary>The world centre of a cell, at its ground height.</summary>
    public Vector3 CellCenter(int x, int z) =>
        new(Origin.X + (x + 0.5f) * CellSize, HeightAt(x, z), Origin.Z + (z + 0.5f) * CellSize);

    /// <summary>True when the position lies over a walkable cell and within <paramref name="heightTolerance"/> of its ground.</summary>
    public bool IsOnGrid(Vector3 position, float heightTolerance = 1f) =>
        TryGetCell(position, out var x, out var z) && IsWalkable(x, z) && MathF.Abs(position.Y - HeightAt(x, z)) <= heightTolerance;

    /// <summary>The nearest walkable cell centre within <paramref name="maxDistance"/> of a position (measured on the x-z plane).</summary>
    public bool TryFindNearest(Vector3 position, float maxDistance, out Vector3 onGrid)
    {
        onGrid = position;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Z)) return false;
        var cx = (int)MathF.Floor((position.X - Origin.X) / CellSize);
        var cz = (int)MathF.Floor((position.Z - Origin.Z) / CellSize);
        if (IsWalkable(cx, cz))
        {
            onGrid = new Vector3(position.X, HeightAt(cx, cz), position.Z);
            return true;
        }
        var rings = (int)MathF.Ceiling(MathF.Max(0f, maxDistance) / CellSize);
        var best = float.MaxValue;
        for (var ring = 1; ring <= rings; ring++)
        {
            for (var dz = -ring; dz <= ring; dz++)
                for (var dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring) continue;
                    if (!IsWalkable(cx + dx, cz + dz)) continue;
                    var c = CellCenter(cx + dx, cz + dz);
                    var dist = new Vector2(c.X - position.X, c.Z - position.Z).LengthSquared();
                    if (dist < best && dist <= maxDistance * maxDistance)
                    {
                        best = dist;
                        onGrid = c;
                    }
                }
            if (best < float.MaxValue) return true;
        }
        return false;
    }

    /// <summary>
    /// True when an agent can walk straight from <paramref name="from"/> to <paramref name="to"/>:
    /// every cell the line crosses is walkable and no rise between them exceeds the climb.
    /// </summary>
    public bool IsLineWalkable(Vector3 from, Vector3 to)
    {
        if (!TryGetCell(from, out var x, out var z) || !TryGetCell(to, out var ex, out var ez)) return false;
        if (!IsWalkable(x, z)) return false;
        var ox = (from.X - Origin.X) / CellSize;
        var oz = (from.Z - Origin.Z) / CellSize;
        var dx = (to.X - Origin.X) / CellSize - ox;
        var dz = (to.Z - Origin.Z) / CellSize - oz;
        var sx = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        var sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        var tdx = sx != 0 ? MathF.Abs(1f / dx) : float.MaxValue;
        var tdz = sz != 0 ? MathF.Abs(1f / dz) : float.MaxValue;
        var tmx = sx > 0 ? (x + 1 - ox) * tdx : sx < 0 ? (ox - x) * tdx : float.MaxValue;
        var tmz = sz > 0 ? (z + 1 - oz) * tdz : sz < 0 ? (oz - z) * tdz : float.MaxValue;
        var guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            var h = HeightAt(x, z);
            if (MathF.Abs(tmx - tmz) < 1e-6f)
            {
                // Through a corner exactly: both side cells must be open, or the line squeezes past a wall.
                if (!Step(x + sx, z, h) || !Step(x, z + sz, h)) return false;
                x += sx;
                z += sz;
                tmx += tdx;
                tmz += tdz;
            }
            else if (tmx < tmz)
            {
                x += sx;
                tmx += tdx;
            }
            else
            {
                z += sz;
                tmz += tdz;
            }
            if (!Step(x, z, h)) return false;
        }
        return x == ex && z == ez;
    }

    // Bumped by every change, so searches know to rebuild what they derived from the cells.
    internal int Version { get; private set; }

    internal bool WalkableIndex(int i) => walkable[i];

    internal float HeightIndex(int i) => heights[i];

    private bool Step(int x, int z, float fromHeight) => IsWalkable(x, z) && MathF.Abs(HeightAt(x, z) - fromHeight) <= MaxClimb;

    private static bool Clear(bool[] open, int w, int d, int x, int z, int reach)
    {
        for (var dz = -reach; dz <= reach; dz++)
            for (var dx = -reach; dx <= reach; dx++)
            {
                var nx = x + dx;
                var nz = z + dz;
                if (nx < 0 || nz < 0 || nx >= w || nz >= d)
                {
                    if (reach > 0) return false;
                    continue;
                }
                if (!open[nx + nz * w]) return false;
            }
        return true;
    }

    private void Count()
    {
        var n = 0;
        foreach (var b in walkable)
            if (b) n++;
        WalkableCount = n;
    }
}
