namespace Ridgeline.Engine;

/// <summary>
/// Where the game keeps its store and its log on this machine, in each system's usual place:
/// the XDG folders on Linux, %APPDATA% and %LOCALAPPDATA% on Windows, ~/Library on macOS.
/// </summary>
public static class DataFolders
{
    /// <summary>The systems whose places differ.</summary>
    internal enum HostSystem
    {
        Linux,
        Windows,
        MacOS,
    }

    /// <summary>
    /// The store folder: the override, else <c>$XDG_DATA_HOME/ridgeline</c> (<c>~/.local/share/ridgeline</c>)
    /// on Linux, <c>%APPDATA%\ridgeline</c> on Windows, <c>~/Library/Application Support/ridgeline</c> on macOS.
    /// </summary>
    public static string Data(string? overrideDir = null) =>
        overrideDir ?? Data(Host, Environment.GetEnvironmentVariable, Home());

    /// <summary>
    /// The log folder: the override, else <c>$XDG_STATE_HOME/ridgeline</c> (<c>~/.local/state/ridgeline</c>)
    /// on Linux, <c>%LOCALAPPDATA%\ridgeline</c> on Windows, <c>~/Library/Logs/ridgeline</c> on macOS.
    /// </summary>
    public static string State(string? overrideDir = null) =>
        overrideDir ?? State(Host, Environment.GetEnvironmentVariable, Home());

    internal static string Data(HostSystem system, Func<string, string?> environment, string home) => Path.Combine(system switch
    {
        HostSystem.Windows => Rooted(environment("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming"),
        HostSystem.MacOS => Path.Combine(home, "Library", "Application Support"),
        _ => Rooted(environment("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share"),
    }, "ridgeline");

    internal static string State(HostSystem system, Func<string, string?> environment, string home) => Path.Combine(system switch
    {
        // The log stays on this machine; the store may roam with the account.
        HostSystem.Windows => Rooted(environment("LOCALAPPDATA")) ?? Path.Combine(home, "AppData", "Local"),
        HostSystem.MacOS => Path.Combine(home, "Library", "Logs"),
        _ => Rooted(environment("XDG_STATE_HOME")) ?? Path.Combine(home, ".local", "state"),
    }, "ridgeline");

    private static HostSystem Host =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    // A base folder named by the environment must be absolute; a relative one is ignored.
    private static string? Rooted(string? value) => !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : null;

    private static string Home()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }
}
