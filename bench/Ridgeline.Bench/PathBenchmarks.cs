/*
 * Times path searches on a fixed, seeded grid. Setup marks the blocked cells, builds the grid and
 * finder from them, and draws pairs of open points. It runs each pair once, using the finder's
 * LastExpanded to pick the most costly one. Typical then cycles through the pairs, while Worst
 * repeats that single query.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ridgeline.Engine;

namespace Ridgeline.Bench;

/// <summary>A* on a 128 x 128 grid with walls and scattered blocks: typical queries and the worst one found.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class PathBenchmarks
{
    private const int Size = 128;
    private const int QueryCount = 256;
    private readonly Vector3[] from = new Vector3[QueryCount];
    private readonly Vector3[] to = new Vector3[QueryCount];
    private readonly List<Vector3> corners = new();
    private PathFinder finder = null!;
    private Vector3 worstFrom;
    private Vector3 worstTo;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(11);
        var blocked = new bool[Size, Size];
        // Long walls with gaps, like streets between buildings, plus scattered crates.
        for (var x = 8; x < Size; x += 16)
            for (var z = 0; z < Size; z++)
                blocked[x, z] = z % 40 is not (> 17 and < 21);
        for (var z = 12; z < Size; z += 24)
            for (var x = 0; x < Size; x++)
                blocked[x, z] |= x % 32 is not (> 3 and < 6);
        for (var i = 0; i < 900; i++) blocked[random.Next(Size), random.Next(Size)] = true;
        var settings = new NavGridSettings { Min = Vector3.Zero, Max = new Vector3(Size, 0, Size), CellSize = 1f, AgentRadius = 0f };
        // Truncating a position to array indices works because Min is zero and CellSize is 1;
        // changing either setting means changing this lookup too.
        var grid = NavGrid.FromMap(settings, p => !blocked[(int)p.X, (int)p.Z]);
        finder = new PathFinder(grid) { MaxNodes = Size * Size };

        Vector3 Open()
        {
            // Ends only when a draw lands on the grid, so the map must keep some open cells.
            while (true)
            {
                var p = new Vector3(random.Next(Size) + 0.5f, 0, random.Next(Size) + 0.5f);
                if (grid.IsOnGrid(p)) return p;
            }
        }

        var worst = -1;
        for (var i = 0; i < QueryCount; i++)
        {
            from[i] = Open();
            to[i] = Open();
            finder.FindPath(from[i], to[i], corners);
            // LastExpanded belongs to the search just made, so it is read before the next one. On
            // a tie the earlier pair stays.
            if (finder.LastExpanded <= worst) continue;
            worst = finder.LastExpanded;
            worstFrom = from[i];
            worstTo = to[i];
        }
        // Corner to corner is usually the longest search of all.
        finder.FindPath(new Vector3(0.5f, 0, 0.5f), new Vector3(Size - 0.5f, 0, Size - 0.5f), corners);
        if (finder.LastExpanded > worst)
        {
            worstFrom = new Vector3(0.5f, 0, 0.5f);
            worstTo = new Vector3(Size - 0.5f, 0, Size - 0.5f);
        }
    }

    [Benchmark(Description = "A* between random open cells")]
    public PathStatus Typical()
    {
        var i = next++ & (QueryCount - 1);
        return finder.FindPath(from[i], to[i], corners);
    }

    [Benchmark(Description = "A* worst query of the set")]
    public PathStatus Worst() => finder.FindPath(worstFrom, worstTo, corners);
}
