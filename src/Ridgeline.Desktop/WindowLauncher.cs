using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Ridgeline.Desktop.Devices;
using Ridgeline.Desktop.Headless;
using Ridgeline.Desktop.Render;
using Ridgeline.Desktop.Sound;
using Ridgeline.Engine;
using Ridgeline.Game;
using Ridgeline.Game.Play;

namespace Ridgeline.Desktop;

/// <summary>Opens the game window. Kept apart from Program so a headless run never loads the window code.</summary>
internal static class WindowLauncher
{
    private const int DefaultScreenshotFrames = 90;

    public static int Run(LaunchOptions options)
    {
        var startup = new StartupTimes();
        startup.Mark("main");
        var letters = Fonts.Prepare();
        // On Linux the window goes to the X display the session names; Windows and macOS always have one.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            X11Display.CanOpenWindow(out var none);
            Console.Error.WriteLine(none);
            return 1;
        }
        Script? script = null;
        if (options.Script != null)
        {
            script = Script.Load(options.Script, Console.Out);
            if (script == null) return 2;
        }
        World world;
        try
        {
            world = GameHost.CreateWorld(options, headless: false, echoLog: options.Autoplay == null);
        }
        catch (AlreadyRunningException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 1;
        }
        startup.Mark("world");
        try
        {
            if (!X11Display.CanOpenWindow(out var unusable))
            {
                // The log echoes to the console, except for the bot's run.
                world.Log.Write(unusable!);
                if (options.Autoplay != null) Console.Error.WriteLine(unusable);
                return 1;
            }
            if (options.Scene != null && world.Scenes.IndexOf(options.Scene) < 0)
            {
                Console.Error.WriteLine($"There is no scene \"{options.Scene}\". Scenes: {string.Join(", ", world.Scenes.Names)}");
                return 2;
            }
            // A plain run builds its first scene while the window opens: the two take about as
            // long, and neither needs the other (the scene is engine state, the window is GL).
            // Sound opens first, so the scene's first sounds have somewhere to go.
            var ahead = script == null && options.Autoplay == null;
            LoggedErrors? errors = null;
            Task? building = null;
            RaylibAudio? earlyAudio = null;
            if (ahead)
            {
                // A picture of a scene is a check too (CI draws every scene): an error logged on the way fails it.
                errors = new LoggedErrors(world.Log, () => $"scene \"{world.Scenes.ActiveName}\"");
                earlyAudio = RaylibAudio.Open(world.Log.Write);
                world.Audio.Backend = earlyAudio;
                if (GameHost.StartScene(world, options) is { } start)
                    building = Task.Run(() =>
                    {
                        world.Scenes.LoadNow(start);
                        // A step of no time runs the scene's start-up (its first hooks) here too;
                        // the first frame drawn is its next step, with the window's input.
                        world.Step(0);
                    });
            }
            GameWindow? opened;
            try
            {
                opened = GameWindow.Open(world, startup, letters, ahead, earlyAudio);
            }
            finally
            {
                building?.Wait();
            }
            using var window = opened;
            using var watching = errors;
            if (window == null) return 1;
            window.Attach();
            if (script != null)
            {
                // A windowed script runs the same fixed frames as a headless one, and can take pictures.
                using var context = new ScriptContext(world, window, Console.Out, options.ScriptSeconds);
                if (GameHost.ScriptStartScene(world, options) is { } first) world.Scenes.LoadNow(first);
                world.Log.ClearRecord();
                return script.Run(context);
            }
            if (options.Autoplay is { } plan)
            {
                Autoplay.AutoplayRunner.Prepare(plan);
                world.Scenes.LoadNow(world.Scenes.NameAt(0)!);
                return window.RunAutoplay(options.AutoplayRun!, options.Seed, options.Screenshot);
            }
            startup.Mark("scene");
            if (options.Bench) return window.RunBench(Console.Out);
            if (options.Screenshot != null)
            {
                var code = window.RunScreenshot(options.Screenshot, options.Frames ?? DefaultScreenshotFrames);
                if (world.Store.IsDirty) world.Store.Flush();
                return errors!.Report(Console.Out, "") ? 1 : code;
            }
            window.RunInteractive();
            return 0;
        }
        finally
        {
            GameHost.Shutdown(world);
        }
    }
}

/// <summary>The window and its main loop: devices in, one engine frame, the 3D view and the canvas out.</summary>
internal sealed class GameWindow : IFrameDriver, IDisposable
{
    private const double FixedFrame = 1.0 / 60.0;
    private const float MaxFrameSeconds = 0.1f;

    // A screen at rest (nothing on it changed, nothing touched) looks again this often, for a
    // timer's text or an animation that starts by itself; any input wakes it at once.
    private const double RestBeatSeconds = 1.0 / 20.0;
    // A menu left alone this long holds its 3D backdrop still (a soldier's idle sway is not drawn).
    private const double StillAfter = 1.0;

    private readonly World world;
    private readonly SceneRenderer scene;
    private readonly CanvasRenderer canvas;
    private readonly RaylibInput input = new();
    private readonly RaylibAudio? audio;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly StartupTimes startup;
    // Off only in the bench, to weigh the canvas against the rest of the frame.
    private bool drawCanvas = true;
    private bool focused = true;
    private bool hadFocus;
    private bool pausedForFocus;
    private string? pendingShot;
    private bool shotWritten;
    private bool vsync;
    private bool fullscreen;
    private ulong shownLook;
    private bool shownValid;
    private int shownWidth, shownHeight;
    private bool shownFocus;
    private double refreshSeconds;
    private double lastStir;

    private GameWindow(World world, RaylibAudio? audio, StartupTimes startup, Task<Fonts.Rasterised?> letters)
    {
        this.world = world;
        this.audio = audio;
        this.startup = startup;
        scene = new SceneRenderer();
        if (!scene.ShaderReady) world.Log.Write("The lighting shader did not compile; drawing unlit");
        startup.Mark("renderer");
        var fonts = Fonts.Load(letters, world.Log.Write);
        startup.Mark("fonts");
        canvas = new CanvasRenderer(fonts);
        if (world.Audio.Backend != audio) world.Audio.Backend = audio;
    }

    /// <summary>Hands the world the window's input, once nothing else steps it.</summary>
    public void Attach() => world.Input.Device = input;

    /// <summary>
    /// Opens the window. With <paramref name="soundOpened"/> the sound was opened before it, as
    /// <paramref name="early"/> (null when it could not be), and is not opened again.
    /// </summary>
    public static GameWindow? Open(World world, StartupTimes startup, Task<Fonts.Rasterised?> letters, bool soundOpened = false, RaylibAudio? early = null)
    {
        // Vsync follows the player's setting once the loop runs; measured and captured runs go as fast as they can.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The display was checked, but it may go, or refuse a window, before the window is made:
        // the library says so and would go on to crash, so the game stops at its word.
        WindowLibraryReports.Watch(reason => GameHost.Abandon(world, X11Display.CouldNotOpen + reason, 1));
        X11Display.WhenLost(() => GameHost.Abandon(world, X11Display.CouldNotOpen + "the display connection was lost", 1));
        Raylib.InitWindow(1280, 720, "Ridgeline");
        WindowLibraryReports.Stop();
        X11Display.Release();
        if (!Raylib.IsWindowReady())
        {
            GameHost.Abandon(world, X11Display.CouldNotOpen + "the display refused a window with an OpenGL 3.3 context", 1);
            return null;
        }
        WindowIcon.Apply(world.Log.Write);
        Raylib.SetExitKey(KeyboardKey.Null);
        // A display that goes away takes the window with it, but not the progress.
        X11Display.WhenLost(() => GameHost.Stop(world, "The display connection was lost", 1));
        Raylib.SetWindowMinSize(640, 360);
        // The loop paces itself (the frame cap, idle menus) and samples the input while it waits.
        Raylib.SetTargetFPS(0);
        startup.Mark("window");
        var audio = soundOpened ? early : RaylibAudio.Open(world.Log.Write);
        startup.Mark("audio");
        return new GameWindow(world, audio, startup, letters);
    }

    /// <summary>Mesh draws in the last frame.</summary>
    public int Draws => scene.Draws;

    public void RunInteractive()
    {
        var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        refreshSeconds = 1.0 / (rate is > 0 and < 1000 ? rate : 60);
        var last = clock.Elapsed.TotalSeconds;
        while (!Raylib.WindowShouldClose() && !world.Platform.QuitRequested)
        {
            var start = clock.Elapsed.TotalSeconds;
            ApplyVSync();
            var drawn = Frame(Math.Min(start - last, MaxFrameSeconds), mayRest: true);
            last = start;
            WaitForNextFrame(start, drawn);
        }
    }

    // The player's vsync, applied when it changes (only in play: measured and captured runs never wait).
    private void ApplyVSync()
    {
        var display = world.Platform.Display;
        if (display.VSync == vsync) return;
        vsync = display.VSync;
        if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    // A screen that may rest: one without play (menus, level selection), a paused game, or a
    // card over the game. Play itself changes every frame, so it is not weighed.
    private bool MayRest() =>
        world.Platform.Display.MayIdle || world.Time.TimeScale == 0f || world.Canvas.ModalOpen;

    // Holds the next frame back to the frame cap, and a screen that may rest to the display's
    // rate, or to a slow beat while it was not drawn, while taking in the window's events every
    // millisecond or so: a quick click lands in the next frame, and wakes a resting screen at once.
    private void WaitForNextFrame(double start, bool drawn)
    {
        var display = world.Platform.Display;
        var interval = display.FrameCap > 0 ? 1.0 / display.FrameCap : 0.0;
        if (!MayRest())
        {
            Wait(start, interval, wakes: false);
            return;
        }
        // Input wakes a resting screen, but no screen is drawn faster than the display shows.
        var awake = Math.Max(interval, refreshSeconds);
        if (drawn || input.Stirred) Wait(start, awake, wakes: false);
        else if (Wait(start, Math.Max(interval, RestBeatSeconds), wakes: true)) Wait(start, awake, wakes: false);
    }

    // Sleeps until `seconds` after `start`, sampling the input; true when input came and `wakes` cut it short.
    private bool Wait(double start, double seconds, bool wakes)
    {
        while (clock.Elapsed.TotalSeconds - start < seconds && !Raylib.WindowShouldClose())
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
            input.Sample();
            if (wakes && input.Stirred) return true;
        }
        return false;
    }

    public int RunScreenshot(string path, int frames)
    {
        for (var i = 1; i < frames && !Raylib.WindowShouldClose(); i++) Frame(FixedFrame);
        if (!TryScreenshot(path, out var problem))
        {
            Console.Error.WriteLine($"Could not write the picture {path}: {problem}");
            return 1;
        }
        Console.WriteLine($"Wrote {path} after {frames} frames of scene \"{world.Scenes.ActiveName}\"");
        return 0;
    }

    public int RunBench(TextWriter output)
    {
        const int warmUp = 240, blocks = 10, blockFrames = 60, settle = 6, emptyFrames = 300;
        const int measured = blocks * (blockFrames - settle);
        Raylib.SetTargetFPS(0);
        // The start as the player sees it: from the process starting to the first frame of the scene on screen.
        // A level comes behind its loading card, and a scene loaded during a frame is drawn before
        // its first step: the first frame counted shows a scene that has run a frame.
        var loads = world.Scenes.LoadCount;
        Frame(FixedFrame);
        for (var i = 0; i < 600 && world.Scenes.LoadCount != loads; i++)
        {
            loads = world.Scenes.LoadCount;
            Frame(FixedFrame);
        }
        startup.Mark("first_draw");
        var empty = new double[emptyFrames];
        for (var i = -60; i < emptyFrames; i++)
        {
            var t0 = clock.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            if (i >= 0) empty[i] = clock.Elapsed.TotalMilliseconds - t0;
        }
        for (var i = 0; i < warmUp; i++) Frame(FixedFrame);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var gen2 = GC.CollectionCount(2);
        // Seconds of whole frames take turns with seconds of frames without the canvas (the HUD,
        // the menus), so a machine busy with other work weighs on both alike and the canvas's
        // share can be read off; the first frames of each turn are not counted.
        var times = new double[measured];
        var bare = new double[measured];
        int counted = 0, bareCounted = 0;
        long draws = 0, frames = 0;
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        for (var block = 0; block < 2 * blocks; block++)
        {
            drawCanvas = block % 2 == 0;
            for (var i = 0; i < blockFrames; i++)
            {
                var t0 = clock.Elapsed.TotalMilliseconds;
                Frame(FixedFrame);
                var ms = clock.Elapsed.TotalMilliseconds - t0;
                frames++;
                draws += scene.Draws;
                if (i < settle) continue;
                if (drawCanvas) times[counted++] = ms;
                else bare[bareCounted++] = ms;
            }
        }
        drawCanvas = true;
        cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
        Array.Sort(empty);
        Array.Sort(times);
        Array.Sort(bare);
        // Each stage's own share ("main" is the runtime's start), then the whole.
        var before = 0.0;
        foreach (var (stage, ms) in startup.Marks)
        {
            Line(output, $"startup_{stage}_ms", ms - before, "ms");
            before = ms;
        }
        Line(output, "startup_first_frame_ms", before, "ms");
        Line(output, "empty_frame_ms", empty[emptyFrames / 2], "ms");
        Line(output, "frame_p50_ms", times[measured / 2], "ms");
        Line(output, "frame_p95_ms", times[(int)(measured * 0.95)], "ms");
        Line(output, "frame_p99_ms", times[(int)(measured * 0.99)], "ms");
        Line(output, "frame_p50_without_canvas_ms", bare[measured / 2], "ms");
        Line(output, "frame_p95_without_canvas_ms", bare[(int)(measured * 0.95)], "ms");
        // Every thread's time, the rasteriser's included: steadier than the frame times for weighing a change.
        Line(output, "frame_cpu_ms", cpu.TotalMilliseconds / frames, "ms");
        Line(output, "draws_per_frame", draws / (double)frames, "draws");
        Line(output, "alloc_bytes_per_frame", allocated / (double)frames, "bytes");
        Line(output, "gen2_collections", GC.CollectionCount(2) - gen2, "count");
        Line(output, "nproc", Environment.ProcessorCount, "cores");
        return 0;
    }

    public void RunFrame() => Frame(FixedFrame);

    /// <summary>True once the player asked the window to close (its close button).</summary>
    public bool Closed => Raylib.WindowShouldClose();

    /// <summary>
    /// The bot plays in the window at fixed frames, so a watched run repeats a headless one.
    /// With a picture folder, the first few seconds of each level's first fight are kept as a picture.
    /// </summary>
    public int RunAutoplay(Autoplay.AutoplayOptions bot, int seed, string? pictures)
    {
        const int picturesPerLevel = 3;
        var level = 0;
        var taken = 0;
        double nextAt = 0;
        double fightingSince = -1;
        return Autoplay.AutoplayRunner.Run(world, bot, seed, new WindowFrames(this), Console.Out, playing =>
        {
            if (Raylib.WindowShouldClose()) world.Platform.Quit();
            if (pictures == null || playing.Pilot is not { } pilot) return;
            if (pilot.Level != level) (level, taken, nextAt) = (pilot.Level, 0, 0);
            var inPlay = world.Scenes.ActiveName == GameScenes.GamePlay && GameManager.instance is { IsCompleted: false, IsOver: false };
            if (!pilot.Fighting || !inPlay) { fightingSince = -1; return; }
            if (fightingSince < 0) fightingSince = pilot.Seconds;
            // A picture of the fight once it has gone on a moment, not the first frame of it.
            if (taken >= picturesPerLevel || pilot.Seconds < nextAt || pilot.Seconds - fightingSince < 0.5) return;
            taken++;
            nextAt = pilot.Seconds + 2.5;
            var path = Path.Combine(pictures, $"autoplay-level{level:00}-{taken}.png");
            if (TryScreenshot(path, out var problem)) Console.WriteLine($"  picture {path}");
            else Console.WriteLine($"  no picture {path}: {problem}");
        });
    }

    // Frames for the bot: the fixed step, and the bot stays the device.
    private sealed class WindowFrames(GameWindow window) : IFrameDriver
    {
        public void RunFrame() => window.Frame(FixedFrame);

        public bool TryScreenshot(string path, out string? problem) => window.TryScreenshot(path, out problem);
    }

    public bool TryScreenshot(string path, out string? problem)
    {
        var full = Path.GetFullPath(path);
        problem = PictureFile.Prepare(full);
        if (problem != null) return false;
        pendingShot = full;
        shotWritten = false;
        Frame(FixedFrame);
        if (!shotWritten) problem = "the window library could not write the PNG there";
        return shotWritten;
    }

    public void Dispose()
    {
        audio?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    private void Frame(double seconds) => Frame(seconds, mayRest: false);

    // One step of the world, then the frame drawn; with mayRest, a screen that may rest and
    // looks as it did in the last frame shown is not drawn again. True when it was drawn.
    private bool Frame(double seconds, bool mayRest)
    {
        // Toggled once per change of mind: a display that refuses is not asked again every frame.
        if (world.Platform.Display.WantsFullscreen != fullscreen)
        {
            fullscreen = !fullscreen;
            if (fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        }
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        world.Canvas.SetScreenSize(width, height);
        TrackFocus();
        var now = clock.Elapsed.TotalSeconds;
        if (input.Stirred) lastStir = now;

        world.Step(seconds);

        // The pointer is captured in play and handed back whenever a modal panel shows; a bot at the controls leaves it free.
        input.SetCaptured(world.Input.Device == input && world.Input.CaptureWanted);

        if (mayRest && pendingShot == null && MayRest())
        {
            var look = FrameLook.Of(world, motion: !world.Platform.Display.MayIdle || now - lastStir < StillAfter);
            // A window that was resized or came back to the front may have lost its picture.
            var same = shownValid && look == shownLook && width == shownWidth && height == shownHeight && focused == shownFocus;
            (shownLook, shownValid, shownWidth, shownHeight, shownFocus) = (look, true, width, height, focused);
            if (same)
            {
                Raylib.PollInputEvents();
                input.Sample();
                return false;
            }
        }
        else shownValid = false;

        Raylib.BeginDrawing();
        // The scene clears the frame to its sky.
        scene.Draw(world, width, height);
        if (drawCanvas) canvas.Draw(world, clock.Elapsed.TotalSeconds);
        if (pendingShot != null) Capture();
        Raylib.EndDrawing();
        // Ending the frame polled the window's events.
        input.Sample();
        return true;
    }

    private void Capture()
    {
        var path = pendingShot!;
        pendingShot = null;
        // Widgets wait in the draw batch until the frame ends; flush them into the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        shotWritten = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    private void TrackFocus()
    {
        var now = Raylib.IsWindowFocused();
        if (now) hadFocus = true;
        if (now == focused || !hadFocus) return;
        focused = now;
        world.Input.WindowFocused = now;
        // Only a real change counts: a window that never had the focus (no window manager) keeps playing.
        if (!now && !world.Audio.Paused)
        {
            world.Audio.Paused = true;
            pausedForFocus = true;
        }
        else if (now && pausedForFocus)
        {
            world.Audio.Paused = false;
            pausedForFocus = false;
        }
    }

    private static void Line(TextWriter output, string name, double value, string unit) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench {name} {value:0.###} {unit}"));
}
