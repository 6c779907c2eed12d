using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Levels;

/// <summary>The walkable grids of a level's map: the soldiers' navigation grid and the car's.</summary>
public static class LevelGrid
{
    /// <summary>Edge of a navigation cell: a quarter of a 2 m map cell, so a one-cell lane stays open.</summary>
    public const float NavCellSize = 0.5f;

    /// <summary>How far soldiers keep from obstacles.</summary>
    public const float SoldierRadius = 0.5f;

    /// <summary>How far the mission car keeps from obstacles (half its width and a little more).</summary>
    public const float CarRadius = 1.1f;

    /// <summary>The navigation grid of a level placed with its south-west corner at <paramref name="origin"/>.</summary>
    public static NavGrid Navigation(LevelFile level, Vector3 origin) => Build(level, origin, SoldierRadius, static c => LevelCells.IsWalkable(c));

    /// <summary>The grid of cells the mission car can drive over.</summary>
    public static NavGrid Car(LevelFile level, Vector3 origin) => Build(level, origin, CarRadius, static c => LevelCells.IsDrivable(c));

    /// <summary>The map cell under a world position, for a level at <paramref name="origin"/>.</summary>
    public static Cell CellAt(LevelFile level, Vector3 origin, Vector3 position)
    {
        var col = (int)MathF.Floor((position.X - origin.X) / level.CellSize);
        var row = level.Height - 1 - (int)MathF.Floor((position.Z - origin.Z) / level.CellSize);
        return new Cell(col, row);
    }

    private static NavGrid Build(LevelFile level, Vector3 origin, float radius, Func<char, bool> open)
    {
        var settings = new NavGridSettings
        {
            Min = new Vector3(origin.X, -1f, origin.Z),
            Max = new Vector3(origin.X + level.Width * level.CellSize, 5f, origin.Z + level.Height * level.CellSize),
            CellSize = NavCellSize,
            AgentRadius = radius,
        };
        var spawn = level.Spawn;
        return NavGrid.FromMap(settings, p =>
        {
            var cell = CellAt(level, origin, p);
            // A lookout tower stands on the spawn cell; nobody walks through it.
            if (level.SpawnTower > 0f && cell == spawn) return false;
            return open(level.At(cell.Col, cell.Row));
        });
    }
}
