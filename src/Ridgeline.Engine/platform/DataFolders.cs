namespace Ridgeline.Engine;

/// <summary>Where the game keeps its store and its log on this machine.</summary>
public static class DataFolders
{
    /// <summary>The store folder: the override, else <c>$XDG_DATA_HOME/ridgeline</c>, else <c>~/.local/share/ridgeline</c>.</summary>
    public static string Data(string? overrideDir = null) =>
        overrideDir ?? Path.Combine(Xdg("XDG_DATA_HOME", ".local/share"), "ridgeline");

    /// <summary>The log folder: the override, else <c>$XDG_STATE_HOME/ridgeline</c>, else <c>~/.local/state/ridgeline</c>.</summary>
    public static string State(string? overrideDir = null) =>
        overrideDir ?? Path.Combine(Xdg("XDG_STATE_HOME", ".local/state"), "ridgeline");

    private static string Xdg(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        // XDG base directories must be absolute; a relative one is ignored.
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, fallback);
    }
}
