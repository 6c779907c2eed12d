using System.Diagnostics;

namespace Ridgeline.Engine;

/// <summary>Styles of the platform's busy indicator.</summary>
public enum BusyStyle
{
    /// <summary>A large spinning ring.</summary>
    Large,

    /// <summary>A small spinning ring.</summary>
    Small,

    /// <summary>A large ring drawn inverted.</summary>
    InversedLarge,

    /// <summary>A small ring drawn inverted.</summary>
    InversedSmall,
}

/// <summary>The platform's busy indicator: the game sets its style and runs or stops it; the renderer draws it.</summary>
public sealed class BusyIndicator
{
    /// <summary>How it looks.</summary>
    public BusyStyle Style { get; set; } = BusyStyle.Large;

    /// <summary>Whether it is drawn now.</summary>
    public bool Running { get; private set; }

    /// <summary>Shows the indicator.</summary>
    public void Start() => Running = true;

    /// <summary>Hides the indicator.</summary>
    public void Stop() => Running = false;
}

/// <summary>What the game wants of the window: full screen, vsync and a frame cap. Headless runs ignore it.</summary>
public sealed class DisplayOptions
{
    /// <summary>Whether the game fills the screen (the player's setting).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>A choice for this run only (a command-line flag) that wins over <see cref="Fullscreen"/> until the player picks again.</summary>
    public bool? FullscreenForRun { get; set; }

    /// <summary>Whether the window should fill the screen now.</summary>
    public bool WantsFullscreen => FullscreenForRun ?? Fullscreen;

    /// <summary>Whether frames wait for the display's refresh.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>The most frames drawn a second; 0 for no cap.</summary>
    public int FrameCap { get; set; }

    /// <summary>
    /// Whether the screen may be drawn less often while nothing happens on it (a menu with no
    /// input): the screens without play say so, gameplay never does.
    /// </summary>
    public bool MayIdle { get; set; }
}

/// <summary>Internet reachability, external links, quitting, the busy indicator, the device clock and the display options.</summary>
public sealed class PlatformServices
{
    private readonly PlatformLog log;

    internal PlatformServices(PlatformLog log) => this.log = log;

    /// <summary>Whether the internet counts as reachable (a setting; <c>--offline</c> clears it).</summary>
    public bool InternetReachable { get; set; } = true;

    /// <summary>The busy indicator.</summary>
    public BusyIndicator Busy { get; } = new();

    /// <summary>The device's date and time of day.</summary>
    public PlatformClock Clock { get; } = new();

    /// <summary>How the window should show and pace the game; the front-end follows it every frame.</summary>
    public DisplayOptions Display { get; } = new();

    /// <summary>A message the platform shows over every screen while it is set, such as progress that cannot be saved; null for none.</summary>
    public string? Notice { get; set; }

    /// <summary>True once the game asked to quit; the front-end ends the main loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Links the platform opened (or would have opened when <see cref="LinkOpener"/> is null).</summary>
    public List<string> OpenedLinks { get; } = new();

    /// <summary>What actually opens a checked link; null records it only (headless runs and tests).</summary>
    public Action<string>? LinkOpener { get; set; }

    /// <summary>Asks the front-end to end the game after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Opens an http or https link in the user's browser; anything else is refused and logged.</summary>
    public bool OpenLink(string url)
    {
        if (!IsWebLink(url))
        {
            log.Write($"Refused to open link \"{url}\": only http and https links are opened");
            return false;
        }
        OpenedLinks.Add(url);
        try
        {
            LinkOpener?.Invoke(url);
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Write($"Could not open link \"{url}\": {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// The desktop way of opening a link: the system's opener (<c>xdg-open</c> on Linux, <c>open</c>
    /// on macOS, Explorer on Windows) with the address as its one argument, never a shell.
    /// </summary>
    public static void OpenWithDesktop(string url)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        using var _ = Process.Start(start);
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebLink(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        !string.IsNullOrEmpty(uri.Host) && !url!.Any(char.IsControl);
}
