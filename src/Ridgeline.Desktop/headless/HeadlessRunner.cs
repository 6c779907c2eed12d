/*
 * Runs the game without a window, as chosen by the launch options, and returns a status number.
 * Run tries the benches first, which return before this method creates a world; otherwise it
 * creates one and hands it to autoplay, to a script or to a plain run of frames, and shuts it down
 * on the way out. Autoplay and scripts receive the runner as their IFrameDriver, so their frames
 * use the same fixed step as a plain run.
 */
using Ridgeline.Engine;

namespace Ridgeline.Desktop.Headless;

/// <summary>The front-end without a window: fixed 1/60 s frames, a seeded random source, no Raylib call.</summary>
internal sealed class HeadlessRunner : IFrameDriver
{
    public const double FrameSeconds = 1.0 / 60.0;
    private const int DefaultFrames = 600;
    private readonly World world;

    private HeadlessRunner(World world) => this.world = world;

    public void RunFrame() => world.Step(FrameSeconds);

    public bool TryScreenshot(string path, out string? problem)
    {
        problem = "screenshots need a window run";
        return false;
    }

    public static int Run(LaunchOptions options, TextWriter output)
    {
        // A script takes precedence over the benches, so with both options set this block is
        // skipped.
        if (options.Bench && options.Script == null)
        {
            switch (options.BenchName)
            {
                case "range":
                    return RangeBench.Run(options.Seed, output);
                case "tactics":
                    return TacticsBench.Run(output);
                default:
                    PathBench.Run(options.Seed, output);
                    SpacingSoak.Run(options.Seed, output);
                    return SimulationBench.Run(options, output);
            }
        }
        Script? script = null;
        if (options.Script != null)
        {
            // Loaded before the world is created, so a script that cannot be loaded ends with 2
            // and leaves nothing to shut down.
            script = Script.Load(options.Script, output);
            if (script == null) return 2;
        }

        var world = GameHost.CreateWorld(options, headless: true, echoLog: script == null && options.Autoplay == null);
        var runner = new HeadlessRunner(world);
        try
        {
            if (options.Scene != null && world.Scenes.IndexOf(options.Scene) < 0)
            {
                output.WriteLine($"There is no scene \"{options.Scene}\". Scenes: {string.Join(", ", world.Scenes.Names)}");
                return 2;
            }
            if (options.Autoplay is { } plan)
            {
                Autoplay.AutoplayRunner.Prepare(plan);
                world.Scenes.LoadNow(world.Scenes.NameAt(0)!);
                return Autoplay.AutoplayRunner.Run(world, options.AutoplayRun!, options.Seed, runner, output);
            }
            if (script != null)
            {
                using var context = new ScriptContext(world, runner, output, options.ScriptSeconds);
                if (GameHost.ScriptStartScene(world, options) is { } first) world.Scenes.LoadNow(first);
                // Done after the first scene has loaded, so the record the script starts with
                // holds nothing from start-up.
                world.Log.ClearRecord();
                return script.Run(context);
            }
            // Set up before the scene loads, so that errors logged during loading are counted too.
            // The scene name is a callback because the active scene can change during the run.
            using var errors = new LoggedErrors(world.Log, () => $"scene \"{world.Scenes.ActiveName}\"");
            var start = GameHost.StartScene(world, options);
            if (start != null) world.Scenes.LoadNow(start);
            var frames = options.Frames ?? DefaultFrames;
            // Stops early once the game asks to quit. The default of 600 frames is 10 seconds of
            // game time.
            for (var i = 0; i < frames && !world.Platform.QuitRequested; i++) runner.RunFrame();
            if (world.Store.IsDirty) world.Store.Flush();
            output.WriteLine($"Ran {world.Time.FrameCount} frames in scene \"{world.Scenes.ActiveName}\"");
            return errors.Report(output, "") ? 1 : 0;
        }
        finally
        {
            // Reached from every return inside the try, and also when a frame throws.
            GameHost.Shutdown(world);
        }
    }
}
