using System.Runtime.InteropServices;
using Ridgeline.Engine;
using Ridgeline.Game;
using Ridgeline.Game.Menus.Main;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Desktop;

/// <summary>A second copy of the game was started on a data folder that a running copy owns.</summary>
internal sealed class AlreadyRunningException(string message) : Exception(message);

/// <summary>Builds the running world the same way for the window and the headless front-end.</summary>
internal static class GameHost
{
    /// <summary>Registered by the desktop program besides the game's own scenes (demonstration and checks).</summary>
    public static readonly List<(string Name, Action<World> Build)> ExtraScenes = new()
    {
        (Checks.DriverCheckScene.Name, Checks.DriverCheckScene.Build),
        (Checks.KitDemo.KitDemoScene.Name, Checks.KitDemo.KitDemoScene.Build),
        (Checks.BodyCheckScene.Name, Checks.BodyCheckScene.BuildNear),
        (Checks.BodyCheckScene.FarName, Checks.BodyCheckScene.BuildFar),
    };

    // What each running world holds besides itself: its folder's lock and its signal handlers.
    private static readonly Dictionary<World, Session> Sessions = new();

    /// <summary>
    /// Makes the world on the data folder. A folder that another running copy owns stops a
    /// window run (<see cref="AlreadyRunningException"/>); a headless run then reads the folder
    /// and saves nothing, and says so.
    /// </summary>
    public static World CreateWorld(LaunchOptions options, bool headless, bool echoLog = true)
    {
        var dataDir = DataFolders.Data(options.DataDir);
        var folderLock = DataFolderLock.TryTake(dataDir, out var owner, out var lockProblem);
        string? sharedWith = null;
        string? unlocked = null;
        if (folderLock == null && owner != null)
        {
            var who = owner > 0 ? $"process {owner}" : "another process";
            if (!headless) throw new AlreadyRunningException($"Ridgeline is already running with the data folder {dataDir} ({who}); close it first, or pass another --data-dir.");
            sharedWith = $"another copy of Ridgeline ({who}) is using the data folder {dataDir}, so this run only reads it";
        }
        else if (folderLock == null)
        {
            // Without the lock a second copy could undo this one's saves: nothing is saved rather than something lost.
            unlocked = lockProblem ?? $"the data folder {dataDir} could not be locked";
        }
        // A run that only reads the folder leaves the log file to its owner too.
        var log = new PlatformLog(sharedWith == null ? Path.Combine(DataFolders.State(options.DataDir), "ridgeline.log") : null, echoLog);
        var store = KeyStore.Open(dataDir, log, sharedWith ?? unlocked);
        if (unlocked != null) log.Write($"Data folder lock: {unlocked}; this run saves nothing");
        var world = new World(new WorldOptions { Store = store, Log = log, Seed = options.Seed });
        SaveFailures.Watch(world);
        lock (Sessions)
        {
            Sessions[world] = new Session(folderLock, WatchSignals(world));
            hadWorld = true;
        }
        if (store.SaveProblem is { } problem)
        {
            // On the screen for the player, and on the console for a run without one.
            world.Platform.Notice = problem;
            Console.Error.WriteLine(problem);
        }
        world.Platform.InternetReachable = !options.Offline;
        world.Platform.Display.FullscreenForRun = options.Fullscreen;
        AdNetwork.For(world).VideoReady = options.AdsReady;
        if (!headless) world.Platform.LinkOpener = PlatformServices.OpenWithDesktop;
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
        if (options.Level != null && world.Scenes.IndexOf(GameScenes.Loading) >= 0) return GameScenes.Loading;
        return world.Scenes.NameAt(0);
    }

    /// <summary>Where a script starts: the scene or the level asked for, else nowhere (the script loads a scene).</summary>
    public static string? ScriptStartScene(World world, LaunchOptions options) =>
        options.Scene != null || options.Level != null ? StartScene(world, options) : null;

    /// <summary>Writes a changed store when the game quits, and lets the data folder go.</summary>
    public static void Shutdown(World world)
    {
        if (world.Store.IsDirty) world.Store.Flush();
        End(world);
    }

    /// <summary>
    /// Ends the game at once from outside the main loop (a signal, a lost display): saves the
    /// store, says why, and exits with <paramref name="exitCode"/>. Safe on any thread.
    /// </summary>
    public static void Stop(World world, string why, int exitCode) =>
        EndNow(world, saved => $"{why}: {(saved ? "progress saved" : "progress could not be saved")}", exitCode);

    /// <summary>
    /// Ends the game at once with <paramref name="line"/> as its only word (a window that could
    /// not open): saves whatever changed, says so only when that failed, and exits.
    /// </summary>
    public static void Abandon(World world, string line, int exitCode) =>
        EndNow(world, saved => saved ? line : $"{line} (progress could not be saved)", exitCode);

    private static void EndNow(World world, Func<bool, string> say, int exitCode)
    {
        lock (Sessions)
        {
            if (!Sessions.ContainsKey(world)) return;
            var saved = !world.Store.IsDirty || world.Store.Flush();
            var line = say(saved);
            world.Log.Write(line);
            Console.Error.WriteLine(line);
            // The signal handlers stay: this may be one of them, and the process ends now anyway.
            End(world, letSignalsGo: false);
        }
        // At once, running no more managed code: the normal exit can wait on a console that nobody
        // reads, while the game thread, set free, ends the process first with another status.
        if (OperatingSystem.IsLinux()) _exit(exitCode);
        Environment.Exit(exitCode);
    }

    private static void End(World world, bool letSignalsGo = true)
    {
        lock (Sessions)
        {
            if (!Sessions.Remove(world, out var session)) return;
            if (letSignalsGo) foreach (var r in session.Signals) r.Dispose();
            world.Log.Dispose();
            session.FolderLock?.Dispose();
        }
    }

    private static readonly (PosixSignal Signal, string Name, int Number)[] Stopping =
        [(PosixSignal.SIGTERM, "SIGTERM", 15), (PosixSignal.SIGHUP, "SIGHUP", 1), (PosixSignal.SIGINT, "SIGINT", 2)];

    // Held for the whole run, so a signal that comes before any world (or after the last) still gets its line.
    private static List<PosixSignalRegistration>? outsideWorlds;
    private static bool hadWorld;

    /// <summary>
    /// From the program's first line: a stopping signal while no world runs (still starting, or
    /// already shut down) ends the program with its line and the usual status; nothing is unsaved then.
    /// </summary>
    public static void WatchSignalsOutsideWorlds()
    {
        if (OperatingSystem.IsWindows() || outsideWorlds != null) return;
        outsideWorlds = new List<PosixSignalRegistration>();
        foreach (var (signal, name, number) in Stopping)
        {
            outsideWorlds.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                lock (Sessions)
                {
                    // A running world's own handler saves it and ends the program.
                    if (Sessions.Count > 0) return;
                    var line = hadWorld ? $"Stopped by {name} after the game ended" : $"Stopped by {name} while starting: nothing to save yet";
                    Console.Error.WriteLine(line);
                }
                if (OperatingSystem.IsLinux()) _exit(128 + number);
                Environment.Exit(128 + number);
            }));
        }
    }

    // Termination, a closed terminal and Ctrl+C all save first, then end with the status a shell expects (128 + the signal).
    private static List<PosixSignalRegistration> WatchSignals(World world)
    {
        var watched = new List<PosixSignalRegistration>();
        if (OperatingSystem.IsWindows()) return watched;
        foreach (var (signal, name, number) in Stopping)
        {
            watched.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                Stop(world, $"Stopped by {name}", 128 + number);
            }));
        }
        return watched;
    }

    [DllImport("libc")]
    private static extern void _exit(int status);

    private sealed record Session(DataFolderLock? FolderLock, List<PosixSignalRegistration> Signals);
}
