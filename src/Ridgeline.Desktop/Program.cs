using Ridgeline.Desktop;
using Ridgeline.Desktop.Checks.Demo;
using Ridgeline.Desktop.Headless;
using Ridgeline.Desktop.Render;
using Ridgeline.Game;

// The desktop program: the window, or the headless front-end for scripts and checks.
GameHost.WatchSignalsOutsideWorlds();
GameHost.ExtraScenes.Add((DemoScene.Name, DemoScene.Build));

var options = LaunchOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"ridgeline: {error}");
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}
if (options.Version)
{
    Console.WriteLine($"Ridgeline {GameVersion.Text}");
    return 0;
}

// A picture that cannot be written is a bad command line, said before anything runs (or is made).
if (!options.Headless && options.Screenshot != null && PictureFile.Problem(options.Screenshot, folder: options.Autoplay != null) is { } badPicture)
{
    Console.Error.WriteLine($"ridgeline: --screenshot {options.Screenshot}: {badPicture}");
    return 2;
}

// A data folder named on the command line that cannot hold progress is a bad command line, said before anything runs.
if (options.DataDir != null && Ridgeline.Engine.DataFolders.Unusable(options.DataDir) is { } unusable)
{
    Console.Error.WriteLine($"ridgeline: --data-dir {unusable}; name a folder the game can write.");
    return 2;
}

// The bot plays as a new player in a folder of its own, so a person's progress is never touched.
string? botFolder = null;
if (options.Autoplay != null && options.DataDir == null)
{
    botFolder = Directory.CreateTempSubdirectory("ridgeline-autoplay-").FullName;
    options.DataDir = botFolder;
}

try
{
    if (options.Headless) return HeadlessRunner.Run(options, Console.Out);
    return WindowLauncher.Run(options);
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Ridgeline could not start: {ex.Message}");
    return 1;
}
catch (DllNotFoundException ex)
{
    // The window library ships beside the program; a build whose copy is missing or broken says so.
    Console.Error.WriteLine($"Ridgeline could not load its window library (raylib, beside the program): {ex.Message}");
    return 1;
}
finally
{
    if (botFolder != null) Directory.Delete(botFolder, recursive: true);
}
