using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Levels;

namespace Ridgeline.Desktop.Autoplay;

/// <summary>
/// A place to duck behind, read off the level's map as a player reads it: an open cell near the
/// bot, beside something that stops a bullet, whose line from the threat crosses it.
/// </summary>
internal static class CoverFinder
{
    /// <summary>What the map's legend shows as stopping a shot: walls, buildings, crates and sandbags (a tree's leaves stop none).</summary>
    public static bool StopsShots(char c) => c is '#' or 'B' or 'c' or 'f';

    /// <summary>Open ground on the map's legend (markers stand on open ground too).</summary>
    public static bool Open(char c) => c != ' ' && c != 't' && c != 'X' && !StopsShots(c);

    /// <summary>
    /// Open cells within <paramref name="reach"/> metres of the bot, next to cover and hidden by
    /// it from the threat, best first (near, and not towards the threat), at most <paramref name="into"/>'s capacity.
    /// </summary>
    public static void Candidates(LevelFile map, Vector3 origin, Vector3 me, Vector3 threat, float reach, Func<Vector3, bool> walkable, List<Vector3> into)
    {
        into.Clear();
        var here = LevelGrid.CellAt(map, origin, me);
        var span = (int)MathF.Ceiling(reach / map.CellSize);
        var scored = new List<(float Cost, Vector3 Spot)>();
        var threatDistance = Mathx.FlatDistance(threat, me);
        for (var dr = -span; dr <= span; dr++)
        {
            for (var dc = -span; dc <= span; dc++)
            {
                var cell = new Cell(here.Col + dc, here.Row + dr);
                if (!Open(map.At(cell.Col, cell.Row)) || !NextToCover(map, cell)) continue;
                var spot = origin + map.CellCentre(cell);
                var distance = Mathx.FlatDistance(spot, me);
                if (distance > reach || !walkable(spot) || !Hidden(map, origin, threat, spot)) continue;
                // A run towards the threat is a run into its fire.
                var closer = MathF.Max(0f, threatDistance - Mathx.FlatDistance(threat, spot));
                scored.Add((distance + 2f * closer, spot));
            }
        }
        scored.Sort(static (a, b) => a.Cost.CompareTo(b.Cost));
        foreach (var s in scored) into.Add(s.Spot);
    }

    /// <summary>Whether the line from the threat to the spot crosses a cell that stops shots (the two ends' own cells aside).</summary>
    public static bool Hidden(LevelFile map, Vector3 origin, Vector3 threat, Vector3 spot)
    {
        var from = LevelGrid.CellAt(map, origin, threat);
        var to = LevelGrid.CellAt(map, origin, spot);
        var length = Mathx.FlatDistance(threat, spot);
        var steps = (int)MathF.Ceiling(length / (map.CellSize * 0.25f));
        for (var i = 1; i < steps; i++)
        {
            var p = Vector3.Lerp(threat, spot, i / (float)steps);
            var cell = LevelGrid.CellAt(map, origin, p);
            if (cell == from || cell == to) continue;
            if (StopsShots(map.At(cell.Col, cell.Row))) return true;
        }
        return false;
    }

    private static bool NextToCover(LevelFile map, Cell cell)
    {
        for (var dr = -1; dr <= 1; dr++)
            for (var dc = -1; dc <= 1; dc++)
                if ((dr != 0 || dc != 0) && StopsShots(map.At(cell.Col + dc, cell.Row + dr))) return true;
        return false;
    }
}
