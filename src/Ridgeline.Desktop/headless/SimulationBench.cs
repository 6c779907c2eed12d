using System.Diagnostics;
using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Game;
using Ridgeline.Kit;

namespace Ridgeline.Desktop.Headless;

/// <summary>
/// The headless simulation bench: for each crowd size a soldier arena, a 10 s warm-up, then
/// fixed 1/60 s frames on this one thread, printing "bench NAME VALUE UNIT" lines.
/// </summary>
internal static class SimulationBench
{
    private const double Frame = 1.0 / 60.0;
    private const int WarmUpFrames = 600;

    // Soldiers, game seconds to measure, and the wall-clock seconds after which a stretch is cut short.
    private static readonly (int Soldiers, int Seconds, double WallLimit)[] Runs =
    [
        (50, 60, 30), (64, 600, 60), (256, 600, 120), (500, 60, 60),
    ];

    public static int Run(LaunchOptions options, TextWriter output)
    {
        output.WriteLine($"bench nproc {Environment.ProcessorCount} cores");
        // An untimed run first, so that the runtime has compiled the hot code fully before any count is measured.
        RunOne(options.Seed, 64, 20, 10, TextWriter.Null);
        foreach (var (soldiers, seconds, wallLimit) in Runs) RunOne(options.Seed, soldiers, seconds, wallLimit, output);
        return 0;
    }

    private static void RunOne(int seed, int soldiers, int seconds, double wallLimit, TextWriter output)
    {
        var world = new World(new WorldOptions { Seed = seed });
        world.MakeCurrent();
        List<AI> crowd = null!;
        world.Scenes.Register("SoldierArena", w => crowd = SoldierArena.Build(w, new SoldierArenaSettings { Soldiers = soldiers, HitPoints = 1e9f }));
        world.Scenes.LoadNow("SoldierArena");
        // The player stands still and cannot be brought down, so the fight goes on all run.
        var player = world.FindWithTag("Player")?.Get<PlayerController>();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        for (var i = 0; i < WarmUpFrames; i++) world.Step(Frame);

        var planned = seconds * 60;
        var times = new double[planned];
        var gen2Before = GC.CollectionCount(2);
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var shotsBefore = Shots(crowd);
        var ticksPerMs = Stopwatch.Frequency / 1000.0;
        var wall = Stopwatch.StartNew();
        var frames = 0;
        var wallLimitTicks = (long)(wallLimit * Stopwatch.Frequency);
        while (frames < planned)
        {
            if (player != null) player.HitPoints = 100f;
            var start = Stopwatch.GetTimestamp();
            world.Step(Frame);
            var end = Stopwatch.GetTimestamp();
            times[frames++] = (end - start) / ticksPerMs;
            if (wall.ElapsedTicks > wallLimitTicks) break;
        }
        wall.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        var gen2 = GC.CollectionCount(2) - gen2Before;
        var shots = Shots(crowd) - shotsBefore;

        var gameSeconds = frames * Frame;
        var sum = 0.0;
        for (var i = 0; i < frames; i++) sum += times[i];
        Array.Sort(times, 0, frames);
        var inv = CultureInfo.InvariantCulture;
        void Line(string name, double value, string unit) =>
            output.WriteLine(string.Create(inv, $"bench sim_{soldiers}_{name} {value:0.###} {unit}"));

        if (frames < planned)
            output.WriteLine(string.Create(inv, $"# sim_{soldiers}: cut short after {wallLimit:0} s of wall time: {gameSeconds:0.#} of {seconds} game seconds measured"));
        Line("measured_game_seconds", gameSeconds, "s");
        Line("realtime_factor", gameSeconds / wall.Elapsed.TotalSeconds, "x");
        Line("frame_p50_ms", times[frames / 2], "ms");
        Line("frame_p95_ms", times[Math.Min(frames - 1, (int)(frames * 0.95))], "ms");
        Line("frame_max_ms", times[frames - 1], "ms");
        Line("us_per_soldier", sum / frames * 1000.0 / soldiers, "us");
        Line("alloc_bytes_per_frame", (double)allocated / frames, "B");
        Line("gen2_collections", gen2, "count");
        Line("shots_per_second", shots / gameSeconds, "shots");
    }

    private static int Shots(List<AI> crowd)
    {
        var n = 0;
        foreach (var s in crowd)
            if (s.IsAlive && s.Get<NpcAttack>() is { } attack) n += attack.ShotsFired;
        return n;
    }
}
