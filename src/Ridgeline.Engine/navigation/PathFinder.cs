using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ridgeline.Engine;

/// <summary>How a path search ended.</summary>
public enum PathStatus
{
    /// <summary>No path: the goal is walled off, or start or goal lie off the grid.</summary>
    None,

    /// <summary>The path reaches the goal.</summary>
    Complete,

    /// <summary>
    /// The path stops short of the goal: the goal cannot be reached from the start, so the path
    /// leads to the reachable cell nearest it, or the search hit its node cap and the path leads
    /// to the explored cell nearest the goal.
    /// </summary>
    Partial,
}

/// <summary>
/// A* over a <see cref="NavGrid"/> with eight neighbours (no squeezing diagonally past a
/// blocked corner), capped in the cells one search may expand, then pulled straight where
/// the grid allows. Buffers are kept between searches, so a search allocates nothing.
/// </summary>
public sealed class PathFinder
{
    private const float Diagonal = 1.41421356f;

    // The eight moves: four straight, then four diagonal.
    private static readonly int[] MoveX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] MoveZ = { 0, 0, 1, -1, 1, -1, 1, -1 };

    private readonly NavGrid grid;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly int[] heapPos;
    private readonly int[] heap;
    private readonly float[] heapKey;
    private readonly List<int> cells = new();
    private readonly List<Vector3> raw = new();
    private readonly byte[] moves;
    private readonly byte[] cameBy;
    private readonly int[] region;
    private readonly int[] moveOffset = new int[8];
    // For each straight move and cell: how many steps the run goes before a wall, and how many
    // to the first cell where a path may turn (0: none before the wall). Found with the moves,
    // so a run on even ground costs one look-up however long it is.
    private readonly ushort[][] runLength = new ushort[4][];
    private readonly ushort[][] turnAt = new ushort[4][];
    private int movesVersion = -1;
    // True when every step between walkable neighbours is within the climb, so steps differ only by length.
    private bool flat;
    private int generation;
    private int heapCount;

    /// <summary>Creates a search over <paramref name="grid"/>.</summary>
    public PathFinder(NavGrid grid)
    {
        this.grid = grid;
        var n = grid.Width * grid.Depth;
        cost = new float[n];
        parent = new int[n];
        seen = new int[n];
        heapPos = new int[n];
        heap = new int[n];
        heapKey = new float[n];
        moves = new byte[n];
        cameBy = new byte[n];
        region = new int[n];
        for (var k = 0; k < 8; k++) moveOffset[k] = MoveX[k] + MoveZ[k] * grid.Width;
        // Regions are labelled with the grid, so the first search pays nothing for them.
        BuildMoves();
    }

    /// <summary>Most cells one search may expand before it settles for a partial path.</summary>
    public int MaxNodes { get; set; } = 20_000;

    /// <summary>How far from the grid a start or goal may lie and still be moved onto the nearest walkable cell.</summary>
    public float SnapDistance { get; set; } = 1.5f;

    // Off only to compare the skipping search with the plain one.
    internal bool UseJumps { get; set; } = true;

    /// <summary>Cells expanded by the last search (on even ground, only the cells where a path may turn).</summary>
    public int LastExpanded { get; private set; }

    // Length over the cells of the last path found, before it was pulled straight.
    internal float LastCellLength { get; private set; }

    /// <summary>The grid searched.</summary>
    public NavGrid Grid => grid;

    // The connected area a cell lies in (0 for a blocked one): places a walk can reach share it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int RegionAt(int index)
    {
        if (movesVersion != grid.Version) BuildMoves();
        return region[index];
    }

    /// <summary>
    /// Finds a path from <paramref name="from"/> to <paramref name="to"/> and writes its
    /// corners into <paramref name="corners"/> (cleared first): the start, the turning points,
    /// and the goal (or, for a partial path, the nearest reachable cell).
    /// </summary>
    public PathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        LastExpanded = 0;
        LastCellLength = 0f;
        if (!grid.TryFindNearest(from, SnapDistance, out var start)) return PathStatus.None;
        if (!float.IsFinite(to.X) || !float.IsFinite(to.Z)) return PathStatus.None;
        if (movesVersion != grid.Version) BuildMoves();
        grid.TryGetCell(start, out var sx, out var sz);
        var w = grid.Width;
        var startIndex = sx + sz * w;
        // A goal walled off from the start (or far off the grid) is known from the region labels
        // at once; the walk then goes to the reachable cell nearest it instead.
        var reachable = grid.TryFindNearest(to, SnapDistance, out var goal);
        var gx = 0;
        var gz = 0;
        if (reachable)
        {
            grid.TryGetCell(goal, out gx, out gz);
            reachable = region[gx + gz * w] == region[startIndex];
        }
        if (!reachable)
        {
            (gx, gz) = NearestInRegion(to, region[startIndex]);
            goal = grid.CellCenter(gx, gz);
        }
        var goalIndex = gx + gz * w;
        var arrived = reachable ? PathStatus.Complete : PathStatus.Partial;
        if (startIndex == goalIndex)
        {
            corners.Add(start);
            corners.Add(reachable ? goal : start);
            return arrived;
        }
        if (++generation == int.MaxValue)
        {
            Array.Clear(seen);
            generation = 1;
        }
        heapCount = 0;
        var best = startIndex;
        var bestH = Heuristic(sx, sz, gx, gz);
        Open(startIndex, 0f, Key(0f, bestH), -1);
        var status = PathStatus.None;
        var atGoal = false;
        while (heapCount > 0)
        {
            var current = Pop();
            if (current == goalIndex)
            {
                status = arrived;
                atGoal = true;
                break;
            }
            if (++LastExpanded > MaxNodes)
            {
                status = PathStatus.Partial;
                break;
            }
            var cx = current % w;
            var cz = current / w;
            var h = Heuristic(cx, cz, gx, gz);
            if (h < bestH)
            {
                bestH = h;
                best = current;
            }
            var g = cost[current];
            var allowed = (uint)moves[current];
            if (flat && UseJumps)
            {
                // On even ground every step costs the same, so runs of cells are skipped to the
                // next cell where a shortest path could turn, and only those enter the open list.
                if (current != startIndex) allowed &= (uint)Pruned(cameBy[current]);
                while (allowed != 0)
                {
                    var k = BitOperations.TrailingZeroCount(allowed);
                    allowed &= allowed - 1;
                    var n = Jump(cx, cz, k, gx, gz);
                    if (n < 0) continue;
                    var nx = n % w;
                    var nz = n / w;
                    var ng = g + Heuristic(cx, cz, nx, nz);
                    if (seen[n] == generation)
                    {
                        if (ng >= cost[n] || heapPos[n] < 0) continue;
                        cost[n] = ng;
                        parent[n] = current;
                        cameBy[n] = (byte)k;
                        Decrease(n, Key(ng, Heuristic(nx, nz, gx, gz)));
                    }
                    else
                    {
                        Open(n, ng, Key(ng, Heuristic(nx, nz, gx, gz)), current);
                        cameBy[n] = (byte)k;
                    }
                }
                continue;
            }
            while (allowed != 0)
            {
                var k = BitOperations.TrailingZeroCount(allowed);
                allowed &= allowed - 1;
                var n = current + moveOffset[k];
                var ng = g + (k >= 4 ? Diagonal : 1f);
                if (seen[n] == generation)
                {
                    if (ng >= cost[n] || heapPos[n] < 0) continue; // closed cells keep their cost: the estimate is consistent
                    cost[n] = ng;
                    parent[n] = current;
                    Decrease(n, Key(ng, Heuristic(cx + MoveX[k], cz + MoveZ[k], gx, gz)));
                }
                else
                {
                    Open(n, ng, Key(ng, Heuristic(cx + MoveX[k], cz + MoveZ[k], gx, gz)), current);
                }
            }
        }
        if (status == PathStatus.None) return PathStatus.None;
        var end = atGoal ? goalIndex : best;
        LastCellLength = cost[end];
        cells.Clear();
        for (var c = end; c >= 0; c = parent[c]) cells.Add(c);
        raw.Clear();
        raw.Add(start);
        // Only the cells where the path turns can become corners; straight runs are skipped.
        for (var i = cells.Count - 2; i >= 1; i--)
            if (cells[i + 1] - cells[i] != cells[i] - cells[i - 1]) raw.Add(grid.CellCenter(cells[i] % w, cells[i] / w));
        raw.Add(end == goalIndex ? goal : grid.CellCenter(end % w, end / w));
        Smooth(raw, corners);
        return status;
    }

    /// <summary>
    /// Places reachable from <paramref name="from"/> round the reachable cell nearest
    /// <paramref name="goal"/>, in rings of <paramref name="spacing"/> outward from the goal up
    /// to <paramref name="reach"/> beyond that nearest cell: the nearest cell first, then from
    /// each ring the <paramref name="perRing"/> cells nearest <paramref name="from"/> (the
    /// shortest walks). Writes up to <paramref name="into"/>'s length of cell centres and
    /// returns how many; none when the start is off the grid.
    /// </summary>
    public int ReachableNear(Vector3 from, Vector3 goal, float reach, float spacing, int perRing, Span<Vector3> into)
    {
        if (into.Length == 0 || perRing < 1 || !float.IsFinite(goal.X) || !float.IsFinite(goal.Z)) return 0;
        if (!grid.TryFindNearest(from, SnapDistance, out var start)) return 0;
        if (movesVersion != grid.Version) BuildMoves();
        var w = grid.Width;
        var size = grid.CellSize;
        grid.TryGetCell(start, out var sx, out var sz);
        var label = region[sx + sz * w];
        var (nx, nz) = NearestInRegion(goal, label);
        var fx = (goal.X - grid.Origin.X) / size;
        var fz = (goal.Z - grid.Origin.Z) / size;
        var near = MathF.Sqrt(Sq(nx + 0.5f - fx) + Sq(nz + 0.5f - fz));
        var ring = MathF.Max(size, spacing) / size;
        // At most 256 rings are looked at.
        var far = near + MathF.Min(MathF.Max(0f, reach) / size, 255f * ring);
        // Every second cell or so is enough to find a line past a wall or a tower's edge.
        var stride = Math.Max(1, (int)MathF.Round(ring * 0.5f));
        var span = (int)MathF.Ceiling(far);
        var cx = (int)MathF.Floor(fx);
        var cz = (int)MathF.Floor(fz);
        var rings = Math.Min(256, (int)MathF.Floor((far - near) / ring) + 1);
        // The open list's buffer is free between searches: the cells are laid out in it ring by ring.
        Span<int> ringStart = stackalloc int[rings + 1];
        Span<int> cursor = stackalloc int[rings];
        ringStart.Clear();
        // Only cells on the stride are looked at: the square starts at its first multiple.
        var x0 = FirstOnStride(Math.Max(0, cx - span), stride);
        var x1 = Math.Min(w - 1, cx + span);
        var z0 = FirstOnStride(Math.Max(0, cz - span), stride);
        var z1 = Math.Min(grid.Depth - 1, cz + span);
        for (var pass = 0; pass < 2; pass++)
        {
            for (var z = z0; z <= z1; z += stride)
            {
                for (var x = x0; x <= x1; x += stride)
                {
                    if (region[x + z * w] != label || (x == nx && z == nz)) continue;
                    var dist = MathF.Sqrt(Sq(x + 0.5f - fx) + Sq(z + 0.5f - fz));
                    if (dist > far) continue;
                    var r = Math.Clamp((int)MathF.Floor((dist - near) / ring), 0, rings - 1);
                    if (pass == 0) ringStart[r + 1]++;
                    else heap[cursor[r]++] = x + z * w;
                }
            }
            if (pass == 0)
            {
                for (var r = 0; r < rings; r++) ringStart[r + 1] += ringStart[r];
                for (var r = 0; r < rings; r++) cursor[r] = ringStart[r];
            }
        }
        into[0] = grid.CellCenter(nx, nz);
        var written = 1;
        var walkerX = (start.X - grid.Origin.X) / size;
        var walkerZ = (start.Z - grid.Origin.Z) / size;
        for (var r = 0; r < rings && written < into.Length; r++)
        {
            var first = ringStart[r];
            var end = ringStart[r + 1];
            // Brings the ring's cells nearest the walker to its front, one pick at a time.
            for (var pick = 0; pick < perRing && first + pick < end && written < into.Length; pick++)
            {
                var best = first + pick;
                var bestDist = float.MaxValue;
                for (var i = first + pick; i < end; i++)
                {
                    var d = Sq(heap[i] % w + 0.5f - walkerX) + Sq(heap[i] / w + 0.5f - walkerZ);
                    if (d >= bestDist) continue;
                    bestDist = d;
                    best = i;
                }
                (heap[first + pick], heap[best]) = (heap[best], heap[first + pick]);
                into[written++] = grid.CellCenter(heap[first + pick] % w, heap[first + pick] / w);
            }
        }
        return written;
    }

    private static int FirstOnStride(int from, int stride) => (from + stride - 1) / stride * stride;

    private static float Sq(float v) => v * v;

    // From (x, z) in direction k: the first cell where a shortest path may turn (the goal, a
    // cell beside a wall end, or a diagonal cell from which a straight run finds one), or -1
    // when the run hits a wall first. Diagonals never cut a blocked corner.
    private int Jump(int x, int z, int k, int gx, int gz)
    {
        var w = grid.Width;
        if (k < 4)
        {
            var steps = StraightJump(x + z * w, x, z, k, gx, gz);
            return steps > 0 ? x + z * w + steps * moveOffset[k] : -1;
        }
        var dx = MoveX[k];
        var dz = MoveZ[k];
        var alongX = dx > 0 ? 0 : 1;
        var alongZ = dz > 0 ? 2 : 3;
        var bit = 1 << k;
        var i = x + z * w;
        var step = moveOffset[k];
        while ((moves[i] & bit) != 0)
        {
            x += dx;
            z += dz;
            i += step;
            if (x == gx && z == gz) return i;
            if (StraightJump(i, x, z, alongX, gx, gz) > 0 || StraightJump(i, x, z, alongZ, gx, gz) > 0) return i;
        }
        return -1;
    }

    // Steps along straight move k from cell i to the goal or the first turning cell, whichever
    // comes first before the wall; 0 when the run meets neither.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int StraightJump(int i, int x, int z, int k, int gx, int gz)
    {
        int length = runLength[k][i];
        if (length == 0) return 0;
        int turn = turnAt[k][i];
        var toGoal = k switch
        {
            0 => gz == z ? gx - x : 0,
            1 => gz == z ? x - gx : 0,
            2 => gx == x ? gz - z : 0,
            _ => gx == x ? z - gz : 0,
        };
        if (toGoal > 0 && toGoal <= length && (turn == 0 || toGoal < turn)) return toGoal;
        return turn;
    }

    // The moves worth trying from a cell reached by move k: ahead, and on a straight run the
    // sides (a wall end beside the run makes them the only way on); a diagonal also goes on
    // along its two straight parts.
    private static int Pruned(int k)
    {
        var dx = MoveX[k];
        var dz = MoveZ[k];
        if (dx != 0 && dz != 0) return Bit(dx, dz) | Bit(dx, 0) | Bit(0, dz);
        if (dx != 0) return Bit(dx, 0) | Bit(0, 1) | Bit(0, -1) | Bit(dx, 1) | Bit(dx, -1);
        return Bit(0, dz) | Bit(1, 0) | Bit(-1, 0) | Bit(1, dz) | Bit(-1, dz);
    }

    private static int Bit(int dx, int dz) =>
        1 << (dx == 0 ? (dz > 0 ? 2 : 3) : dz == 0 ? (dx > 0 ? 0 : 1) : dx > 0 ? (dz > 0 ? 4 : 5) : (dz > 0 ? 6 : 7));

    // A straight run passes the end of a wall beside it: a side cell open here was blocked one
    // step back, so the way round that wall end starts here.
    private bool Turns(int x, int z, int dx, int dz)
    {
        if (dx != 0)
            return (grid.IsWalkable(x, z + 1) && !grid.IsWalkable(x - dx, z + 1)) ||
                   (grid.IsWalkable(x, z - 1) && !grid.IsWalkable(x - dx, z - 1));
        return (grid.IsWalkable(x + 1, z) && !grid.IsWalkable(x + 1, z - dz)) ||
               (grid.IsWalkable(x - 1, z) && !grid.IsWalkable(x - 1, z - dz));
    }

    // The cell of the region nearest a point on the x-z plane, looked for in growing squares
    // around it; a square's corners lie farther than its sides, so the search goes one ring past
    // the first find. The start's own region always holds a cell, so this always finds one.
    private (int x, int z) NearestInRegion(Vector3 point, int label)
    {
        var fx = (point.X - grid.Origin.X) / grid.CellSize;
        var fz = (point.Z - grid.Origin.Z) / grid.CellSize;
        var cx = (int)MathF.Floor(Math.Clamp(fx, 0f, grid.Width - 1));
        var cz = (int)MathF.Floor(Math.Clamp(fz, 0f, grid.Depth - 1));
        var best = float.MaxValue;
        var bx = -1;
        var bz = -1;
        var rings = Math.Max(grid.Width, grid.Depth);
        var stop = rings;
        for (var ring = 0; ring <= stop; ring++)
        {
            for (var dz = -ring; dz <= ring; dz++)
            {
                var z = cz + dz;
                if (z < 0 || z >= grid.Depth) continue;
                var edge = Math.Abs(dz) == ring;
                for (var dx = -ring; dx <= ring; dx += edge || ring == 0 ? 1 : 2 * ring)
                {
                    var x = cx + dx;
                    if (x < 0 || x >= grid.Width || region[x + z * grid.Width] != label) continue;
                    var ex = x + 0.5f - fx;
                    var ez = z + 0.5f - fz;
                    var dist = ex * ex + ez * ez;
                    if (dist >= best) continue;
                    best = dist;
                    bx = x;
                    bz = z;
                }
            }
            // Every cell of later rings lies at least ring cells away.
            if (bx >= 0 && stop == rings) stop = Math.Min(rings, (int)MathF.Ceiling(MathF.Sqrt(best)) + 1);
        }
        return (bx, bz);
    }

    // String pulling: from each kept corner, skip ahead while the straight line stays walkable.
    private void Smooth(List<Vector3> points, List<Vector3> into)
    {
        into.Add(points[0]);
        var anchor = points[0];
        for (var i = 1; i < points.Count - 1; i++)
        {
            if (grid.IsLineWalkable(anchor, points[i + 1])) continue;
            into.Add(points[i]);
            anchor = points[i];
        }
        into.Add(points[^1]);
    }

    // Which of the eight moves each cell allows, found once per grid version: the target must be
    // walkable within the climb, and a diagonal may not squeeze past a blocked corner.
    private void BuildMoves()
    {
        flat = true;
        for (var z = 0; z < grid.Depth; z++)
            for (var x = 0; x < grid.Width; x++)
            {
                var bits = 0;
                var i = x + z * grid.Width;
                if (grid.WalkableIndex(i))
                {
                    var h = grid.HeightIndex(i);
                    for (var k = 0; k < 8; k++)
                    {
                        var nx = x + MoveX[k];
                        var nz = z + MoveZ[k];
                        if (!Passable(nx, nz, h))
                        {
                            if (k < 4 && grid.IsWalkable(nx, nz)) flat = false;
                            continue;
                        }
                        if (k >= 4 && (!Passable(nx, z, h) || !Passable(x, nz, h))) continue;
                        bits |= 1 << k;
                    }
                }
                moves[i] = (byte)bits;
            }
        if (flat) MeasureRuns();
        LabelRegions();
        movesVersion = grid.Version;
    }

    // Fills the run tables, walking each row and column against the move so that a cell's figures
    // follow from the next cell's.
    private void MeasureRuns()
    {
        var w = grid.Width;
        var d = grid.Depth;
        for (var k = 0; k < 4; k++)
        {
            var dx = MoveX[k];
            var dz = MoveZ[k];
            // Made on first use: a grid with steps in its ground never needs them.
            var length = runLength[k] ??= new ushort[w * d];
            var turn = turnAt[k] ??= new ushort[w * d];
            var bit = 1 << k;
            var lines = dx != 0 ? d : w;
            var cellsPerLine = dx != 0 ? w : d;
            for (var line = 0; line < lines; line++)
                for (var s = cellsPerLine - 1; s >= 0; s--)
                {
                    // s counts back from the far end of the line in the move's direction.
                    var along = (dx + dz) > 0 ? s : cellsPerLine - 1 - s;
                    var x = dx != 0 ? along : line;
                    var z = dx != 0 ? line : along;
                    var i = x + z * w;
                    if ((moves[i] & bit) == 0)
                    {
                        length[i] = 0;
                        turn[i] = 0;
                        continue;
                    }
                    var next = i + moveOffset[k];
                    length[i] = (ushort)Math.Min(ushort.MaxValue, length[next] + 1);
                    turn[i] = Turns(x + dx, z + dz, dx, dz) ? (ushort)1 : turn[next] == 0 ? (ushort)0 : (ushort)Math.Min(ushort.MaxValue, turn[next] + 1);
                }
        }
    }

    // Numbers the connected walkable areas by flood fill (moves are symmetric, so one pass does).
    private void LabelRegions()
    {
        Array.Clear(region);
        var label = 0;
        for (var i = 0; i < region.Length; i++)
        {
            if (region[i] != 0 || !grid.WalkableIndex(i)) continue;
            label++;
            var top = 0;
            heap[top++] = i;
            region[i] = label;
            while (top > 0)
            {
                var c = heap[--top];
                var allowed = (uint)moves[c];
                while (allowed != 0)
                {
                    var k = BitOperations.TrailingZeroCount(allowed);
                    allowed &= allowed - 1;
                    var n = c + moveOffset[k];
                    if (region[n] != 0) continue;
                    region[n] = label;
                    heap[top++] = n;
                }
            }
        }
    }

    private bool Passable(int x, int z, float fromHeight) =>
        grid.IsWalkable(x, z) && MathF.Abs(grid.HeightAt(x, z) - fromHeight) <= grid.MaxClimb;

    // A hair of extra weight on the estimate breaks ties toward the goal, which saves most of the
    // expansions on open ground for paths at most 0.1 % longer.
    private static float Key(float g, float h) => g + h * 1.001f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return dx > dz ? dx + (Diagonal - 1f) * dz : dz + (Diagonal - 1f) * dx;
    }

    private void Open(int n, float g, float f, int from)
    {
        seen[n] = generation;
        cost[n] = g;
        parent[n] = from;
        var i = heapCount++;
        heap[i] = n;
        heapKey[i] = f;
        heapPos[n] = i;
        Up(i);
    }

    private int Pop()
    {
        var top = heap[0];
        heapPos[top] = -1;
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapKey[0] = heapKey[heapCount];
            heapPos[heap[0]] = 0;
            Down(0);
        }
        return top;
    }

    private void Decrease(int n, float f)
    {
        var i = heapPos[n];
        heapKey[i] = f;
        Up(i);
    }

    private void Up(int i)
    {
        var node = heap[i];
        var key = heapKey[i];
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            heap[i] = heap[p];
            heapKey[i] = heapKey[p];
            heapPos[heap[i]] = i;
            i = p;
        }
        heap[i] = node;
        heapKey[i] = key;
        heapPos[node] = i;
    }

    private void Down(int i)
    {
        var node = heap[i];
        var key = heapKey[i];
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= heapCount) break;
            var r = l + 1;
            var c = r < heapCount && heapKey[r] < heapKey[l] ? r : l;
            if (heapKey[c] >= key) break;
            heap[i] = heap[c];
            heapKey[i] = heapKey[c];
            heapPos[heap[i]] = i;
            i = c;
        }
        heap[i] = node;
        heapKey[i] = key;
        heapPos[node] = i;
    }
}
