using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ridgeline.Engine;

/// <summary>What a soldier wants of the place it looks for.</summary>
public enum CoverPurpose
{
    /// <summary>Hidden crouched from the threat, with a line to fire from standing up or a step to the side where there is one.</summary>
    Fight,

    /// <summary>Hidden crouched from the threat and further from it than the asker stands now.</summary>
    FallBack,

    /// <summary>A line to the threat that its cover does not block, reached by a way it sees little of.</summary>
    Flank,
}

/// <summary>One question to <see cref="NavigationSystem.FindCover"/>.</summary>
public struct CoverRequest
{
    /// <summary>What the place is for.</summary>
    public CoverPurpose Purpose;

    /// <summary>Where the asker stands.</summary>
    public Vector3 From;

    /// <summary>The middle of the ground looked over: the asker itself, or the one it keeps near.</summary>
    public Vector3 Near;

    /// <summary>Where the threat sees from (its eyes).</summary>
    public Vector3 ThreatEye;

    /// <summary>The point the asker fires at.</summary>
    public Vector3 ThreatAim;

    /// <summary>How far from <see cref="Near"/> to look (for a flank: from the threat).</summary>
    public float Radius;

    /// <summary>Nearest the place may be to the threat.</summary>
    public float MinThreatDistance;

    /// <summary>Farthest the place should be from the threat (a fight's shooting range; farther costs more).</summary>
    public float MaxThreatDistance;
}

/// <summary>A place found by <see cref="NavigationSystem.FindCover"/>.</summary>
public struct CoverSpot
{
    /// <summary>Where to crouch (for a flank: where to stand and fire).</summary>
    public Vector3 Hide;

    /// <summary>Where to stand to fire: <see cref="Hide"/> itself over low cover, or a step to its side.</summary>
    public Vector3 FireFrom;

    /// <summary>True when firing needs the step to the side.</summary>
    public bool StepOut;

    /// <summary>True when <see cref="Hide"/> covers a crouching soldier from the threat.</summary>
    public bool Hidden;

    /// <summary>True when the threat can be fired at from <see cref="FireFrom"/>; a threat behind full cover may leave only hidden places.</summary>
    public bool Line;

    /// <summary>A point to pass on the way, round the threat's view, when going straight would be seen more.</summary>
    public Vector3? Via;

    /// <summary>The place's cost: the walk and how much of it the threat sees, crowding and range; lower is better.</summary>
    public float Cost;
}

/// <summary>
/// The cover search behind <see cref="NavigationSystem.FindCover"/>: cheap tests on the cover
/// map pick a few candidates near the asker, and only those are checked with rays, so a search
/// costs a bounded number of cells and lines whatever the level.
/// </summary>
internal sealed class CoverSearch(PhysicsSystem physics)
{
    // Cells looked at, at most (by a flank), and candidates checked with rays.
    private const int MostCells = 480;
    private const int MostFlankCells = 360;
    private const int Checked = 6;
    // Candidates nearer one another than this are one candidate.
    private const float Apart = 1.6f;
    // Cells along tall cover a soldier steps out by, at most, to fire past its end.
    private const int StepOutCells = 3;
    // Of the candidates, the first two that pass with a line are weighed against each other; the rest are not looked at.
    private const int Passing = 2;
    // Open cells are sampled on this stride for a flank (cover cells are all looked at).
    private const int FlankStride = 4;
    // A comrade's place nearer than this is taken; nearer than the crowding distance costs.
    private const float Taken = 1.5f;
    private const float Crowding = 4f;
    // A way shorter than this is not looked along for the threat's view.
    private const float ShortWay = 2.5f;
    // How high above the ground a running soldier is seen.
    private const float RunnerHeight = 1.3f;
    // Metres a place's cost rises for each point of the way the threat sees (of two).
    private const float SeenCost = 4f;
    private const float OutOfRangeCost = 2f;
    // Metres a place costs more when there is no line to fire from it.
    private const float NoLineCost = 6f;
    // Up to this many solids round a search, its lines are tested against them alone.
    private const int FewSolids = 40;
    // A flank ends at least about 50 degrees round the threat from where the asker stands.
    private const float FlankCos = 0.64f;
    // Blocks two or more out from the threat within about 35 degrees of the asker's side hold no flank.
    private const float FlankBlockCos = 0.82f;

    private readonly (int Cell, float Cost)[] best = new (int, float)[Checked];
    private readonly Vector3[] bestAt = new Vector3[Checked];
    private readonly List<Collider> solids = new();
    private int bestCount;
    private bool useSolids;
    // Cells this search has looked at, against the cap.
    private int cellsLooked;

    // What every cell of one search is weighed against, worked out once a search.
    private struct Weighing
    {
        public Vector3 Near, From, Threat;
        public float RadiusSq, MinToThreatSq, MaxToThreat, ThreatNow;
        // For a flank: the unit way from the threat to the asker; places within about 50 degrees of it are left out.
        public Vector2 AskerSide;
        public CoverPurpose Purpose;
        public int Region;
    }

    public bool Find(NavGrid grid, CoverMap cover, PathFinder finder, in CoverRequest ask, ReadOnlySpan<Vector3> keepClearOf, out CoverSpot spot)
    {
        spot = default;
        cellsLooked = 0;
        bestCount = 0;
        if (!grid.TryGetCell(ask.From, out var fx, out var fz) || !grid.IsWalkable(fx, fz)) return false;
        var flank = ask.Purpose == CoverPurpose.Flank;
        var centre = flank ? ask.ThreatEye : ask.Near;
        if (!grid.TryGetCell(centre, out var cx, out var cz)) return false;
        var w = new Weighing
        {
            Near = centre,
            From = ask.From,
            Threat = ask.ThreatEye,
            RadiusSq = ask.Radius * ask.Radius,
            MinToThreatSq = ask.MinThreatDistance * ask.MinThreatDistance,
            MaxToThreat = ask.MaxThreatDistance,
            ThreatNow = Flat(ask.From, ask.ThreatEye),
            AskerSide = Vector2.Normalize(new Vector2(ask.From.X - ask.ThreatEye.X, ask.From.Z - ask.ThreatEye.Z) + new Vector2(1e-4f, 0f)),
            Purpose = ask.Purpose,
            Region = finder.RegionAt(fx + fz * grid.Width),
        };
        var blockSize = CoverMap.BlockCells * grid.CellSize;
        var rings = (int)MathF.Ceiling(ask.Radius / blockSize);
        var bx = cx / CoverMap.BlockCells;
        var bz = cz / CoverMap.BlockCells;

        // Nearest blocks first, so the cell cap cuts off the far ones; a flank leaves out the
        // blocks on the asker's own side of the threat.
        var most = flank ? MostFlankCells : MostCells;
        for (var ring = 0; ring <= rings && cellsLooked < most; ring++)
            for (var dz = -ring; dz <= ring && cellsLooked < most; dz++)
                for (var dx = -ring; dx <= ring && cellsLooked < most; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring) continue;
                    if (flank && ring > 1 && Vector2.Dot(w.AskerSide, Vector2.Normalize(new Vector2(dx, dz))) > FlankBlockCos) continue;
                    var cells = cover.CellsOfBlock(bx + dx, bz + dz, out var centres);
                    for (var k = 0; k < cells.Length && cellsLooked < most; k++)
                    {
                        cellsLooked++;
                        Consider(grid, cover, finder, in w, cells[k], centres[k], cover.CrouchedAt(cells[k]), cover.StandingAt(cells[k]), keepClearOf);
                    }
                    if (flank) SampleOpenCells(grid, cover, finder, in w, bx + dx, bz + dz, keepClearOf);
                }

        GatherSolids(grid, cover, in ask);
        // The few cheapest are checked with rays; the cheapest that passes wins. Rays only add
        // to a cost, so a candidate that starts dearer than the best found is not checked.
        // A hidden place with no line is kept only in case none with a line turns up.
        var passed = 0;
        var fallback = default(CoverSpot);
        var haveFallback = false;
        for (var k = 0; k < bestCount && passed < Passing; k++)
        {
            if (passed > 0 && best[k].Cost >= spot.Cost) break;
            if (!Check(grid, cover, finder, w.Region, best[k].Cell, best[k].Cost, in ask, out var candidate)) continue;
            if (!candidate.Line)
            {
                if (!haveFallback || candidate.Cost < fallback.Cost) fallback = candidate;
                haveFallback = true;
                continue;
            }
            if (passed++ > 0 && candidate.Cost >= spot.Cost) continue;
            spot = candidate;
        }
        if (passed == 0 && haveFallback) spot = fallback;
        return passed > 0 || haveFallback;
    }

    // The cheap part: distances, direction bits, crowding. Passing cells join the few kept.
    private void Consider(NavGrid grid, CoverMap cover, PathFinder finder, in Weighing w, int i, Vector3 c, byte crouchedBits, byte standingBits,
        ReadOnlySpan<Vector3> keepClearOf)
    {
        var nx = c.X - w.Near.X;
        var nz = c.Z - w.Near.Z;
        if (nx * nx + nz * nz > w.RadiusSq) return;
        var tx = w.Threat.X - c.X;
        var tz = w.Threat.Z - c.Z;
        var toThreatSq = tx * tx + tz * tz;
        if (toThreatSq < w.MinToThreatSq) return;
        var way = CoverMap.DirectionOf(c, w.Threat);
        var crouched = (crouchedBits >> way & 1) != 0;
        var standing = (standingBits >> way & 1) != 0;
        float cost;
        switch (w.Purpose)
        {
            case CoverPurpose.Flank:
            {
                // Tall cover toward the threat blocks the line a flank is for; so does coming from the asker's side.
                if (standing) return;
                var toThreat = MathF.Sqrt(toThreatSq);
                if (Vector2.Dot(w.AskerSide, new Vector2(-tx, -tz) / toThreat) > FlankCos) return;
                cost = Flat(w.From, c);
                // Low cover toward the threat: it can duck there between bursts.
                if (crouched) cost -= 2f;
                break;
            }
            case CoverPurpose.FallBack:
            {
                if (!crouched) return;
                var toThreat = MathF.Sqrt(toThreatSq);
                if (toThreat < w.ThreatNow + 3f) return;
                cost = Flat(w.From, c) - (toThreat - w.ThreatNow) * 0.5f;
                break;
            }
            default:
            {
                if (!crouched) return;
                var toThreat = MathF.Sqrt(toThreatSq);
                cost = Flat(w.From, c);
                if (toThreat > w.MaxToThreat) cost += (toThreat - w.MaxToThreat) * OutOfRangeCost;
                // Low cover is fought from by standing up; tall cover needs a step out and back,
                // and in the middle of a long wall there is none to make.
                if (!standing) cost -= 0.5f;
                else if (!MayStepOut(grid, cover, i, way)) cost += NoLineCost;
                break;
            }
        }
        if (bestCount == Checked && cost >= best[Checked - 1].Cost) return;
        for (var k = 0; k < keepClearOf.Length; k++)
        {
            var apart = Flat(c, keepClearOf[k]);
            if (apart < Taken) return;
            if (apart < Crowding) cost += (Crowding - apart) * 3f;
        }
        if (finder.RegionAt(i) != w.Region) return;
        Keep(i, c, cost);
    }

    // Whether a cell a step to three along tall cover is open toward the threat standing: the bits
    // say whether a step out is worth the lines to try.
    private static bool MayStepOut(NavGrid grid, CoverMap cover, int i, int way)
    {
        var along = CoverMap.Direction((way + 2) & (CoverMap.Directions - 1));
        var sx = (int)MathF.Round(along.X);
        var sz = (int)MathF.Round(along.Z);
        int x = i % grid.Width, z = i / grid.Width;
        for (var k = 1; k <= StepOutCells; k++)
            for (var s = -1; s <= 1; s += 2)
            {
                var nx = x + sx * k * s;
                var nz = z + sz * k * s;
                if (grid.IsWalkable(nx, nz) && (cover.StandingCover(nx, nz) >> way & 1) == 0) return true;
            }
        return false;
    }

    // A flank also looks at open ground round the threat, every few cells.
    private void SampleOpenCells(NavGrid grid, CoverMap cover, PathFinder finder, in Weighing w, int bx, int bz, ReadOnlySpan<Vector3> keepClearOf)
    {
        var x0 = bx * CoverMap.BlockCells;
        var z0 = bz * CoverMap.BlockCells;
        for (var z = z0; z < z0 + CoverMap.BlockCells; z += FlankStride)
            for (var x = x0; x < x0 + CoverMap.BlockCells; x += FlankStride)
            {
                if (cellsLooked >= MostFlankCells || !grid.IsWalkable(x, z)) continue;
                var i = x + z * grid.Width;
                if ((cover.CrouchedAt(i) | cover.StandingAt(i)) != 0) continue;
                cellsLooked++;
                Consider(grid, cover, finder, in w, i, grid.CellCenter(x, z), 0, 0, keepClearOf);
            }
    }

    // Keeps the cheapest few, and of neighbours along the same cover only the cheaper: what
    // blocks one cell's line blocks the next one's too, so the few should be spread out.
    private void Keep(int cell, Vector3 at, float cost)
    {
        if (bestCount == Checked && cost >= best[Checked - 1].Cost) return;
        for (var k = 0; k < bestCount; k++)
        {
            var dx = bestAt[k].X - at.X;
            var dz = bestAt[k].Z - at.Z;
            if (dx * dx + dz * dz >= Apart * Apart) continue;
            if (best[k].Cost <= cost) return;
            // The dearer neighbour goes, and the new one is put in order below.
            for (var j = k; j < bestCount - 1; j++)
            {
                best[j] = best[j + 1];
                bestAt[j] = bestAt[j + 1];
            }
            bestCount--;
            break;
        }
        var slot = bestCount < Checked ? bestCount++ : Checked - 1;
        while (slot > 0 && best[slot - 1].Cost > cost)
        {
            best[slot] = best[slot - 1];
            bestAt[slot] = bestAt[slot - 1];
            slot--;
        }
        best[slot] = (cell, cost);
        bestAt[slot] = at;
    }

    // The dear part: lines from the threat to the place, from the place to the threat, and to the way there.
    private bool Check(NavGrid grid, CoverMap cover, PathFinder finder, int region, int i, float cost, in CoverRequest ask, out CoverSpot spot)
    {
        spot = default;
        var settings = cover.Settings;
        var c = grid.CellCenter(i % grid.Width, i / grid.Width);
        var low = c + new Vector3(0f, settings.CrouchedEyeHeight, 0f);
        // Open ground (no cover bit toward the threat) hides nobody: no line needed to know it.
        var hidden = (cover.CrouchedAt(i) >> CoverMap.DirectionOf(c, ask.ThreatEye) & 1) != 0 && Blocked(ask.ThreatEye, low, settings.LayerMask);
        if (ask.Purpose != CoverPurpose.Flank && !hidden) return false;

        var fireFrom = c;
        var stepOut = false;
        var line = true;
        var high = c + new Vector3(0f, settings.StandingEyeHeight, 0f);
        if (Blocked(high, ask.ThreatAim, settings.LayerMask))
        {
            if (ask.Purpose == CoverPurpose.Flank) return false;
            // Only tall cover of its own is stepped out from; what blocks low cover's line stands further off.
            var tall = (cover.StandingAt(i) >> CoverMap.DirectionOf(c, ask.ThreatEye) & 1) != 0;
            if (tall && TryStepOut(grid, cover, finder, region, c, in ask, out fireFrom))
            {
                stepOut = true;
            }
            else
            {
                // A threat behind full cover has no line from anywhere near: hidden will do, and
                // the squad goes round.
                fireFrom = c;
                line = false;
                cost += NoLineCost;
            }
        }

        // A step or two away is not worth the lines to see if the threat watches the way.
        var seen = Flat(ask.From, c) < ShortWay ? 0 : SeenOnTheWay(ask.From, c, in ask, settings.LayerMask);
        Vector3? via = null;
        if (ask.Purpose == CoverPurpose.Flank && seen > 0 && TryGoRound(grid, finder, region, c, in ask, seen, settings.LayerMask, out var round, out var roundSeen))
        {
            via = round;
            cost += Flat(ask.From, round) + Flat(round, c) - Flat(ask.From, c);
            seen = roundSeen;
        }
        spot = new CoverSpot { Hide = c, FireFrom = fireFrom, StepOut = stepOut, Hidden = hidden, Line = line, Via = via, Cost = cost + seen * SeenCost };
        return true;
    }

    // Beside tall cover: the nearest cell a step to three along it from which the line to the threat is open.
    private bool TryStepOut(NavGrid grid, CoverMap cover, PathFinder finder, int region, Vector3 c, in CoverRequest ask, out Vector3 fireFrom)
    {
        fireFrom = c;
        var toThreat = new Vector2(ask.ThreatEye.X - c.X, ask.ThreatEye.Z - c.Z);
        if (toThreat.LengthSquared() < 1e-6f) return false;
        toThreat = Vector2.Normalize(toThreat);
        var side = new Vector3(-toThreat.Y, 0f, toThreat.X) * grid.CellSize;
        var standingEye = new Vector3(0f, cover.Settings.StandingEyeHeight, 0f);
        for (var k = 1; k <= StepOutCells; k++)
            for (var s = -1; s <= 1; s += 2)
            {
                var q = c + side * (s * k);
                if (!grid.TryGetCell(q, out var qx, out var qz) || !grid.IsWalkable(qx, qz)) continue;
                var qi = qx + qz * grid.Width;
                if (finder.RegionAt(qi) != region || (cover.StandingAt(qi) >> CoverMap.DirectionOf(q, ask.ThreatEye) & 1) != 0) continue;
                q = grid.CellCenter(qx, qz);
                if (!grid.IsLineWalkable(c, q) || Blocked(q + standingEye, ask.ThreatAim, cover.Settings.LayerMask)) continue;
                fireFrom = q;
                return true;
            }
        return false;
    }

    // Points along the straight way there, at a runner's height, that the threat sees.
    private int SeenOnTheWay(Vector3 from, Vector3 to, in CoverRequest ask, int mask)
    {
        var seen = 0;
        var up = new Vector3(0f, RunnerHeight, 0f);
        for (var k = 1; k <= 2; k++)
        {
            var p = Vector3.Lerp(from, to, k / 3f) + up;
            if (!Blocked(ask.ThreatEye, p, mask)) seen++;
        }
        return seen;
    }

    // A flank seen on the straight way tries a point swung wide of the threat, as far out as
    // the asker stands, halfway round toward the place.
    private bool TryGoRound(NavGrid grid, PathFinder finder, int region, Vector3 place, in CoverRequest ask, int seenStraight, int layers,
        out Vector3 round, out int seen)
    {
        round = default;
        seen = seenStraight;
        var t = ask.ThreatEye;
        var a0 = MathF.Atan2(ask.From.Z - t.Z, ask.From.X - t.X);
        var a1 = MathF.Atan2(place.Z - t.Z, place.X - t.X);
        var turn = MathF.IEEERemainder(a1 - a0, 2f * MathF.PI);
        var radius = MathF.Max(Flat(ask.From, t), Flat(place, t)) * 1.15f;
        var angle = a0 + turn * 0.5f;
        var p = new Vector3(t.X + MathF.Cos(angle) * radius, place.Y, t.Z + MathF.Sin(angle) * radius);
        if (!grid.TryFindNearest(p, 3f, out var q) || !grid.TryGetCell(q, out var qx, out var qz)) return false;
        if (finder.RegionAt(qx + qz * grid.Width) != region) return false;
        var seenRound = 0;
        var up = new Vector3(0f, RunnerHeight, 0f);
        if (!Blocked(t, Vector3.Lerp(ask.From, q, 0.5f) + up, layers)) seenRound++;
        if (!Blocked(t, Vector3.Lerp(q, place, 0.5f) + up, layers)) seenRound++;
        // Two points each way: only a way round seen less goes round.
        if (seenRound >= seenStraight) return false;
        round = q;
        seen = seenRound;
        return true;
    }

    // The solids round the threat, the asker and the candidates, gathered once for all the
    // search's lines when they are few (an open yard); among many (a town) each line walks the
    // level's tree instead.
    private void GatherSolids(NavGrid grid, CoverMap cover, in CoverRequest ask)
    {
        useSolids = false;
        if (bestCount == 0) return;
        var lo = Vector3.Min(ask.ThreatEye, ask.From);
        var hi = Vector3.Max(ask.ThreatEye, ask.From);
        for (var k = 0; k < bestCount; k++)
        {
            var c = grid.CellCenter(best[k].Cell % grid.Width, best[k].Cell / grid.Width);
            lo = Vector3.Min(lo, c);
            hi = Vector3.Max(hi, c);
        }
        var pad = new Vector3(grid.CellSize * 3f, 0f, grid.CellSize * 3f);
        var top = MathF.Max(hi.Y, lo.Y + cover.Settings.StandingEyeHeight) + 0.1f;
        physics.SolidsNear(new Bounds(new Vector3(lo.X, lo.Y - 0.1f, lo.Z) - pad, new Vector3(hi.X, top, hi.Z) + pad), cover.Settings.LayerMask, solids);
        useSolids = solids.Count <= FewSolids;
    }

    private bool Blocked(Vector3 from, Vector3 to, int mask)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 1e-3f) return false;
        return useSolids ? PhysicsSystem.RayMeetsAny(solids, from, d / length, length) : physics.RaycastStatic(from, d / length, length, mask, out _);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Flat(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
