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

    /// <summary>
    /// Why <paramref name="folder"/>, named by the player, cannot hold the store and the log, or
    /// null when it can. It must be a folder (a link to one will do) or be one that can be made,
    /// and a file must be possible in it; a missing folder is made here, as the game would.
    /// </summary>
    public static string? Unusable(string folder)
    {
        var shown = Shorten(folder);
        try
        {
            if (!Directory.Exists(folder))
            {
                var kind = Posix.KindOf(folder);
                if (kind == PathKind.Link) return $"{shown} is a symbolic link that leads to no folder (a loop, or a target that is gone)";
                if (kind is not (PathKind.Missing or PathKind.Unknown)) return $"{shown} is {NotAFileException.Describe(folder, kind)}, not a folder";
                Directory.CreateDirectory(folder);
            }
            // The one sure test of a place to save: make a file there (a read-only or system folder refuses).
            var probe = Path.Combine(folder, $".ridgeline-probe-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (PathTooLongException)
        {
            return $"{shown} is a name too long for the system ({folder.Length} characters)";
        }
        catch (UnauthorizedAccessException)
        {
            return $"{shown} cannot be written (permission denied)";
        }
        catch (FileNotFoundException)
        {
            // What /proc says to a new file.
            return $"{shown} cannot be written (the system makes no new files there)";
        }
        catch (IOException ex)
        {
            return ex.HResult == 36 || ex.Message.Contains("too long", StringComparison.OrdinalIgnoreCase)
                ? $"{shown} is a name too long for the system ({folder.Length} characters)"
                : $"{shown} cannot be written ({TrimPath(ex.Message)})";
        }
    }

    // A folder name as a line can show it: a very long one by its ends.
    private static string Shorten(string folder) => folder.Length <= 120 ? folder : $"{folder[..50]}…{folder[^50..]}";

    // The system's message without the path that the line already names.
    private static string TrimPath(string message) => System.Text.RegularExpressions.Regex.Replace(message, @"\s*:\s*'[^']*'\s*\.?$|\s*'[^']*'", "").Trim();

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
