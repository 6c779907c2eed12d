using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Checks;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Desktop.Headless;

/// <summary>
/// The tactics bench: the tactics yard over seeds 1 to 10, each seed twice (the player behind
/// the wall, then in the open), with the player a stand-in that cannot fall and fires back.
/// Measured from the outside, by lines against the yard's solids: the share of time soldiers
/// under fire spend hidden, whether (and how soon after its first shot) a soldier gets a clear
/// line to the player behind the wall, how many reloads were seen in the open, and what the
/// cover searches cost. Prints "bench NAME VALUE UNIT" lines.
/// </summary>
internal static class TacticsBench
{
    private const double Frame = 1.0 / 60.0;
    private const int Seeds = 10;
    private const double RunSeconds = 30.0;
    private const double FlankWithinSeconds = 20.0;
    private const double WarmUpSeconds = 3.0;
    // A soldier fighting the stand-in is under fire while its last shot is this recent.
    private const float UnderFireSeconds = 3f;
    // The yard's solids are on the geometry layer.
    private const int SolidMask = 1;

    private sealed class Tally
    {
        public long UnderFire, Covered;
        public int OpenReloads, Reloads, Flanked, Grenades, Flanks, FallBacks;
        public readonly List<double> FlankSeconds = new();
        public readonly List<float> SearchMicros = new();
        public readonly List<float> AskedAgainMicros = new();
    }

    public static int Run(TextWriter output)
    {
        // An untimed pass first, long enough for the runtime to finish compiling the searches:
        // a search measured in its first few hundred calls runs half-compiled code.
        var warm = Stopwatch.StartNew();
        for (var seed = 1; warm.Elapsed.TotalSeconds < WarmUpSeconds; seed++) RunOne(-seed, (TacticsSetup)(seed % 2), new Tally());
        var tally = new Tally();
        for (var seed = 1; seed <= Seeds; seed++)
        {
            RunOne(seed, TacticsSetup.BehindWall, tally);
            RunOne(seed, TacticsSetup.InTheOpen, tally);
        }

        var inv = CultureInfo.InvariantCulture;
        void Line(string name, double value, string unit) => output.WriteLine(string.Create(inv, $"bench tactics_{name} {value:0.###} {unit}"));
        output.WriteLine($"bench nproc {Environment.ProcessorCount} cores");
        Line("cover_share", tally.UnderFire == 0 ? 0 : (double)tally.Covered / tally.UnderFire, "share");
        Line("flanked_seeds", tally.Flanked, "seeds");
        Line("flank_s_median", Median(tally.FlankSeconds), "s");
        Line("open_reloads", tally.OpenReloads, "count");
        Line("reloads", tally.Reloads, "count");
        Line("query_p95_us", Percentile(tally.AskedAgainMicros, 0.95), "us");
        Line("query_in_play_p95_us", Percentile(tally.SearchMicros, 0.95), "us");
        Line("queries", tally.SearchMicros.Count, "count");
        Line("flanks", tally.Flanks, "count");
        Line("grenades", tally.Grenades, "count");
        Line("fall_backs", tally.FallBacks, "count");
        return 0;
    }

    private static void RunOne(int seed, TacticsSetup setup, Tally tally)
    {
        var world = new World(new WorldOptions { Seed = seed + 1000 * (int)setup });
        world.MakeCurrent();
        TacticsYard yard = null!;
        world.Scenes.Register("Tactics Bench", w => yard = TacticsCheckScene.BuildYard(w, setup, seed));
        world.Scenes.LoadNow("Tactics Bench");
        var standIn = yard.Player.Object.Add<TacticsStandIn>();
        if (SquadBoard.For(world.Find(NpcRegistry.ObjectName)) is { } recording) recording.RecordSearches = true;
        var squad = yard.Squad;
        var reloading = new bool[squad.Count];
        var countedOpen = new bool[squad.Count];
        double flankedAt = -1;
        double firstShot = -1;

        for (var f = 0; f < (int)(RunSeconds / Frame); f++)
        {
            world.Step(Frame);
            var now = world.Time.NowF;
            if (firstShot < 0 && standIn.Shots > 0) firstShot = standIn.LastShot;
            var player = yard.Player;
            var eye = player.Placement.Position + Vector3.UnitY * player.Walker.EyeHeight;
            var chest = player.Placement.Position + Vector3.UnitY * (player.Walker.CapsuleHeight * 0.6f);
            for (var i = 0; i < squad.Count; i++)
            {
                var s = squad[i];
                if (!s.IsLive) continue;
                var hidden = Blocked(world, eye, s.Placement.Position + Vector3.UnitY * AI.CrouchedEyeHeight);
                if (s.TargetIsPlayer && s.timeout > now && now - standIn.LastShot < UnderFireSeconds)
                {
                    tally.UnderFire++;
                    if (hidden) tally.Covered++;
                }
                var gun = s.Get<NpcAttack>();
                var isReloading = gun is { Reloading: true };
                if (isReloading && !reloading[i])
                {
                    countedOpen[i] = false;
                    tally.Reloads++;
                }
                if (isReloading && !hidden && !countedOpen[i])
                {
                    countedOpen[i] = true;
                    tally.OpenReloads++;
                }
                reloading[i] = isReloading;
                if (setup == TacticsSetup.BehindWall && flankedAt < 0 && firstShot >= 0 && s.targetVisible && s.TargetIsPlayer &&
                    !Blocked(world, s.Placement.Position + Vector3.UnitY * s.EyeHeightNow, chest))
                    flankedAt = now;
            }
        }

        if (setup == TacticsSetup.BehindWall && flankedAt >= 0 && flankedAt - firstShot <= FlankWithinSeconds)
        {
            tally.Flanked++;
            tally.FlankSeconds.Add(flankedAt - firstShot);
        }
        if (world.FindObjectOfType<SquadBoard>() is { } board)
        {
            Span<float> times = stackalloc float[4096];
            var n = board.SearchTimes(times);
            for (var i = 0; i < n; i++) tally.SearchMicros.Add(times[i]);
            tally.Grenades += board.Grenades;
            tally.Flanks += board.Flanks;
            tally.FallBacks += board.FallBacks;
            AskAgain(world, board, tally);
        }
    }

    // Each search of the run asked again a few times over the same yard, the median kept: what
    // the search costs, without the moments the machine was busy elsewhere.
    private static void AskAgain(World world, SquadBoard board, Tally tally)
    {
        Span<double> times = stackalloc double[5];
        for (var r = 0; r < board.RecordedCount; r++)
        {
            var request = board.Recorded(r, out var keepClearOf);
            for (var t = 0; t < times.Length; t++)
            {
                var start = Stopwatch.GetTimestamp();
                world.Navigation.FindCover(in request, keepClearOf, out _);
                times[t] = (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency;
            }
            times.Sort();
            tally.AskedAgainMicros.Add((float)times[times.Length / 2]);
        }
    }

    private static bool Blocked(World world, Vector3 from, Vector3 to)
    {
        var d = to - from;
        var length = d.Length();
        return length > 1e-3f && world.Physics.Raycast(from, d / length, length, SolidMask);
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        values.Sort();
        return values.Count % 2 == 1 ? values[values.Count / 2] : (values[values.Count / 2 - 1] + values[values.Count / 2]) * 0.5;
    }

    private static double Percentile(List<float> values, double p)
    {
        if (values.Count == 0) return 0;
        values.Sort();
        return values[Math.Min(values.Count - 1, (int)(values.Count * p))];
    }
}
