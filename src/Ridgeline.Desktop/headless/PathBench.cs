using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Levels;

namespace Ridgeline.Desktop.Headless;

/// <summary>
/// Path searches on every shipped level's navigation grid: 2,000 searches from a walkable cell
/// to any point of the map (walls and towers included, as a soldier's target may stand there),
/// printing "bench path_levelNN_p95_ms", "_max_ms" and how many searches hit the node cap.
/// </summary>
internal static class PathBench
{
    private const int Searches = 2000;
    // Untimed searches run this long before the first level is timed, so that no figure is
    // taken while the runtime is still compiling the search (a stall of several milliseconds).
    private const double WarmUpWallSeconds = 1.0;

    public static void Run(int seed, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        var corners = new List<Vector3>();
        var ticksPerMs = Stopwatch.Frequency / 1000.0;
        var times = new double[Searches];
        var warm = false;
        for (var number = 1; number <= LevelContent.LevelCount; number++)
        {
            LevelFile level;
            try
            {
                level = LevelContent.Load(number);
            }
            catch (LevelFormatException e)
            {
                output.WriteLine($"# path_level{number:00}: not measured: {e.Message}");
                continue;
            }
            var grid = LevelGrid.Navigation(level, Vector3.Zero);
            if (grid.WalkableCount == 0)
            {
                output.WriteLine($"# path_level{number:00}: not measured: no walkable cell");
                continue;
            }
            var finder = new PathFinder(grid);
            var random = new Random(seed + number);
            if (!warm)
            {
                var random0 = new Random(seed);
                var clock = Stopwatch.StartNew();
                while (clock.Elapsed.TotalSeconds < WarmUpWallSeconds) finder.FindPath(Walkable(grid, random0), Anywhere(grid, random0), corners);
                warm = true;
            }
            // Untimed searches first, so the runtime has compiled the search before it is timed.
            for (var i = 0; i < 50; i++) finder.FindPath(Walkable(grid, random), Anywhere(grid, random), corners);
            var capped = 0;
            for (var i = 0; i < Searches; i++)
            {
                var from = Walkable(grid, random);
                var to = Anywhere(grid, random);
                var start = Stopwatch.GetTimestamp();
                finder.FindPath(from, to, corners);
                times[i] = (Stopwatch.GetTimestamp() - start) / ticksPerMs;
                if (finder.LastExpanded > finder.MaxNodes) capped++;
            }
            Array.Sort(times);
            output.WriteLine(string.Create(inv, $"bench path_level{number:00}_p95_ms {times[(int)(Searches * 0.95)]:0.####} ms"));
            output.WriteLine(string.Create(inv, $"bench path_level{number:00}_max_ms {times[^1]:0.####} ms"));
            output.WriteLine(string.Create(inv, $"bench path_level{number:00}_capped {capped} count"));
        }
    }

    private static Vector3 Walkable(NavGrid grid, Random random)
    {
        while (true)
        {
            var x = random.Next(grid.Width);
            var z = random.Next(grid.Depth);
            if (grid.IsWalkable(x, z)) return grid.CellCenter(x, z);
        }
    }

    private static Vector3 Anywhere(NavGrid grid, Random random) =>
        grid.Origin + new Vector3((float)random.NextDouble() * grid.Width * grid.CellSize, 0f, (float)random.NextDouble() * grid.Depth * grid.CellSize);
}
