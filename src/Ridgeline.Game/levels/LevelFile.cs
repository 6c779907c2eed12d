using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Missions;

namespace Ridgeline.Game.Levels;

/// <summary>
/// One level as its file defines it: plain data, never changed by play. The builder makes the
/// level's objects from it; the mission, counter and soldier components read their settings from it.
/// </summary>
public sealed class LevelFile
{
    /// <summary>The file the level came from (for messages).</summary>
    public string FileName = "";

    /// <summary>The level's name, shown on its mission card and in the preview.</summary>
    public string Name = "";

    /// <summary>The mode page the level belongs to: 1 (levels 1-10), 2 (11-20) or 3 (21-30).</summary>
    public int Mode;

    /// <summary>The mission kind as its number, 0 (Mission1) to 5 (Mission6); cast to the game's mission enumeration.</summary>
    public int MissionKind;

    /// <summary>Headline of the mission card ("Clear the outpost").</summary>
    public string Title = "";

    /// <summary>The briefing text shown in the mission panel and on the mission card.</summary>
    public string Briefing = "";

    /// <summary>Enemies to kill in this level: the counter's enterTotalEnimes.</summary>
    public int Enemies;

    /// <summary>Whether the level asks for fog.</summary>
    public bool Fog;

    /// <summary>Fog colour.</summary>
    public Rgba FogColor = new(170, 180, 190);

    /// <summary>Fog density per metre.</summary>
    public float FogDensity = 0.03f;

    /// <summary>Sky colour (the camera's clear colour).</summary>
    public Rgba Sky = new(122, 168, 214);

    /// <summary>Colour of the open ground.</summary>
    public Rgba Ground = new(112, 128, 84);

    /// <summary>Mood of the level's music: calm, tense or battle.</summary>
    public string Music = "tense";

    /// <summary>Edge of one map cell in metres.</summary>
    public float CellSize = 2f;

    /// <summary>Which way the player faces at the start, in degrees of yaw (0 = north, up the map).</summary>
    public float SpawnYaw;

    /// <summary>Height of a lookout tower under the spawn point, 0 for none.</summary>
    public float SpawnTower;

    /// <summary>The map rows, top row first (north); every row has <see cref="Width"/> characters.</summary>
    public string[] Rows = [];

    /// <summary>Line in the file of each map row, for messages.</summary>
    public int[] RowLines = [];

    /// <summary>The soldiers, in file order.</summary>
    public List<SoldierSpec> Soldiers = new();

    /// <summary>The patrol groups by number.</summary>
    public SortedDictionary<int, WaypointPath> Waypoints = new();

    /// <summary>What the radio says as the level starts, in order (empty when the file has no 'radio:' block).</summary>
    public List<RadioLine> Radio = new();

    /// <summary>Map columns.</summary>
    public int Width => Rows.Length == 0 ? 0 : Rows[0].Length;

    /// <summary>Map rows.</summary>
    public int Height => Rows.Length;

    /// <summary>The mission kind's name ("Mission1" to "Mission6").</summary>
    public string MissionName => MissionKinds.All[MissionKind].Name;

    /// <summary>The cell character at a column and row; a space outside the map.</summary>
    public char At(int col, int row) => row >= 0 && row < Rows.Length && col >= 0 && col < Rows[row].Length ? Rows[row][col] : ' ';

    /// <summary>The cell of the player's spawn point.</summary>
    public Cell Spawn => Find('P');

    /// <summary>The first cell holding <paramref name="marker"/>, or (-1, -1).</summary>
    public Cell Find(char marker)
    {
        for (var r = 0; r < Rows.Length; r++)
        {
            var c = Rows[r].IndexOf(marker);
            if (c >= 0) return new Cell(c, r);
        }
        return new Cell(-1, -1);
    }

    /// <summary>Every cell holding <paramref name="marker"/>, in reading order.</summary>
    public List<Cell> FindAll(char marker)
    {
        var cells = new List<Cell>();
        for (var r = 0; r < Rows.Length; r++)
            for (var c = 0; c < Rows[r].Length; c++)
                if (Rows[r][c] == marker) cells.Add(new Cell(c, r));
        return cells;
    }

    /// <summary>Centre of a cell relative to the level's origin (its south-west corner), on the ground.</summary>
    public Vector3 CellCentre(Cell cell) =>
        new((cell.Col + 0.5f) * CellSize, 0f, (Height - cell.Row - 0.5f) * CellSize);

    /// <summary>Number of soldiers that count as enemies (hostile factions and hunters).</summary>
    public int HostileCount
    {
        get
        {
            var n = 0;
            foreach (var s in Soldiers)
                if (s.IsHostile) n++;
            return n;
        }
    }

    /// <summary>The text of the level's mission card: name, mission headline and briefing.</summary>
    public string CardText => $"{Name}\n{Title}\n{Briefing}";
}

/// <summary>A map cell by column (west to east) and row (north to south), both from 0.</summary>
public readonly record struct Cell(int Col, int Row)
{
    /// <summary>Whether the cell was found.</summary>
    public bool Valid => Col >= 0 && Row >= 0;

    /// <inheritdoc />
    public override string ToString() => $"{Col},{Row}";
}

/// <summary>One soldier of a level: its faction, where it starts, what it does and its ranges.</summary>
public sealed class SoldierSpec
{
    /// <summary>Line in the file, for messages.</summary>
    public int Line;

    /// <summary>Faction: 1 fights beside the player, 2 and 3 are hostile (and fight each other).</summary>
    public int Faction = 2;

    /// <summary>Start cell.</summary>
    public Cell At;

    /// <summary>Patrol group number, 0 for a soldier at a post.</summary>
    public int PatrolGroup;

    /// <summary>The waypoint the patrol starts at, counted from 1.</summary>
    public int FirstWaypoint = 1;

    /// <summary>Keeps its post even with a patrol group.</summary>
    public bool StandWatch;

    /// <summary>Walks the waypoints once, then keeps the last one.</summary>
    public bool PatrolOnce;

    /// <summary>Hunts the player wherever the player is (and fights as faction 2).</summary>
    public bool HuntPlayer;

    /// <summary>The player can tell it to follow or stay (faction 1 only).</summary>
    public bool FollowOnUse;

    /// <summary>Facing at the start in degrees of yaw; null faces the player's spawn.</summary>
    public float? Yaw;

    /// <summary>Sight and engagement range.</summary>
    public float AttackRange = 30f;

    /// <summary>Range within which it stops and shoots.</summary>
    public float ShootRange = 15f;

    /// <summary>Range within which it hears shots.</summary>
    public float ListenRange = 30f;

    /// <summary>Running speed.</summary>
    public float RunSpeed = 6f;

    /// <summary>Walking speed.</summary>
    public float WalkSpeed = 1f;

    /// <summary>Whether it counts as an enemy of the player: factions 2 and 3, and every hunter.</summary>
    public bool IsHostile => Faction != 1 || HuntPlayer;

    /// <summary>The tag the scene gives it: "Soldier" for enemies (the sniper missions count them), "Untagged" for friends.</summary>
    public string Tag => IsHostile ? "Soldier" : "Untagged";
}

/// <summary>A patrol group: its waypoint cells in patrol order.</summary>
public sealed class WaypointPath
{
    /// <summary>The group's number (1 to 9), also its digit on the map.</summary>
    public int Number;

    /// <summary>Line in the file, for messages.</summary>
    public int Line;

    /// <summary>The waypoint cells in patrol order.</summary>
    public List<Cell> Cells = new();
}

/// <summary>One line of a level's radio: who says it, what, and its line in the file.</summary>
public sealed record RadioLine(string Speaker, string Text, int Line);
