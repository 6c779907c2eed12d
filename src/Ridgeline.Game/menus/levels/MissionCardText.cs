using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Missions;

namespace Ridgeline.Game.Menus.Levels;

/// <summary>What a level's mission card says: its mode, name, mission kind and briefing, read from its level file.</summary>
internal sealed record MissionCardText(string Heading, string Title, string Mission, string Briefing)
{
    /// <summary>The mode page's name of a level.</summary>
    public static string ModeName(int level) => GameModes.All[GameModes.Of(level)].Title;

    /// <summary>The colour of a level's mode, shared by its buttons, locks and cards.</summary>
    public static Rgba ModeColor(int level) => GameModes.All[GameModes.Of(level)].Color;

    /// <summary>A level number as the screens show it.</summary>
    public static string Number(int level) => level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The line that names a mission kind (0 to 5).</summary>
    public static string KindName(int kind) => kind >= 0 && kind < MissionKinds.All.Count ? MissionKinds.All[kind].CardLine : "Mission";

    /// <summary>The card of one loaded level.</summary>
    public static MissionCardText Of(int level, LevelFile file) =>
        new($"{ModeName(level)}  -  LEVEL {Number(level)}", file.Name + ": " + file.Title, KindName(file.MissionKind), file.Briefing);

    /// <summary>The card of a level whose file could not be read; the player is told, not shown an error.</summary>
    public static MissionCardText Unreadable(int level) =>
        new($"{ModeName(level)}  -  LEVEL {Number(level)}", "Level " + Number(level), "This level's file could not be read.", "The game's log names the problem.");

    /// <summary>Loads the card of one level; a level file with a mistake is logged and gets the unreadable card.</summary>
    public static MissionCardText For(World world, int level)
    {
        try
        {
            return Of(level, LevelContent.Load(level));
        }
        catch (LevelFormatException e)
        {
            world.Log.Write("Mission card: " + e.Message);
            return Unreadable(level);
        }
    }
}
