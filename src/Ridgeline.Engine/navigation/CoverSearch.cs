using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>What a soldier wants of the place it looks for.</summary>
public enum CoverPurpose
{
    /// <summary>Hidden crouched from the threat, with a line to fire from standing up or a step to the side.</summary>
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
    // Cells looked at, at most, and candidates checked with rays.
    private const int MostCells = 640;
    private const int Checked = 4;
    // Open cells are sampled on this stride for a flank (cover cells are all looked at).
    private const int FlankStride = 3;
    // A comrade's place nearer than this is taken; nearer than the crowding distance costs.
    private const float Taken = 1.1f;
    private const float Crowding = 3f;
    // How high above the ground a running soldier is seen.
    private const float RunnerHeight = 1.3f;
    // Metres a place's cost rises for each point of the way the threat sees.
    private const float SeenCost = 3f;
    private const float OutOfRangeCost = 2f;

    private readonly (int Cell, float Cost)[] best = new (int, float)[Checked];
    private int bestCount;

    /// <summary>Cells the last search looked at.</summary>
    public int LastCells { get; private set; }

    /// <summary>Lines the last search tested.</summary>
    public int LastLines { get; private set; }

    public bool Find(NavGrid grid, CoverMap cover, PathFinder finder, in CoverRequest ask, ReadOnlySpan<Vector3> keepClearOf, out CoverSpot spot)
    {
        spot = default;
        LastCells = 0;
        LastLines = 0;
        bestCount = 0;
        if (!grid.TryGetCell(ask.From, out var fx, out var fz) || !grid.IsWalkable(fx, fz)) return false;
        var region = finder.RegionAt(fx + fz * grid.Width);
        var flank = ask.Purpose == CoverPurpose.Flank;
        var centre = flank ? ask.ThreatEye : ask.Near;
        if (!grid.TryGetCell(centre, out var cx, out var cz)) return false;
        var blockSize = CoverMap.BlockCells * grid.CellSize;
        var rings = (int)MathF.Ceiling(ask.Radius / blockSize);
        var bx = cx / CoverMap.BlockCells;
        var bz = cz / CoverMap.BlockCells;
        var threatNow = Flat(ask.From, ask.ThreatEye);

        // Nearest blocks first, so the cell cap cuts off the far ones.
        for (var ring = 0; ring <= rings && LastCells < MostCells; ring++)
            for (var dz = -ring; dz <= ring && LastCells < MostCells; dz++)
                for (var dx = -ring; dx <= ring && LastCells < MostCells; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring) continue;
                    foreach (var i in cover.CellsOfBlock(bx + dx, bz + dz))
                    {
                        if (++LastCells > MostCells) break;
                        Consider(grid, cover, finder, region, i, in ask, keepClearOf, threatNow);
                    }
                    if (flank) SampleOpenCells(grid, cover, finder, region, bx + dx, bz + dz, in ask, keepClearOf, threatNow);
                }

        // The few cheapest are checked with rays; the cheapest that passes wins.
        var found = false;
        for (var k = 0; k < bestCount; k++)
        {
            if (!Check(grid, cover, finder, region, best[k].Cell, best[k].Cost, in ask, out var candidate)) continue;
            if (found && candidate.Cost >= spot.Cost) continue;
            spot = candidate;
            found = true;
        }
        return found;
    }

    // The cheap part: direction bits, distances, crowding. Passing cells join the few kept.
    private void Consider(NavGrid grid, CoverMap cover, PathFinder finder, int region, int i, in CoverRequest ask,
        ReadOnlySpan<Vector3> keepClearOf, float threatNow)
    {
        if (finder.RegionAt(i) != region) return;
        var c = grid.CellCenter(i % grid.Width, i / grid.Width);
        var toThreat = Flat(c, ask.ThreatEye);
        if (toThreat < ask.MinThreatDistance) return;
        var way = CoverMap.DirectionOf(c, ask.ThreatEye);
        var crouched = (cover.CrouchedAt(i) >> way & 1) != 0;
        var standing = (cover.StandingAt(i) >> way & 1) != 0;
        float cost;
        switch (ask.Purpose)
        {
            case CoverPurpose.Flank:
                // Tall cover toward the threat blocks the line a flank is for.
                if (standing || toThreat > ask.Radius) return;
                cost = Flat(ask.From, c) + FlankAngleCost(ask, c);
                // Low cover toward the threat: it can duck there between bursts.
                if (crouched) cost -= 2f;
                break;
            case CoverPurpose.FallBack:
                if (!crouched || toThreat < threatNow + 3f) return;
                cost = Flat(ask.From, c) - (toThreat - threatNow) * 0.5f;
                break;
            default:
                if (!crouched) return;
                cost = Flat(ask.From, c);
                if (toThreat > ask.MaxThreatDistance) cost += (toThreat - ask.MaxThreatDistance) * OutOfRangeCost;
                // Low cover is fought from by standing up; tall cover needs a step out and back.
                if (!standing) cost -= 0.5f;
                break;
        }
        if (ask.Purpose != CoverPurpose.Flank && Flat(ask.Near, c) > ask.Radius) return;
        for (var k = 0; k < keepClearOf.Length; k++)
        {
            var apart = Flat(c, keepClearOf[k]);
            if (apart < Taken) return;
            if (apart < Crowding) cost += (Crowding - apart) * 3f;
        }
        Keep(i, cost);
    }

    // A flank also looks at open ground round the threat, every few cells.
    private void SampleOpenCells(NavGrid grid, CoverMap cover, PathFinder finder, int region, int bx, int bz, in CoverRequest ask,
        ReadOnlySpan<Vector3> keepClearOf, float threatNow)
    {
        var x0 = bx * CoverMap.BlockCells;
        var z0 = bz * CoverMap.BlockCells;
        for (var z = z0; z < z0 + CoverMap.BlockCells; z += FlankStride)
            for (var x = x0; x < x0 + CoverMap.BlockCells; x += FlankStride)
            {
                if (!grid.IsWalkable(x, z) || LastCells >= MostCells) continue;
                var i = x + z * grid.Width;
                if ((cover.CrouchedAt(i) | cover.StandingAt(i)) != 0) continue;
                LastCells++;
                Consider(grid, cover, finder, region, i, in ask, keepClearOf, threatNow);
            }
    }

    // A flank should come at the threat from a side the asker does not already see it from.
    private static float FlankAngleCost(in CoverRequest ask, Vector3 c)
    {
        var fromSide = Vector2.Normalize(new Vector2(ask.From.X - ask.ThreatEye.X, ask.From.Z - ask.ThreatEye.Z) + new Vector2(1e-4f, 0f));
        var candidateSide = Vector2.Normalize(new Vector2(c.X - ask.ThreatEye.X, c.Z - ask.ThreatEye.Z) + new Vector2(1e-4f, 0f));
        var cos = Vector2.Dot(fromSide, candidateSide);
        // Within about 50 degrees of where it is now, the same cover would still hide the threat.
        return cos > 0.64f ? 12f * (cos - 0.64f) / 0.36f + 4f : 0f;
    }

    private void Keep(int cell, float cost)
    {
        if (bestCount == Checked && cost >= best[Checked - 1].Cost) return;
        var at = bestCount < Checked ? bestCount++ : Checked - 1;
        while (at > 0 && best[at - 1].Cost > cost)
        {
            best[at] = best[at - 1];
            at--;
        }
        best[at] = (cell, cost);
    }

    // The dear part: lines from the threat to the place, from the place to the threat, and to the way there.
    private bool Check(NavGrid grid, CoverMap cover, PathFinder finder, int region, int i, float cost, in CoverRequest ask, out CoverSpot spot)
    {
        spot = default;
        var settings = cover.Settings;
        var c = grid.CellCenter(i % grid.Width, i / grid.Width);
        var low = c + new Vector3(0f, settings.CrouchedEyeHeight, 0f);
        var hidden = Blocked(ask.ThreatEye, low, settings.LayerMask);
        if (ask.Purpose != CoverPurpose.Flank && !hidden) return false;

        var fireFrom = c;
        var stepOut = false;
        var high = c + new Vector3(0f, settings.StandingEyeHeight, 0f);
        if (Blocked(high, ask.ThreatAim, settings.LayerMask))
        {
            if (ask.Purpose == CoverPurpose.Flank || !TryStepOut(grid, cover, finder, region, c, in ask, out fireFrom))
            {
                if (ask.Purpose != CoverPurpose.FallBack) return false;
                fireFrom = c;
                cost += 3f;
            }
            else
            {
                stepOut = true;
            }
        }

        var seen = SeenOnTheWay(ask.From, c, in ask, settings.LayerMask);
        Vector3? via = null;
        if (ask.Purpose == CoverPurpose.Flank && seen > 0 && TryGoRound(grid, finder, region, c, in ask, seen, settings.LayerMask, out var round, out var roundSeen))
        {
            via = round;
            cost += Flat(ask.From, round) + Flat(round, c) - Flat(ask.From, c);
            seen = roundSeen;
        }
        spot = new CoverSpot { Hide = c, FireFrom = fireFrom, StepOut = stepOut, Hidden = hidden, Via = via, Cost = cost + seen * SeenCost };
        return true;
    }

    // Beside tall cover: the nearest cell a step or three along it from which the line to the threat is open.
    private bool TryStepOut(NavGrid grid, CoverMap cover, PathFinder finder, int region, Vector3 c, in CoverRequest ask, out Vector3 fireFrom)
    {
        fireFrom = c;
        var toThreat = new Vector2(ask.ThreatEye.X - c.X, ask.ThreatEye.Z - c.Z);
        if (toThreat.LengthSquared() < 1e-6f) return false;
        toThreat = Vector2.Normalize(toThreat);
        var side = new Vector3(-toThreat.Y, 0f, toThreat.X) * grid.CellSize;
        var standingEye = new Vector3(0f, cover.Settings.StandingEyeHeight, 0f);
        for (var k = 1; k <= 3; k++)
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
        for (var k = 1; k <= 3; k++)
        {
            var p = Vector3.Lerp(from, to, k * 0.25f) + up;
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
        for (var k = 1; k <= 2; k++)
        {
            if (!Blocked(t, Vector3.Lerp(ask.From, q, k / 3f) + up, layers)) seenRound++;
            if (!Blocked(t, Vector3.Lerp(q, place, k / 3f) + up, layers)) seenRound++;
        }
        // Four points against three: only clearly less seen goes round.
        if (seenRound * 3 >= seenStraight * 4) return false;
        round = q;
        seen = (seenRound * 3 + 3) / 4;
        return true;
    }

    private bool Blocked(Vector3 from, Vector3 to, int mask)
    {
        LastLines++;
        var d = to - from;
        var length = d.Length();
        if (length < 1e-3f) return false;
        return physics.RaycastStatic(from, d / length, length, mask, out _);
    }

    private static float Flat(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
