using System.Diagnostics;
using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Desktop.Headless;

/// <summary>
/// The headless simulation bench: for each crowd size an untimed run of the same size, then a
/// soldier arena, a 10 s warm-up and fixed 1/60 s frames on this one thread, printing
/// "bench NAME VALUE UNIT" lines. Soldiers fall and are built again where they started, so
/// that they look for new targets as often as in play.
/// </summary>
internal static class SimulationBench
{
    private const double Frame = 1.0 / 60.0;
    private const int WarmUpFrames = 600;
    private const double UntimedWallSeconds = 3.0;
    // How long a fallen soldier lies before a fresh one takes its place.
    private const double RespawnSeconds = 3.0;

    // Soldiers, game seconds to measure, and the wall-clock seconds after which a stretch is cut short.
    private static readonly (int Soldiers, int Seconds, double WallLimit)[] Runs =
    [
        (50, 60, 30), (64, 600, 60), (256, 600, 120), (500, 60, 60),
    ];

    public static int Run(LaunchOptions options, TextWriter output)
    {
        output.WriteLine($"bench nproc {Environment.ProcessorCount} cores");
        foreach (var (soldiers, seconds, wallLimit) in Runs)
        {
            // An untimed run of the same crowd first, long enough in wall time for the runtime to finish
            // compiling its hot code: a run of a tenth of a second still measures half-compiled code.
            RunOne(options.Seed, soldiers, 600, UntimedWallSeconds, TextWriter.Null);
            RunOne(options.Seed, soldiers, seconds, wallLimit, output);
        }
        return 0;
    }

    private static void RunOne(int seed, int soldiers, int seconds, double wallLimit, TextWriter output)
    {
        var world = new World(new WorldOptions { Seed = seed });
        world.MakeCurrent();
        List<AI> crowd = null!;
        var settings = new List<SoldierSettings>();
        world.Scenes.Register("SoldierArena", w => crowd = SoldierArena.Build(w, new SoldierArenaSettings { Soldiers = soldiers }, settings));
        world.Scenes.LoadNow("SoldierArena");
        var registry = NpcRegistry.Find(world);
        var fallenAt = new double[crowd.Count];
        Array.Fill(fallenAt, -1.0);
        // The player stands still and cannot be brought down, so the fight goes on all run.
        var player = world.FindWithTag("Player")?.Get<PlayerController>();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        for (var i = 0; i < WarmUpFrames; i++)
        {
            world.Step(Frame);
            var ignored = 0;
            Respawn(world, crowd, settings, fallenAt, ref ignored);
        }

        var planned = seconds * 60;
        var times = new double[planned];
        var gen2Before = GC.CollectionCount(2);
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var shotsBefore = Shots(crowd);
        var retiredShots = 0;
        var searchesBefore = registry?.Searches ?? 0;
        var board = world.FindObjectOfType<SquadBoard>();
        var (coverBefore, flanksBefore, grenadesBefore) = board == null ? (0, 0, 0) : (board.Searches, board.Flanks, board.Grenades);
        long engaged = 0, covered = 0;
        var fallen = 0;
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
            // Building the new soldiers is not timed; their own frames are. Nor is the look, once a
            // second, at how many of those fighting are in cover.
            fallen += Respawn(world, crowd, settings, fallenAt, ref retiredShots);
            if (frames % 60 == 0) CountCover(crowd, world.Time.NowF, ref engaged, ref covered);
            if (wall.ElapsedTicks > wallLimitTicks) break;
        }
        wall.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        var gen2 = GC.CollectionCount(2) - gen2Before;
        var shots = Shots(crowd) + retiredShots - shotsBefore;
        var searches = (registry?.Searches ?? 0) - searchesBefore;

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
        Line("searches_per_frame", (double)searches / frames, "searches");
        Line("fallen_per_second", fallen / gameSeconds, "soldiers");
        if (registry != null) Line("all_search_once_ms", AllSearchOnce(registry, crowd, ticksPerMs), "ms");
        if (board != null)
        {
            Line("cover_searches_per_second", (board.Searches - coverBefore) / gameSeconds, "searches");
            Line("fighting_in_cover_share", engaged == 0 ? 0 : (double)covered / engaged, "share");
            Line("flanks_per_minute", (board.Flanks - flanksBefore) * 60.0 / gameSeconds, "flanks");
            Line("grenades_per_minute", (board.Grenades - grenadesBefore) * 60.0 / gameSeconds, "grenades");
        }
    }

    // Every standing soldier asks for its closest target once, as if all searched on the same tick: the median of a few tries.
    private static double AllSearchOnce(NpcRegistry registry, List<AI> crowd, double ticksPerMs)
    {
        const int tries = 21;
        var times = new double[tries];
        for (var t = 0; t < tries; t++)
        {
            var start = Stopwatch.GetTimestamp();
            foreach (var s in crowd)
                if (s.IsLive) registry.FindClosestTarget(s.Object, s, s.Placement.Position, s.attackRangeAmt, s.factionNum);
            times[t] = (Stopwatch.GetTimestamp() - start) / ticksPerMs;
        }
        Array.Sort(times);
        return times[tries / 2];
    }

    // Clears away soldiers that have lain long enough and builds each again from its own settings; returns how many fell this frame.
    private static int Respawn(World world, List<AI> crowd, List<SoldierSettings> settings, double[] fallenAt, ref int retiredShots)
    {
        var fell = 0;
        var now = world.Time.Now;
        for (var i = 0; i < crowd.Count; i++)
        {
            var s = crowd[i];
            if (s.IsAlive && s.IsLive) continue;
            if (fallenAt[i] < 0)
            {
                fallenAt[i] = now;
                fell++;
                continue;
            }
            if (now - fallenAt[i] < RespawnSeconds) continue;
            retiredShots += s.Get<NpcAttack>()?.ShotsFired ?? 0;
            s.Object.Destroy();
            crowd[i] = Soldiers.Build(world, null, settings[i]);
            fallenAt[i] = -1.0;
        }
        return fell;
    }

    // Soldiers fighting (a target, and the engagement not run out) and, of those, the ones in cover.
    private static void CountCover(List<AI> crowd, float now, ref long engaged, ref long covered)
    {
        foreach (var s in crowd)
        {
            if (!s.IsLive || s.target == null || s.timeout <= now) continue;
            engaged++;
            if (s.InCover) covered++;
        }
    }

    private static int Shots(List<AI> crowd)
    {
        var n = 0;
        foreach (var s in crowd)
            if (s.Get<NpcAttack>() is { } attack) n += attack.ShotsFired;
        return n;
    }
}
