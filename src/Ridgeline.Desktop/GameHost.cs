using Ridgeline.Engine;
using Ridgeline.Game;

namespace Ridgeline.Desktop;

/// <summary>Builds the running world the same way for the window and the headless front-end.</summary>
internal static class GameHost
{
    /// <summary>Registered by the desktop program besides the game's own scenes (demonstration and checks).</summary>
    public static readonly List<(string Name, Action<World> Build)> ExtraScenes = new()
    {
        (Headless.DriverCheckScene.Name, Headless.DriverCheckScene.Build),
        (KitDemo.KitDemoScene.Name, KitDemo.KitDemoScene.Build),
    };

    public static World CreateWorld(LaunchOptions options, bool headless, bool echoLog = true)
    {
        var log = new PlatformLog(Path.Combine(DataFolders.State(options.DataDir), "ridgeline.log"), echoLog);
        var store = KeyStore.Open(DataFolders.Data(options.DataDir), log);
        var world = new World(new WorldOptions { Store = store, Log = log, Seed = options.Seed });
        world.Platform.InternetReachable = !options.Offline;
        world.Platform.Display.FullscreenForRun = options.Fullscreen;
        Kit.AdNetwork.For(world).VideoReady = options.AdsReady;
        if (!headless) world.Platform.LinkOpener = PlatformServices.OpenWithXdg;
        LinkSettings.For(world).Load(DataFolders.Data(options.DataDir), log);
        GameScenes.Register(world.Scenes);
        foreach (var (name, build) in ExtraScenes) world.Scenes.Register(name, build);
        if (options.Level is { } level) Preferences.Instance.Level = level;
        return world;
    }

    /// <summary>The scene to start in: --scene, else the loading scene for --level, else the first of the build.</summary>
    public static string? StartScene(World world, LaunchOptions options)
    {
        if (options.Scene != null) return options.Scene;
        if (options.Level != null && world.Scenes.IndexOf(GameScenes.LoadingScene) >= 0) return GameScenes.LoadingScene;
        return world.Scenes.NameAt(0);
    }

    /// <summary>Writes a changed store when the game quits.</summary>
    public static void Shutdown(World world)
    {
        if (world.Store.IsDirty) world.Store.Flush();
        world.Log.Dispose();
    }
}
