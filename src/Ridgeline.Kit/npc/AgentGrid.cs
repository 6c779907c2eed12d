using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Contract;

namespace Ridgeline.Kit.Npc;

/// <summary>
/// The registry's agents bucketed in square cells on the ground plane, so that the
/// closest-target search looks only at the cells around the asker, nearest rings first.
/// Placed once a frame; a search allows every agent to have moved up to
/// <see cref="Slack"/> since, and measures each candidate where it stands now.
/// </summary>
internal sealed class AgentGrid
{
    /// <summary>How far an agent may have moved between the placing and a search of the same frame.</summary>
    public const float Slack = 2f;

    private const float CellSize = 6f;
    // A crowd spread over a vast level gets coarser cells rather than a huge table.
    private const int MaxCellsPerSide = 256;

    private int[] cellStart = new int[2];
    private int[] cursor = [];
    private int[] order = [];
    private int[] cellOf = [];
    private float minX, minZ, cell = CellSize;
    private int columns, rows;

    /// <summary>Buckets every agent by where it stands now; within a cell they keep the list's order.</summary>
    public void Build(List<INpcAgent> agents)
    {
        var n = agents.Count;
        if (cellOf.Length < n)
        {
            cellOf = new int[Math.Max(n, cellOf.Length * 2)];
            order = new int[cellOf.Length];
        }
        float loX = float.PositiveInfinity, loZ = float.PositiveInfinity, hiX = float.NegativeInfinity, hiZ = float.NegativeInfinity;
        for (var i = 0; i < n; i++)
        {
            var p = agents[i].Placement.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) continue;
            loX = MathF.Min(loX, p.X); hiX = MathF.Max(hiX, p.X);
            loZ = MathF.Min(loZ, p.Z); hiZ = MathF.Max(hiZ, p.Z);
        }
        if (loX > hiX) { loX = hiX = loZ = hiZ = 0f; }
        cell = MathF.Max(CellSize, MathF.Max(hiX - loX, hiZ - loZ) / (MaxCellsPerSide - 1));
        minX = loX;
        minZ = loZ;
        columns = (int)((hiX - loX) / cell) + 1;
        rows = (int)((hiZ - loZ) / cell) + 1;
        // One spare cell holds agents whose position is not a number; every search looks at them.
        var cells = columns * rows + 1;
        if (cellStart.Length < cells + 1) cellStart = new int[cells + 1];
        Array.Clear(cellStart, 0, cells + 1);
        for (var i = 0; i < n; i++)
        {
            var c = CellOf(agents[i].Placement.Position);
            cellOf[i] = c;
            cellStart[c + 1]++;
        }
        for (var c = 0; c < cells; c++) cellStart[c + 1] += cellStart[c];
        if (cursor.Length < cells) cursor = new int[cells];
        Array.Copy(cellStart, cursor, cells);
        // Filled front to back so that each cell lists its agents in the list's order.
        for (var i = 0; i < n; i++) order[cursor[cellOf[i]]++] = i;
    }

    /// <summary>
    /// The nearest live hostile agent strictly within <paramref name="range"/> and nearer than
    /// <paramref name="nearest"/>, the first in the list on equal distances; null when none.
    /// </summary>
    public INpcAgent? Nearest(List<INpcAgent> agents, INpcAgent asker, SceneObject askerObject, Vector3 position, float range, int faction, ref float nearest)
    {
        INpcAgent? best = null;
        var bestIndex = int.MaxValue;
        // The agents whose place is not a number can be at any distance.
        var spare = columns * rows;
        Consider(agents, spare, asker, askerObject, position, range, faction, ref nearest, ref best, ref bestIndex);
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Z) || !(range > 0f)) return best;

        // An asker off the grid is treated as standing just beside it: rings then only seem nearer than they are.
        var cx = (int)Math.Clamp(MathF.Floor((position.X - minX) / cell), -1f, columns);
        var cz = (int)Math.Clamp(MathF.Floor((position.Z - minZ) / cell), -1f, rows);
        var enclosing = Math.Max(Math.Max(cx + 1, columns - cx), Math.Max(cz + 1, rows - cz));
        var reach = (int)MathF.Min(enclosing, MathF.Ceiling((range + Slack) / cell) + 1);
        for (var ring = 0; ring <= reach; ring++)
        {
            // Everything in this ring lies at least this far away on the ground, less what it may have moved.
            var closest = (ring - 1) * cell - Slack;
            if (closest > nearest) break;
            int x0 = cx - ring, x1 = cx + ring, z0 = cz - ring, z1 = cz + ring;
            if (x1 < 0 || z1 < 0 || x0 >= columns || z0 >= rows) continue;
            for (var z = Math.Max(z0, 0); z <= Math.Min(z1, rows - 1); z++)
            {
                var edgeRow = z == z0 || z == z1;
                for (var x = Math.Max(x0, 0); x <= Math.Min(x1, columns - 1); x++)
                {
                    // Inner rows of the ring hold only its two side cells.
                    if (!edgeRow && x != x0 && x != x1) { x = x1 - 1; continue; }
                    Consider(agents, z * columns + x, asker, askerObject, position, range, faction, ref nearest, ref best, ref bestIndex);
                }
            }
        }
        return best;
    }

    private void Consider(List<INpcAgent> agents, int c, INpcAgent asker, SceneObject askerObject, Vector3 position, float range, int faction,
        ref float nearest, ref INpcAgent? best, ref int bestIndex)
    {
        for (var k = cellStart[c]; k < cellStart[c + 1]; k++)
        {
            var i = order[k];
            var a = agents[i];
            // An agent removed from the level, or switched off by its death, is no one's target.
            if (ReferenceEquals(a, asker) || ReferenceEquals(a.Object, askerObject) || !a.IsLive) continue;
            if (!NpcRegistry.IsHostile(faction, a.FactionNum)) continue;
            var d = Vector3.Distance(a.Placement.Position, position);
            if (d < range && (d < nearest || (d == nearest && i < bestIndex)))
            {
                best = a;
                bestIndex = i;
                nearest = d;
            }
        }
    }

    private int CellOf(Vector3 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) return columns * rows;
        var x = Math.Clamp((int)((p.X - minX) / cell), 0, columns - 1);
        var z = Math.Clamp((int)((p.Z - minZ) / cell), 0, rows - 1);
        return z * columns + x;
    }
}
