namespace Ridgeline.Engine;

/// <summary>
/// Moving colliders filed by the square columns of the x-z plane their bounds cover, so that a
/// cast or an overlap test meets only the moving colliders near it: with a crowd of soldiers
/// each sight ray costs what its own stretch of ground holds, not the whole crowd.
/// </summary>
internal sealed class DynamicGrid
{
    /// <summary>Edge of one column.</summary>
    internal const float CellSize = 4f;

    // A collider wider than this many columns is kept apart and met by every query.
    private const int MaxSpan = 8;
    // Beyond this the whole world's x or z is not filed (a collider flung far away).
    private const float Far = 1e6f;

    private readonly Dictionary<long, List<Collider>> cells = new();
    private int stamp;

    /// <summary>Colliders too wide (or too far out) to file by column.</summary>
    internal readonly List<Collider> Wide = new();

    /// <summary>The columns ever used: no filed collider lies outside them.</summary>
    internal int MinX = int.MaxValue, MinZ = int.MaxValue, MaxX = int.MinValue, MaxZ = int.MinValue;

    internal bool HasCells => MinX <= MaxX;

    internal static int Column(float v) => (int)MathF.Floor(v / CellSize);

    /// <summary>Files the collider by its current bounds (does nothing when its columns are unchanged).</summary>
    internal void Place(Collider c)
    {
        var b = c.shape.Bounds;
        var inside = MathF.Abs(b.Min.X) < Far && MathF.Abs(b.Max.X) < Far && MathF.Abs(b.Min.Z) < Far && MathF.Abs(b.Max.Z) < Far;
        int x0 = 0, z0 = 0, x1 = 0, z1 = 0;
        var wide = !inside;
        if (inside)
        {
            x0 = Column(b.Min.X);
            z0 = Column(b.Min.Z);
            x1 = Column(b.Max.X);
            z1 = Column(b.Max.Z);
            wide = x1 - x0 >= MaxSpan || z1 - z0 >= MaxSpan;
        }
        if (c.inGrid && c.gridWide == wide && (wide || (c.gridX0 == x0 && c.gridZ0 == z0 && c.gridX1 == x1 && c.gridZ1 == z1))) return;
        Remove(c);
        c.inGrid = true;
        c.gridWide = wide;
        if (wide)
        {
            Wide.Add(c);
            return;
        }
        c.gridX0 = x0;
        c.gridZ0 = z0;
        c.gridX1 = x1;
        c.gridZ1 = z1;
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                if (!cells.TryGetValue(Key(x, z), out var list))
                {
                    list = new List<Collider>(4);
                    cells.Add(Key(x, z), list);
                }
                list.Add(c);
            }
        MinX = Math.Min(MinX, x0);
        MinZ = Math.Min(MinZ, z0);
        MaxX = Math.Max(MaxX, x1);
        MaxZ = Math.Max(MaxZ, z1);
    }

    internal void Remove(Collider c)
    {
        if (!c.inGrid) return;
        c.inGrid = false;
        if (c.gridWide)
        {
            Wide.Remove(c);
            return;
        }
        for (var z = c.gridZ0; z <= c.gridZ1; z++)
            for (var x = c.gridX0; x <= c.gridX1; x++)
                if (cells.TryGetValue(Key(x, z), out var list)) list.Remove(c);
    }

    /// <summary>Adds to <paramref name="into"/> the colliders of a column that this query (<paramref name="mark"/>) has not met yet.</summary>
    internal void TakeUnmet(int x, int z, int mark, List<Collider> into)
    {
        if (!cells.TryGetValue(Key(x, z), out var list)) return;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.gridStamp == mark) continue;
            c.gridStamp = mark;
            into.Add(c);
        }
    }

    /// <summary>A fresh mark for one query, so a collider filed in several columns is met once.</summary>
    internal int NextStamp()
    {
        if (++stamp == int.MaxValue) stamp = 1;
        return stamp;
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
