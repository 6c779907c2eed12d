using Raylib_cs;

namespace Ridgeline.Desktop;

/// <summary>Gives the window the game's emblem, carried inside the program as a PNG.</summary>
internal static class WindowIcon
{
    private const string Resource = "ridgeline.png";

    /// <summary>Sets the icon of the open window; a window without one is no reason to stop, so a fault is only logged.</summary>
    public static void Apply(Action<string> log)
    {
        using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream(Resource);
        if (stream == null)
        {
            log($"The window icon {Resource} is missing from the program");
            return;
        }
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        if (!Raylib.IsImageValid(image))
        {
            log($"The window icon {Resource} could not be read");
            return;
        }
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
