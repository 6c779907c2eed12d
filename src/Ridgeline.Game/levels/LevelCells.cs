namespace Ridgeline.Game.Levels;

/// <summary>What a map character stands for.</summary>
internal enum CellKind
{
    Ground,
    Dirt,
    Concrete,
    Road,
    Wall,
    Building,
    Crate,
    Fence,
    Tree,
    FailVolume,
    Marker,
}

/// <summary>
/// The one table of map characters: what each is, whether soldiers and the player walk on it,
/// how tall it stands (for sight lines) and whether the mission car drives over it.
/// </summary>
internal static class LevelCells
{
    /// <summary>Marker characters and what they mark; all stand on open ground.</summary>
    public const string Markers = "PEFCDKO123456789";

    /// <summary>Every character a map may hold, for messages.</summary>
    public const string All = ".,_r#BcftX" + Markers;

    /// <summary>The kind of a map character; false for a character the map does not know.</summary>
    public static bool TryKind(char c, out CellKind kind)
    {
        kind = c switch
        {
            '.' => CellKind.Ground,
            ',' => CellKind.Dirt,
            '_' => CellKind.Concrete,
            'r' => CellKind.Road,
            '#' => CellKind.Wall,
            'B' => CellKind.Building,
            'c' => CellKind.Crate,
            'f' => CellKind.Fence,
            't' => CellKind.Tree,
            'X' => CellKind.FailVolume,
            _ => CellKind.Marker,
        };
        return kind != CellKind.Marker || Markers.IndexOf(c) >= 0;
    }

    /// <summary>The kind of a known character (markers count as ground).</summary>
    public static CellKind Kind(char c) => TryKind(c, out var k) ? k : CellKind.Wall;

    /// <summary>Whether soldiers may stand on and path over the cell. Fail volumes are open to the player but kept off soldiers' paths.</summary>
    public static bool IsWalkable(char c) => Kind(c) is CellKind.Ground or CellKind.Dirt or CellKind.Concrete or CellKind.Road or CellKind.Marker;

    /// <summary>Whether the mission car may drive over the cell.</summary>
    public static bool IsDrivable(char c) => IsWalkable(c);

    /// <summary>How tall what stands on the cell is, in metres (0 for open ground).</summary>
    public static float HeightOf(char c) => Kind(c) switch
    {
        CellKind.Wall => WallHeight,
        CellKind.Building => BuildingHeight,
        CellKind.Crate => CrateHeight,
        CellKind.Fence => FenceHeight,
        CellKind.Tree => TreeHeight,
        _ => 0f,
    };

    /// <summary>Height of walls.</summary>
    public const float WallHeight = 3f;

    /// <summary>Height of buildings.</summary>
    public const float BuildingHeight = 7f;

    /// <summary>Height of a crate (cover to crouch behind).</summary>
    public const float CrateHeight = 1.3f;

    /// <summary>Height of fences and sandbag lines.</summary>
    public const float FenceHeight = 1.1f;

    /// <summary>Height of trees (their canopy hides what stands behind).</summary>
    public const float TreeHeight = 6f;
}
