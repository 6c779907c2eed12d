namespace Ridgeline.Desktop;

/// <summary>Opens the game window. Kept apart from Program so a headless run never loads the window code.</summary>
internal static class WindowLauncher
{
    public static int Run(LaunchOptions options)
    {
        _ = options;
        Console.Error.WriteLine("The window front-end is not built yet; use --headless.");
        return 1;
    }
}
