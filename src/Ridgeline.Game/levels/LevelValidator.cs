using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Play;

namespace Ridgeline.Game.Levels;

/// <summary>
/// Checks that a parsed level can be played and won: the right mode and look for its number,
/// a spawn point on walkable ground, everything
/// reachable from the spawn, a car run that fits its countdown, a bomb the player can run
/// from, sight lines for the standing sniper, and a quiet start for the tutorial level.
/// </summary>
internal static class LevelValidator
{
    /// <summary>Player's sprint speed the car run is timed with (a little under the walker's).</summary>
    public const float RunSpeed = 6f;

    /// <summary>Average speed the car run is timed with (its top speed is 17 m/s; corners and the start slow it).</summary>
    public const float CarSpeed = 11f;

    /// <summary>Seconds allowed for getting into the car.</summary>
    public const float BoardingTime = 3f;

    /// <summary>Open cells the spawn needs behind it, where the camera hangs.</summary>
    public const int CameraRoomCells = 3;

    /// <summary>Closest an enemy may start to the player's spawn.</summary>
    public const float SafeSpawnRadius = 16f;

    /// <summary>Closest an enemy may start to the spawn on the tutorial level.</summary>
    public const float TutorialSafeRadius = 40f;

    /// <summary>How far from the bomb the player must be when it is judged (the blast radius, with a margin).</summary>
    public const float BombEscape = 10f;

    /// <summary>Checks a level that plays as level <paramref name="number"/>; returns the problems found (empty when it is sound).</summary>
    public static List<string> Check(LevelFile level, int number)
    {
        var problems = new List<string>();
        void Fail(string what) => problems.Add($"{level.FileName}: {what}");

        var mode = GameModes.NumberOf(number);
        if (level.Mode != mode) Fail($"level {number} belongs to mode {mode}, the file says mode {level.Mode}");
        if (GameModes.IsFogged(number) && !level.Fog) Fail($"level {number} is a fogged battlefield: set 'fog: on'");

        var origin = Vector3.Zero;
        var grid = LevelGrid.Navigation(level, origin);
        var spawn = level.Spawn;
        var spawnPos = level.CellCentre(spawn);
        int start;
        if (level.SpawnTower > 0f)
        {
            // From the tower the player climbs down beside it.
            if (!grid.TryFindNearest(spawnPos, 3f * level.CellSize, out var foot)) { Fail($"no walkable ground beside the spawn tower at {spawn}"); return problems; }
            grid.TryGetCell(foot, out var fx, out var fz);
            start = fx + fz * grid.Width;
        }
        else
        {
            if (!grid.TryGetCell(spawnPos, out var sx, out var sz) || !grid.IsWalkable(sx, sz)) { Fail($"the spawn point {spawn} is not on walkable ground (too close to a wall?)"); return problems; }
            start = sx + sz * grid.Width;
            CheckRoomBehind(level, Fail);
        }
        var fromSpawn = Distances(grid, start);

        float Reach(Cell cell, string what)
        {
            var d = DistanceTo(grid, fromSpawn, level.CellCentre(cell));
            if (float.IsPositiveInfinity(d)) Fail($"{what} at {cell} cannot be reached from the spawn");
            return d;
        }

        foreach (var s in level.Soldiers)
        {
            Reach(s.At, $"the soldier of line {s.Line}");
            var gap = Vector3.Distance(level.CellCentre(s.At), spawnPos);
            var safe = number == 1 ? TutorialSafeRadius : SafeSpawnRadius;
            if (s.IsHostile && gap < safe) Fail($"the enemy of line {s.Line} starts {gap:0} m from the spawn; keep {safe:0} m clear");
        }
        foreach (var path in level.Waypoints.Values)
            foreach (var w in path.Cells) Reach(w, $"waypoint {path.Number}");

        switch (level.MissionKind)
        {
            case 1: CheckCarRun(level, grid, fromSpawn, Fail); break;
            case 2: CheckSightLines(level, number, Fail); break;
            case 3:
                var o = level.Find('O');
                if (o.Valid)
                {
                    var walk = Reach(o, "the objective");
                    if (walk / 4.3f > MissionKinds.ObjectiveSeconds * 0.5f) Fail($"the objective is {walk:0} m away: too far for the {MissionKinds.ObjectiveSeconds:0} s countdown with fighting on the way");
                }
                break;
            case 4: CheckBomb(level, grid, Reach, Fail); break;
        }
        if (level.MissionKind is 0 && level.Find('O').Valid) Reach(level.Find('O'), "the objective");
        if (level.Find('C').Valid) Reach(level.Find('C'), "the car");
        if (number == 1) CheckTutorialRoom(level, Fail);
        return problems;
    }

    private static void CheckCarRun(LevelFile level, NavGrid grid, float[] fromSpawn, Action<string> fail)
    {
        var car = level.Find('C');
        var dest = level.Find('D');
        var walk = DistanceTo(grid, fromSpawn, level.CellCentre(car));
        if (float.IsPositiveInfinity(walk)) { fail($"the car at {car} cannot be reached from the spawn"); return; }
        var roads = LevelGrid.Car(level, Vector3.Zero);
        if (!roads.TryGetCell(level.CellCentre(car), out var cx, out var cz) || !roads.IsWalkable(cx, cz)) { fail($"the car at {car} is boxed in: it needs a lane three cells wide"); return; }
        var drive = DistanceTo(roads, Distances(roads, cx + cz * roads.Width), level.CellCentre(dest));
        if (float.IsPositiveInfinity(drive)) { fail($"the car cannot drive from {car} to its destination {dest}"); return; }
        var time = walk / RunSpeed + BoardingTime + drive / CarSpeed;
        if (time > MissionKinds.CarRunSeconds) fail($"the car run takes about {time:0} s ({walk:0} m on foot, {drive:0} m by car); the countdown is {MissionKinds.CarRunSeconds:0} s");
    }

    private static void CheckBomb(LevelFile level, NavGrid grid, Func<Cell, string, float> reach, Action<string> fail)
    {
        var spot = level.Find('K');
        if (float.IsPositiveInfinity(reach(spot, "the bomb spot"))) return;
        grid.TryFindNearest(level.CellCentre(spot), level.CellSize, out var at);
        grid.TryGetCell(at, out var kx, out var kz);
        var fromBomb = Distances(grid, kx + kz * grid.Width);
        // Half the time from planting to the judgement, on foot, is a fair escape.
        var limit = 4.3f * ((MissionAI.FuseSeconds + MissionAI.BlastSettle) * 0.5f);
        for (var i = 0; i < fromBomb.Length; i++)
        {
            if (fromBomb[i] > limit) continue;
            var c = grid.CellCenter(i % grid.Width, i / grid.Width);
            if (Vector3.Distance(c, at) >= BombEscape) return;
        }
        fail($"no ground {BombEscape:0} m from the bomb spot {spot} within a short run; the player cannot escape the blast");
    }

    /// <summary>Metres the third-person camera may hang behind the eye; a target must be this much inside the draw distance.</summary>
    public const float CameraMargin = 6f;

    private static void CheckSightLines(LevelFile level, int number, Action<string> fail)
    {
        var eye = level.SpawnTower + 1.6f;
        var from = level.CellCentre(level.Spawn);
        // In the fogged mode nothing is drawn beyond the far clip, so a target past it cannot be seen.
        var fogged = GameModes.IsFogged(number);
        var seen = fogged ? LevelManager.SecondModeFarClip - CameraMargin : 200f;
        foreach (var s in level.Soldiers)
        {
            if (!s.IsHostile) continue;
            var to = level.CellCentre(s.At);
            var length = Vector3.Distance(from, to);
            var reach = Vector3.Distance(from + new Vector3(0f, eye, 0f), to + new Vector3(0f, 1.2f, 0f));
            if (reach > seen)
            {
                fail(fogged
                    ? $"the target of line {s.Line} is {reach:0} m from the tower's eye, beyond the fog's draw distance of {LevelManager.SecondModeFarClip:0} m (keep it within {seen:0} m)"
                    : $"the target of line {s.Line} is {reach:0} m away, beyond a rifle's reach");
                continue;
            }
            for (var d = level.CellSize; d < length - level.CellSize * 0.5f; d += 0.5f)
            {
                var t = d / length;
                var p = Vector3.Lerp(from, to, t);
                var cell = LevelGrid.CellAt(level, Vector3.Zero, p);
                var sight = eye + (1.2f - eye) * t;
                if (LevelCells.HeightOf(level.At(cell.Col, cell.Row)) > sight)
                {
                    fail($"the spawn has no line of sight to the target of line {s.Line}: {cell} is in the way");
                    break;
                }
            }
        }
    }

    private static void CheckTutorialRoom(LevelFile level, Action<string> fail)
    {
        var p = level.Spawn;
        for (var r = p.Row - 2; r <= p.Row + 2; r++)
            for (var c = p.Col - 2; c <= p.Col + 2; c++)
                if (!LevelCells.IsWalkable(level.At(c, r))) { fail($"the tutorial needs open ground around the spawn; {c},{r} is '{level.At(c, r)}'"); return; }
        var car = level.Find('C');
        if (!car.Valid || Vector3.Distance(level.CellCentre(car), level.CellCentre(p)) > 30f)
            fail("the tutorial teaches getting into a car: put a car 'C' within 30 m of the spawn");
    }

    /// <summary>Walking distances in metres from one cell to every cell of the grid (infinity where unreachable).</summary>
    public static float[] Distances(NavGrid grid, int start)
    {
        var dist = new float[grid.Width * grid.Depth];
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        dist[start] = 0f;
        queue.Enqueue(start, 0f);
        var diagonal = grid.CellSize * MathF.Sqrt(2f);
        while (queue.TryDequeue(out var i, out var d))
        {
            if (d > dist[i]) continue;
            var x = i % grid.Width;
            var z = i / grid.Width;
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    if ((dx == 0 && dz == 0) || !grid.IsWalkable(x + dx, z + dz)) continue;
                    // No cutting corners past a wall.
                    if (dx != 0 && dz != 0 && (!grid.IsWalkable(x + dx, z) || !grid.IsWalkable(x, z + dz))) continue;
                    var n = x + dx + (z + dz) * grid.Width;
                    var nd = d + (dx != 0 && dz != 0 ? diagonal : grid.CellSize);
                    if (nd >= dist[n]) continue;
                    dist[n] = nd;
                    queue.Enqueue(n, nd);
                }
        }
        return dist;
    }

    // A soldier or object stands at a cell centre; the nearest walkable navigation cell counts.
    private static float DistanceTo(NavGrid grid, float[] dist, Vector3 at)
    {
        if (!grid.TryFindNearest(at, 1.5f, out var near) || !grid.TryGetCell(near, out var x, out var z)) return float.PositiveInfinity;
        return dist[x + z * grid.Width];
    }

    // The camera hangs a few metres behind the player: a wall or a tree just behind the spawn
    // pulls it in, and the player's body fills the view when the level starts.
    private static void CheckRoomBehind(LevelFile level, Action<string> fail)
    {
        // Facing 0 is north, up the map; the nearest of the four ways straight behind.
        var quarter = ((int)MathF.Round(level.SpawnYaw / 90f) % 4 + 4) % 4;
        var (dc, dr) = quarter switch { 0 => (0, 1), 1 => (-1, 0), 2 => (0, -1), _ => (1, 0) };
        var spawn = level.Spawn;
        for (var i = 1; i <= CameraRoomCells; i++)
        {
            var (c, r) = (spawn.Col + dc * i, spawn.Row + dr * i);
            var ch = level.At(c, r);
            if (LevelCells.IsWalkable(ch)) continue;
            var what = ch == ' ' ? "the map's edge" : $"'{ch}' at {c},{r}";
            fail($"the spawn at {spawn} has {what} {i} cells behind it; leave {CameraRoomCells} open cells behind it for the camera");
            return;
        }
    }
}
