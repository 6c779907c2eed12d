/*
 * Runs short scripts against a small world without a real window and checks what they do to its
 * objects, their exit code and the messages they write. Setup builds the world and a ScriptContext
 * around it; Script.Run then advances the world through the context's IFrameDriver, and components
 * such as Shop and Handle react to the input. Run gives 0 when every line succeeds and 1 when one
 * fails, while a malformed line already throws in Script.Parse. The last test needs no script: it
 * checks the axis conversion used for the camera.
 */
using System.Numerics;
using Ridgeline.Desktop.Headless;
using Ridgeline.Desktop.Render;
using Ridgeline.Engine;

namespace Ridgeline.Desktop.Tests.Window;

public sealed class InputCommandTests
{
    /// <summary>
    /// Advances the world by a sixtieth of a second per frame and refuses screenshots with a
    /// message that the script passes on to its output.
    /// </summary>
    private sealed class Steps(World world) : IFrameDriver
    {
        public void RunFrame() => world.Step(1.0 / 60.0);

        public bool TryScreenshot(string path, out string? problem)
        {
            problem = "screenshots need a window run";
            return false;
        }
    }

    // A window whose close button is pressed after some frames.
    private sealed class ClosingWindow(World world, int closeAfter) : IFrameDriver
    {
        public int FramesRun { get; private set; }

        /// <summary>
        /// Turns true once frame number closeAfter has been run, so that frame still steps the
        /// world.
        /// </summary>
        public bool Closed => FramesRun >= closeAfter;

        public void RunFrame()
        {
            FramesRun++;
            world.Step(1.0 / 60.0);
        }

        public bool TryScreenshot(string path, out string? problem)
        {
            problem = "screenshots need a window run";
            return false;
        }
    }

    public sealed class Shop : Component
    {
        /// <summary>
        /// Enough for the 5000 purchase; an unchanged 10000 shows that a refused press never
        /// reached DeductCoin.
        /// </summary>
        public int Coins = 10000;
        public int Jumps;

        public void DeductCoin(int amount) => Coins -= amount;

        protected override void OnFrame()
        {
            if (World.Input.GetKeyDown(Key.Space)) Jumps++;
        }
    }

    public sealed class Handle : Component, IDragHandler
    {
        /// <summary>
        /// Adds up the pointer's movement: a drag from 100,100 to 400,300 moves the object by
        /// 300,200 in total, however many events it is split into.
        /// </summary>
        public void OnDrag(PointerEvent e) => Placement.Position += new Vector3(e.Delta, 0f);
    }

    private static (World, Shop, ScriptContext, StringWriter) Setup(int width)
    {
        var world = new World(new WorldOptions { RethrowErrors = true });
        // Keeps the screen at 16:9: 1280 gives 720 and 1920 gives 1080.
        world.Canvas.SetScreenSize(width, width * 9 / 16);
        var shop = new SceneObject(world, "Shop").Add<Shop>();
        var buy = new SceneObject(world, "btn_buy");
        buy.Placement.Position = new Vector3(900, 500, 0);
        buy.Add(new Button { Size = new Vector2(200, 60) }).Bind(shop, nameof(Shop.DeductCoin), 5000);
        var locked = new SceneObject(world, "btn_locked");
        locked.Placement.Position = new Vector3(300, 500, 0);
        // Bound to the same method as btn_buy, so only the argument, 100 against 5000, tells a
        // script's press which button is meant.
        locked.Add(new Button { Size = new Vector2(200, 60), Interactable = false }).Bind(shop, nameof(Shop.DeductCoin), 100);
        var knob = new SceneObject(world, "Knob");
        knob.Placement.Position = new Vector3(100, 100, 0);
        knob.Add(new Panel { Size = new Vector2(60, 60) });
        knob.Add<Handle>();
        var output = new StringWriter();
        // The writer is handed to the context and also returned, so a test can read the script's
        // messages.
        return (world, shop, new ScriptContext(world, new Steps(world), output), output);
    }

    /// <summary>
    /// The script and the expected positions are the same for both widths, so the outcome must not
    /// depend on the screen's size.
    /// </summary>
    [Theory]
    [InlineData(1280)]
    [InlineData(1920)]
    public void Press_clicks_the_bound_button_and_drag_moves_the_widget(int width)
    {
        var (world, shop, context, output) = Setup(width);
        var script = Script.Parse("t", """
            press DeductCoin 5000
            pointer drag 100 100 400 300
            key tap Space
            """);
        Assert.Equal(0, script.Run(context));
        Assert.Equal(5000, shop.Coins);
        Assert.Equal(1, shop.Jumps);
        var knob = world.Find("Knob")!.Get<Panel>()!;
        Assert.True(Vector2.Distance(new Vector2(400, 300), knob.Center) < 0.5f, $"{knob.Center} {output}");
    }

    /// <summary>
    /// In order: 100 finds btn_locked, which is disabled; 7 matches neither button's argument; the
    /// screenshot is refused by Steps.
    /// </summary>
    [Theory]
    [InlineData("press DeductCoin 100", "not interactable")]
    [InlineData("press DeductCoin 7", "no active button is bound to DeductCoin 7")]
    [InlineData("screenshot out.png", "screenshots need a window run")]
    public void Press_fails_the_script_for_a_missing_or_disabled_button(string line, string message)
    {
        var (_, shop, context, output) = Setup(1280);
        Assert.Equal(1, Script.Parse("t", line).Run(context));
        Assert.Contains(message, output.ToString());
        Assert.Equal(10000, shop.Coins);
    }

    [Theory]
    [InlineData("key hold Space")]
    [InlineData("key tap Jump")]
    [InlineData("pointer drag 1 2 3")]
    public void Bad_lines_are_refused_before_anything_runs(string line)
    {
        // Parsing alone must throw, so no world or context is needed here.
        Assert.Throws<ScriptSyntaxException>(() => Script.Parse("t", line));
    }

    [Fact]
    public void Closing_the_window_stops_the_script_and_fails_it()
    {
        var world = new World(new WorldOptions { RethrowErrors = true });
        var window = new ClosingWindow(world, closeAfter: 30);
        var output = new StringWriter();
        var script = Script.Parse("t", "wait 2\nexpect timescale 5\nwait 1\n");
        Assert.Equal(1, script.Run(new ScriptContext(world, window, output)));
        Assert.Equal(30, window.FramesRun);
        Assert.Contains("FAIL line 1: wait 2", output.ToString());
        Assert.Contains("the window was closed before the script ended", output.ToString());
        Assert.DoesNotContain("line 2", output.ToString());
    }

    [Fact]
    public void An_object_at_plus_x_is_on_the_right_of_a_camera_looking_along_plus_z()
    {
        var eye = Axes.Point(Vector3.Zero);
        var target = Axes.Point(Vector3.UnitZ);
        // CreateLookAt is right-handed: in view space right is +X and ahead is -Z. Without the
        // conversion by Axes.Point, an object at +X would land on the left when looking along +Z.
        var view = Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY);
        var right = Vector3.Transform(Axes.Point(new Vector3(2f, 0f, 5f)), view);
        var ahead = Vector3.Transform(Axes.Point(new Vector3(0f, 0f, 5f)), view);
        Assert.True(right.X > 0f);
        Assert.True(ahead.Z < 0f, "in front of the camera");

        // A quarter turn to the right takes forward to +X; converted, it does the same to the converted forward.
        var turn = Matrix4x4.CreateFromQuaternion(Angles.Euler(0f, 90f, 0f));
        var engineForward = Vector3.TransformNormal(Vector3.UnitZ, turn);
        Assert.True(engineForward.X > 0.99f);
        // Turning and then converting must equal converting both the direction and the turn and
        // then applying them; the two routes are compared below.
        var converted = Vector3.TransformNormal(Axes.Point(Vector3.UnitZ), Axes.Matrix(turn));
        Assert.True(Vector3.Distance(Axes.Point(engineForward), converted) < 1e-4f);
    }
}
