using Ridgeline.Engine;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Levels;

/// <summary>One mode of ten levels: its page title, its colour, the flag that opens its page, and whether it plays in fog.</summary>
public sealed record GameMode(string Title, Rgba Color, string PageKey, bool Fogged);

/// <summary>
/// The three modes and which levels each holds: levels 1 to 10, 11 to 20 and 21 to 30, in
/// that order. Every screen, key and check that asks which mode a level is in asks here.
/// </summary>
public static class GameModes
{
    /// <summary>Levels in one mode.</summary>
    public const int LevelsPerMode = 10;

    /// <summary>The modes, in the order of their levels; index 0 holds levels 1 to 10.</summary>
    public static readonly IReadOnlyList<GameMode> All =
    [
        new("ELITE MISSION", new(96, 176, 255), GameKeys.EliteMissionPanel, Fogged: false),
        new("ROYALE BATTLE", new(255, 150, 70), GameKeys.RoyaleBattlePanel, Fogged: true),
        new("COMBAT FIELD", new(120, 210, 110), GameKeys.CombatFieldPanel, Fogged: false),
    ];

    /// <summary>Number of modes.</summary>
    public const int Count = 3;

    /// <summary>Levels in the game.</summary>
    public const int LevelCount = Count * LevelsPerMode;

    /// <summary>Whether <paramref name="level"/> is one of the game's levels.</summary>
    public static bool IsLevel(int level) => level >= 1 && level <= LevelCount;

    /// <summary>The mode of a level, 0 to 2; a number outside the game counts as the nearest mode.</summary>
    public static int Of(int level) => Math.Clamp((level - 1) / LevelsPerMode, 0, Count - 1);

    /// <summary>The mode of a level as level files write it, 1 to 3.</summary>
    public static int NumberOf(int level) => Of(level) + 1;

    /// <summary>The first level of mode <paramref name="mode"/> (0 to 2).</summary>
    public static int FirstLevel(int mode) => mode * LevelsPerMode + 1;

    /// <summary>The last level of mode <paramref name="mode"/> (0 to 2).</summary>
    public static int LastLevel(int mode) => FirstLevel(mode) + LevelsPerMode - 1;

    /// <summary>A level's place in its mode: 0 for the mode's first level, 9 for its last.</summary>
    public static int PlaceInMode(int level) => (Math.Clamp(level, 1, LevelCount) - 1) % LevelsPerMode;

    /// <summary>Whether <paramref name="level"/> is one of mode <paramref name="mode"/>'s levels.</summary>
    public static bool InMode(int mode, int level) => level >= FirstLevel(mode) && level <= LastLevel(mode);

    /// <summary>Whether a level of the game plays in fog.</summary>
    public static bool IsFogged(int level) => IsLevel(level) && All[Of(level)].Fogged;
}
