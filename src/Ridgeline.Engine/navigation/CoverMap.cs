using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ridgeline.Engine;

/// <summary>How a <see cref="CoverMap"/> is baked.</summary>
public sealed class CoverSettings
{
    /// <summary>Height above the ground of a crouching soldier's eyes: a solid met there hides him crouched.</summary>
    public float CrouchedEyeHeight { get; init; } = 0.9f;

    /// <summary>Height above the ground of a standing soldier's eyes: a solid met there hides him standing too.</summary>
    public float StandingEyeHeight { get; init; } = 1.55f;

    /// <summary>How far from a cell's centre a solid may stand and still cover it, in metres.</summary>
    public float Reach { get; init; } = 1.3f;

    /// <summary>Layers of the solids that give cover (walls, buildings, crates, sandbags).</summary>
    public int LayerMask { get; init; } = 1;
}

/// <summary>
/// Which way each walkable cell beside a solid gives cover: for eight directions (east, then
/// counter-clockwise every 45 degrees), one bit crouched and one standing, baked once from short
/// rays against the level's fixed solids at the two eye heights. Kept with its
/// <see cref="NavGrid"/>; the cells that give any cover are listed by 4 m block, so a search
/// near a point looks only at the blocks round it.
/// </summary>
public sealed class CoverMap
{
    /// <summary>Directions a cell's cover is known in.</summary>
    public const int Directions = 8;

    /// <summary>Cells along each side of a block of the cover cells' index.</summary>
    public const int BlockCells = 8;

    private const float Sector = MathF.PI / 4f;

    private readonly byte[] crouched;
    private readonly byte[] standing;
    private readonly int[] blockStart;
    private readonly int[] blockCells;
    // The centre of each listed cell, in the same order, so a search reads them in a row.
    private readonly Vector3[] blockCentres;

    private CoverMap(NavGrid grid, CoverSettings settings, byte[] crouched, byte[] standing)
    {
        Grid = grid;
        Settings = settings;
        this.crouched = crouched;
        this.standing = standing;
        BlocksX = (grid.Width + BlockCells - 1) / BlockCells;
        BlocksZ = (grid.Depth + BlockCells - 1) / BlockCells;
        blockStart = new int[BlocksX * BlocksZ + 1];
        var count = 0;
        for (var i = 0; i < crouched.Length; i++)
        {
            if ((crouched[i] | standing[i]) == 0) continue;
            blockStart[BlockOf(i) + 1]++;
            count++;
        }
        for (var b = 0; b < BlocksX * BlocksZ; b++) blockStart[b + 1] += blockStart[b];
        blockCells = new int[count];
        var cursor = new int[BlocksX * BlocksZ];
        Array.Copy(blockStart, cursor, cursor.Length);
        for (var i = 0; i < crouched.Length; i++)
            if ((crouched[i] | standing[i]) != 0) blockCells[cursor[BlockOf(i)]++] = i;
        blockCentres = new Vector3[count];
        for (var k = 0; k < count; k++) blockCentres[k] = grid.CellCenter(blockCells[k] % grid.Width, blockCells[k] / grid.Width);
        CoverCellCount = count;
    }

    /// <summary>The grid this map belongs to.</summary>
    public NavGrid Grid { get; }

    /// <summary>The eye heights and reach it was baked with.</summary>
    public CoverSettings Settings { get; }

    /// <summary>Walkable cells that give cover in at least one direction.</summary>
    public int CoverCellCount { get; }

    /// <summary>Blocks of the index along x.</summary>
    public int BlocksX { get; }

    /// <summary>Blocks of the index along z.</summary>
    public int BlocksZ { get; }

    /// <summary>
    /// Bakes the cover of every walkable cell of <paramref name="grid"/> with a blocked cell
    /// within reach: a ray in each of the eight directions at each eye height against the
    /// fixed colliders of <paramref name="physics"/> on the settings' layers.
    /// </summary>
    public static CoverMap Bake(PhysicsSystem physics, NavGrid grid, CoverSettings? settings = null)
    {
        settings ??= new CoverSettings();
        var n = grid.Width * grid.Depth;
        var crouched = new byte[n];
        var standing = new byte[n];
        var reach = MathF.Max(0.1f, settings.Reach);
        var near = (int)MathF.Ceiling(reach / grid.CellSize);
        Span<Vector3> ways = stackalloc Vector3[Directions];
        for (var d = 0; d < Directions; d++) ways[d] = Direction(d);
        // The few solids round each cell are gathered once and its sixteen rays tested against them alone.
        var solids = new List<Collider>();
        var around = new Vector3(reach, 0.01f, reach);
        for (var z = 0; z < grid.Depth; z++)
            for (var x = 0; x < grid.Width; x++)
            {
                if (!grid.IsWalkable(x, z) || !BlockedNear(grid, x, z, near)) continue;
                var c = grid.CellCenter(x, z);
                var low = c + new Vector3(0f, settings.CrouchedEyeHeight, 0f);
                var high = c + new Vector3(0f, settings.StandingEyeHeight, 0f);
                physics.SolidsNear(new Bounds(low - around, high + around), settings.LayerMask, solids);
                if (solids.Count == 0) continue;
                byte lowBits = 0, highBits = 0;
                for (var d = 0; d < Directions; d++)
                {
                    if (PhysicsSystem.RayMeetsAny(solids, low, ways[d], reach)) lowBits |= (byte)(1 << d);
                    if (PhysicsSystem.RayMeetsAny(solids, high, ways[d], reach)) highBits |= (byte)(1 << d);
                }
                crouched[x + z * grid.Width] = lowBits;
                standing[x + z * grid.Width] = highBits;
            }
        return new CoverMap(grid, settings, crouched, standing);
    }

    /// <summary>The unit direction (on the ground plane) of direction number <paramref name="d"/>.</summary>
    public static Vector3 Direction(int d) => new(MathF.Cos(d * Sector), 0f, MathF.Sin(d * Sector));

    /// <summary>The direction number nearest the way from <paramref name="from"/> to <paramref name="to"/> on the ground plane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int DirectionOf(Vector3 from, Vector3 to)
    {
        // Sectors by comparisons against tan 22.5 degrees: a search asks this for hundreds of cells.
        const float tan = 0.41421356f;
        var dx = to.X - from.X;
        var dz = to.Z - from.Z;
        var ax = MathF.Abs(dx);
        var az = MathF.Abs(dz);
        if (az <= ax * tan) return dx >= 0f ? 0 : 4;
        if (ax <= az * tan) return dz >= 0f ? 2 : 6;
        if (dx >= 0f) return dz >= 0f ? 1 : 7;
        return dz >= 0f ? 3 : 5;
    }

    /// <summary>The directions (bit d for direction d) in which the cell covers a crouching soldier.</summary>
    public byte CrouchedCover(int x, int z) => InGrid(x, z) ? crouched[x + z * Grid.Width] : (byte)0;

    /// <summary>The directions in which the cell covers a standing soldier.</summary>
    public byte StandingCover(int x, int z) => InGrid(x, z) ? standing[x + z * Grid.Width] : (byte)0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal byte CrouchedAt(int index) => crouched[index];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal byte StandingAt(int index) => standing[index];

    // The cover cells of one block (a range of the index) and their centres.
    internal ReadOnlySpan<int> CellsOfBlock(int bx, int bz, out ReadOnlySpan<Vector3> centres)
    {
        if (bx < 0 || bz < 0 || bx >= BlocksX || bz >= BlocksZ)
        {
            centres = ReadOnlySpan<Vector3>.Empty;
            return ReadOnlySpan<int>.Empty;
        }
        var first = blockStart[bx + bz * BlocksX];
        var count = blockStart[bx + bz * BlocksX + 1] - first;
        centres = blockCentres.AsSpan(first, count);
        return blockCells.AsSpan(first, count);
    }

    private int BlockOf(int index) => index % Grid.Width / BlockCells + index / Grid.Width / BlockCells * BlocksX;

    private bool InGrid(int x, int z) => x >= 0 && z >= 0 && x < Grid.Width && z < Grid.Depth;

    private static bool BlockedNear(NavGrid grid, int x, int z, int near)
    {
        for (var dz = -near; dz <= near; dz++)
            for (var dx = -near; dx <= near; dx++)
                if (!grid.IsWalkable(x + dx, z + dz)) return true;
        return false;
    }
}
