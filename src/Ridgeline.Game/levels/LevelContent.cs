namespace Ridgeline.Game.Levels;

/// <summary>
/// Finds the content folder and loads the level files. The folder is the one that holds
/// content/levels, found by walking up from the program's directory (so it is found beside
/// a built program and from the source tree alike); <see cref="OverrideDirectory"/> or the
/// environment setting RIDGELINE_CONTENT names another.
/// </summary>
public static class LevelContent
{
    /// <summary>Number of levels in the game.</summary>
    public const int LevelCount = GameModes.LevelCount;

    /// <summary>Environment setting naming the content folder.</summary>
    public const string EnvironmentSetting = "RIDGELINE_CONTENT";

    /// <summary>When set, the content folder to use (the one holding levels/).</summary>
    public static string? OverrideDirectory;

    /// <summary>The file name of a level ("level07.txt").</summary>
    public static string FileName(int level) => $"level{level:00}.txt";

    /// <summary>The folder holding the level files, or null when none is found.</summary>
    public static string? FindLevelsDirectory()
    {
        var chosen = OverrideDirectory ?? Environment.GetEnvironmentVariable(EnvironmentSetting);
        if (!string.IsNullOrWhiteSpace(chosen))
        {
            var levels = Path.Combine(chosen, "levels");
            return Directory.Exists(levels) ? levels : null;
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var levels = Path.Combine(dir.FullName, "content", "levels");
            if (Directory.Exists(levels)) return levels;
        }
        return null;
    }

    /// <summary>Loads one level (1 to 30). A missing folder or file, or a mistake in the file, is a <see cref="LevelFormatException"/>.</summary>
    public static LevelFile Load(int level)
    {
        if (level < 1 || level > LevelCount) throw new LevelFormatException(FileName(level), 0, $"there is no level {level} (1 to {LevelCount})");
        var dir = FindLevelsDirectory()
            ?? throw new LevelFormatException(FileName(level), 0, $"no content/levels folder found above {AppContext.BaseDirectory} (set {EnvironmentSetting} to the content folder)");
        var path = Path.Combine(dir, FileName(level));
        if (!File.Exists(path)) throw new LevelFormatException(FileName(level), 0, $"is missing from {dir}");
        return LevelParser.Load(path);
    }

    /// <summary>
    /// Loads every level; a level that cannot be loaded is null and its message is added to
    /// <paramref name="errors"/>, so one broken file never stops the others.
    /// </summary>
    public static LevelFile?[] LoadAll(List<string> errors)
    {
        var levels = new LevelFile?[LevelCount];
        for (var i = 0; i < LevelCount; i++)
        {
            try
            {
                levels[i] = Load(i + 1);
            }
            catch (LevelFormatException e)
            {
                errors.Add(e.Message);
            }
        }
        return levels;
    }
}
