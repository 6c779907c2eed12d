/*
 * Checks layout, pointer mapping, clicks, drags, key focus and shortcuts by driving a world's
 * canvas through a virtual input device. Setup joins world, device and screen size; Widget puts a
 * UI element on a scene object of its own; Click and Tap play a press and a release over several
 * frames. Buttons are bound by method name to a Wallet component, whose counters show whether a
 * press reached its target. Input takes effect as the world steps, so a test has to run a frame
 * between changing the device and reading the result.
 */
using System.Numerics;

namespace Ridgeline.Engine.Tests.Ui;

public sealed class CanvasTests
{
    private sealed class Wallet : Component
    {
        /// <summary>
        /// Keeps the arguments and not just a count, so a test sees both how often the call came
        /// and with what value.
        /// </summary>
        public readonly List<int> Deducted = new();
        public int Plain;

        public void DeductCoin(int amount) => Deducted.Add(amount);

        public void Ping() => Plain++;
    }

    private sealed class Follower : Component, IDragHandler
    {
        public int Begins, Ends;

        public void OnBeginDrag(PointerEvent e) => Begins++;

        /// <summary>
        /// The delta has to be in canvas units, as the position is: at 1920 x 1080 a delta in
        /// pixels would carry the object 1.5 times too far.
        /// </summary>
        public void OnDrag(PointerEvent e) => Placement.Position += new Vector3(e.Delta, 0f);

        public void OnEndDrag(PointerEvent e) => Ends++;
    }

    /// <summary>
    /// At the default size one canvas unit is one pixel; other sizes bring in a scale and an
    /// offset.
    /// </summary>
    private static (World World, VirtualDevice Device) Setup(int width = 1280, int height = 720)
    {
        var world = TestWorld.Create();
        var device = new VirtualDevice();
        world.Input.Device = device;
        world.Canvas.SetScreenSize(width, height);
        return (world, device);
    }

    /// <summary>
    /// x and y give the widget's centre, not a corner: a 1280 x 720 panel at (640, 360) covers the
    /// whole reference area.
    /// </summary>
    private static T Widget<T>(World world, float x, float y, float w, float h, T widget) where T : UiElement
    {
        var o = new SceneObject(world, typeof(T).Name);
        o.Placement.Position = new Vector3(x, y, 0f);
        widget.Size = new Vector2(w, h);
        return o.Add(widget);
    }

    /// <summary>
    /// Pointer move, press and release fall in separate frames, so the canvas sees a hover before
    /// the press. With releaseAt the pointer has already left for the new point in the frame where
    /// the button goes up.
    /// </summary>
    private static void Click(World world, VirtualDevice device, Vector2 canvasPoint, Vector2? releaseAt = null)
    {
        device.MovePointer(world.Canvas.CanvasToScreen(canvasPoint));
        world.Frames(1);
        device.SetPointerButton(PointerButton.Left, true);
        world.Frames(1);
        if (releaseAt is { } r) device.MovePointer(world.Canvas.CanvasToScreen(r));
        device.SetPointerButton(PointerButton.Left, false);
        world.Frames(2);
    }

    private static void Tap(World world, VirtualDevice device, Key key)
    {
        device.SetKey(key, true);
        world.Frames(1);
        device.SetKey(key, false);
        world.Frames(2);
    }

    // A grid of buttons: the arrows keep to the row or column, a modal card keeps the focus
    // on its own buttons, and a screen that navigates only in modals ignores the keys outside one.
    [Fact]
    public void Arrow_keys_move_the_focus_along_rows_and_columns_and_only_among_buttons_a_click_could_reach()
    {
        var (world, device) = Setup();
        var wallet = new SceneObject(world, "Wallet").Add<Wallet>();
        Button At(float x, float y, string label)
        {
            var b = Widget(world, x, y, 100, 40, new Button { Label = label });
            b.Bind(wallet, nameof(Wallet.Ping));
            return b;
        }
        // The rows and columns are not exact: c lies 30 to the right of a and 40 below d, yet Up
        // from c must find a and Left from d must find c.
        At(300, 200, "a");
        At(600, 200, "b");
        At(330, 400, "c");
        var d = At(640, 360, "d");
        At(900, 420, "e");

        Tap(world, device, Key.Right);
        Assert.Equal("d", world.Canvas.Focused?.Label); // nothing marked first: the one nearest the middle
        // The second Right from e finds nothing further on, so the focus stays there and does not
        // wrap round.
        foreach (var (key, expected) in new[] { (Key.Left, "c"), (Key.Up, "a"), (Key.Right, "b"), (Key.Down, "d"), (Key.Right, "e"), (Key.Right, "e") })
        {
            Tap(world, device, key);
            Assert.Equal(expected, world.Canvas.Focused?.Label);
        }
        // A flick of the left stick is one step too.
        device.State.SetPadAxis(GamepadAxis.LeftX, -0.9f);
        world.Frames(1);
        device.State.SetPadAxis(GamepadAxis.LeftX, 0f);
        world.Frames(1);
        Assert.Equal("d", world.Canvas.Focused?.Label);
        // Enter presses the focused button. The buttons share one counter, so d's own ClickCount
        // at the end of the test tells which of them it was.
        Tap(world, device, Key.Enter);
        Assert.Equal(1, wallet.Plain);

        // A modal card over all of them: only its own button can be reached.
        var card = new SceneObject(world, "Card");
        card.Placement.Position = new Vector3(640, 360, 0);
        card.Add(new Panel { Size = new Vector2(1280, 720), Modal = true });
        var ok = Widget(world, 640, 500, 100, 40, new Button { Label = "ok", FocusFirst = true });
        // As a child of the card, ok counts among the modal's own buttons, the only ones the keys
        // may reach while it is open.
        ok.Object.SetParent(card);
        world.Frames(1);
        Tap(world, device, Key.Left);
        Assert.Equal("ok", world.Canvas.Focused?.Label);
        Tap(world, device, Key.Up);
        Assert.Equal("ok", world.Canvas.Focused?.Label);

        // Navigating only in modals: with the card gone the keys reach nothing.
        world.Canvas.NavigateOnlyInModals = true;
        card.SetActive(false);
        Tap(world, device, Key.Left);
        Assert.Null(world.Canvas.Focused);
        // With nothing focused Enter has no button to press, so both counts stay at 1.
        Tap(world, device, Key.Enter);
        Assert.Equal(1, wallet.Plain);
        Assert.Equal(1, d.ClickCount);
    }

    // A button's own key presses it at once: no first press to show the focus, the pointer held
    // by play, the focus on another button (which that press leaves alone); not under a card,
    // not with Alt held, not while a widget takes the keys, and not once it is hidden.
    [Fact]
    public void A_shortcut_presses_its_button_in_one_press_only_while_nothing_covers_it()
    {
        var (world, device) = Setup();
        var wallet = new SceneObject(world, "Wallet").Add<Wallet>();
        var other = Widget(world, 640, 360, 100, 40, new Button { Label = "other", FocusFirst = true });
        other.Bind(wallet, nameof(Wallet.Ping));
        var ok = Widget(world, 300, 600, 100, 40, new Button { Label = "OK (Enter)" });
        ok.Bind(wallet, nameof(Wallet.Ping));
        // Enter is also the key that presses a focused button, so one press could set off both;
        // the counts below show that only the shortcut's button gets it.
        ok.Shortcut = Engine.Input.SubmitButton;
        world.Input.CursorLocked = true;
        world.Frames(1);

        Tap(world, device, Key.Enter);
        Assert.Equal((1, 0), (ok.ClickCount, other.ClickCount));

        // The keys have the focus on the other button: Enter is still the shortcut's alone.
        world.Input.CursorLocked = false;
        Tap(world, device, Key.Down);
        Assert.Equal("other", world.Canvas.Focused?.Label);
        Tap(world, device, Key.Enter);
        Assert.Equal((2, 0), (ok.ClickCount, other.ClickCount));

        device.SetKey(Key.LeftAlt, true);
        Tap(world, device, Key.Enter);
        device.SetKey(Key.LeftAlt, false);
        world.Canvas.KeysTaken = true;
        Tap(world, device, Key.Enter);
        world.Canvas.KeysTaken = false;
        // One check covers both taps above: neither the Enter with Alt held nor the one with the
        // keys taken may add a click.
        Assert.Equal(2, ok.ClickCount);

        var card = Widget(world, 640, 360, 1280, 720, new Panel { Modal = true });
        world.Frames(1);
        Tap(world, device, Key.Enter);
        Assert.Equal(2, ok.ClickCount);
        card.Object.SetActive(false);
        // With the card gone as well, being hidden is the only thing left that can stop the
        // shortcut.
        ok.Object.SetActive(false);
        Tap(world, device, Key.Enter);
        Assert.Equal(2, ok.ClickCount);
        ok.Object.SetActive(true);
        // The shortcut and its binding outlast being switched off, so the button answers again
        // without being set up anew.
        Tap(world, device, Key.Enter);
        Assert.Equal(3, ok.ClickCount);
    }

    // Laid out for 1280 x 720, a corner's widget keeps to its corner of a wider or taller window,
    // clicks find it there, and a backdrop covers the whole window; at 16:9 nothing moves.
    [Theory]
    [InlineData(1280, 720, 1240f, 30f, 1280f, 720f)]
    [InlineData(2560, 1080, 1240f + 213.333f, 30f, 1706.667f, 720f)]
    [InlineData(1280, 800, 1240f, 30f - 40f, 1280f, 800f)]
    public void An_anchored_widget_keeps_to_its_corner_and_a_filled_panel_covers_the_window(int width, int height, float x, float y, float fillW, float fillH)
    {
        // The scale is the smaller of width / 1280 and height / 720. For 2560 x 1080 that is 1.5,
        // so the window is 1706.667 units wide and has 213.333 to spare on each side; the
        // right-hand widget moves out by that much. For 1280 x 800 the scale is 1 and 40 units are
        // spare above and below, so the top widget goes from 30 to -10.
        var (world, device) = Setup(width, height);
        var wallet = new SceneObject(world, "Wallet").Add<Wallet>();
        var dim = Widget(world, 640, 360, 1280, 720, new Panel());
        dim.Object.Add(new CanvasAnchor { Fill = true });
        var pause = Widget(world, 1240, 30, 60, 40, new Button());
        pause.Bind(wallet, nameof(Wallet.Ping));
        // Horizontal 1 holds to the right edge and Vertical -1 to the top, as y grows downwards.
        pause.Object.Add(new CanvasAnchor { Horizontal = 1, Vertical = -1 });
        world.Frames(1);

        Assert.Equal(x, pause.Center.X, 2);
        Assert.Equal(y, pause.Center.Y, 2);
        Assert.Equal(new Vector2(640, 360), dim.Center);
        Assert.Equal(fillW, dim.Size.X, 2);
        Assert.Equal(fillH, dim.Size.Y, 2);
        // In the taller window the centre has a negative y, outside the reference area, and must
        // still take clicks.
        Click(world, device, pause.Center);
        Assert.Equal(1, wallet.Plain);
        // The window's own right edge is where the anchored widget's margin is measured from.
        var right = world.Canvas.CanvasToScreen(pause.Center + pause.Size * 0.5f).X;
        // The widget's right edge was laid out at 1240 + 30 = 1270, 10 units short of 1280; the
        // scale turns that margin into pixels.
        Assert.Equal(width - 10f * world.Canvas.Scale, right, 1);
    }

    /// <summary>
    /// Screen points come before the canvas points expected for them. At 1920 x 1200 the scale is
    /// 1.5 and the picture 1080 high, which leaves 60 pixels above it, so screen y 60 is canvas y
    /// 0. At 1440 x 720 the spare 80 pixels are on the left.
    /// </summary>
    public static TheoryData<string, int, int, Vector2, Vector2> Mappings => new()
    {
        { "reference size, centre", 1280, 720, new Vector2(640, 360), new Vector2(640, 360) },
        { "1080p, centre", 1920, 1080, new Vector2(960, 540), new Vector2(640, 360) },
        { "1080p, bottom right", 1920, 1080, new Vector2(1920, 1080), new Vector2(1280, 720) },
        { "1080p, a button's spot", 1920, 1080, new Vector2(300, 150), new Vector2(200, 100) },
        { "taller window: bars above and below", 1920, 1200, new Vector2(960, 60), new Vector2(640, 0) },
        { "wider window: bars left and right", 1440, 720, new Vector2(80, 720), new Vector2(0, 720) },
    };

    [Theory]
    [MemberData(nameof(Mappings))]
    public void Pointer_positions_map_to_canvas_units_with_the_aspect_kept(string name, int width, int height, Vector2 screen, Vector2 expected)
    {
        var (world, device) = Setup(width, height);
        device.MovePointer(screen);
        world.Frames(1);
        Assert.True(Vector2.Distance(expected, world.Input.PointerPosition) < 0.01f, $"{name}: {world.Input.PointerPosition}");
        // The way back has to agree, as the click helper aims through it.
        Assert.True(Vector2.Distance(screen, world.Canvas.CanvasToScreen(expected)) < 0.01f, name);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_click_calls_the_bound_operation_once_with_its_argument(int width, int height)
    {
        var (world, device) = Setup(width, height);
        var wallet = new SceneObject(world, "Shop").Add<Wallet>();
        var buy = Widget(world, 1000, 600, 200, 60, new Button());
        buy.Bind(wallet, nameof(Wallet.DeductCoin), 5000);
        var other = Widget(world, 200, 100, 120, 40, new Button());
        other.Bind(wallet, nameof(Wallet.Ping));

        // Off the button's centre but inside its 200 x 60 area, and far from the other button.
        Click(world, device, new Vector2(1050, 610));

        Assert.Equal([5000], wallet.Deducted);
        Assert.Equal(0, wallet.Plain);
        Assert.True(buy.IsBoundTo("DeductCoin", 5000));
        // The argument is part of the match: asking with null does not find a binding made with
        // 5000.
        Assert.False(buy.IsBoundTo("DeductCoin", null));
    }

    [Fact]
    public void A_disabled_button_does_nothing_and_looks_disabled()
    {
        var (world, device) = Setup();
        var wallet = new SceneObject(world, "Shop").Add<Wallet>();
        var b = Widget(world, 640, 360, 200, 60, new Button { Interactable = false });
        b.Bind(wallet, nameof(Wallet.Ping));

        Click(world, device, new Vector2(640, 360));

        Assert.Equal(0, wallet.Plain);
        Assert.Equal(0, b.ClickCount);
        Assert.Equal(ButtonLook.Disabled, b.Look);
        // A direct call is refused too, so being disabled does not rest on the pointer handling
        // alone.
        Assert.False(b.Click());
    }

    [Fact]
    public void Releasing_off_the_button_or_under_a_covering_panel_is_no_click()
    {
        var (world, device) = Setup();
        var wallet = new SceneObject(world, "Shop").Add<Wallet>();
        var b = Widget(world, 300, 300, 200, 60, new Button());
        b.Bind(wallet, nameof(Wallet.Ping));

        // The button spans 200 to 400 across and 270 to 330 down, so the press lands on it and the
        // release well outside.
        Click(world, device, new Vector2(300, 300), releaseAt: new Vector2(700, 500));
        Assert.Equal(0, wallet.Plain);

        // The panel covers the button, so the same point that would have hit it now belongs to the
        // panel.
        Widget(world, 640, 360, 1280, 720, new Panel { Modal = true });
        Click(world, device, new Vector2(300, 300));
        Assert.Equal(0, wallet.Plain);
        Assert.True(world.Canvas.ModalOpen);
    }

    [Fact]
    public void Hover_and_press_change_the_look()
    {
        var (world, device) = Setup();
        var b = Widget(world, 300, 300, 200, 60, new Button());
        // The screen has the reference size, so the canvas point can go to the device unconverted.
        device.MovePointer(new Vector2(300, 300));
        world.Frames(1);
        Assert.Equal(ButtonLook.Hover, b.Look);
        device.SetPointerButton(PointerButton.Left, true);
        world.Frames(1);
        Assert.Equal(ButtonLook.Pressed, b.Look);
    }

    [Fact]
    public void A_drag_moves_the_object_under_the_pointer_and_does_not_click_it()
    {
        var (world, device) = Setup(1920, 1080);
        var wallet = new SceneObject(world, "Shop").Add<Wallet>();
        var fire = Widget(world, 100, 100, 80, 80, new Button());
        fire.Bind(wallet, nameof(Wallet.Ping));
        var follower = fire.Object.Add<Follower>();
        // Handles drags as well but lies off the pointer's path, so it must get no begin or end.
        var bystander = Widget(world, 600, 600, 80, 80, new Panel()).Object.Add<Follower>();

        device.MovePointer(world.Canvas.CanvasToScreen(new Vector2(100, 100)));
        world.Frames(1);
        device.SetPointerButton(PointerButton.Left, true);
        world.Frames(1);
        // Each frame moves the pointer by (60, 30) canvas units. The follower only adds up deltas,
        // so finishing within half a unit of the pointer shows that no step was lost.
        for (var i = 1; i <= 5; i++)
        {
            device.MovePointer(world.Canvas.CanvasToScreen(Vector2.Lerp(new Vector2(100, 100), new Vector2(400, 250), i / 5f)));
            world.Frames(1);
        }
        device.SetPointerButton(PointerButton.Left, false);
        world.Frames(1);

        Assert.True(Vector2.Distance(new Vector2(400, 250), fire.Center) < 0.5f, $"{fire.Center}");
        Assert.Equal((1, 1), (follower.Begins, follower.Ends));
        Assert.Equal((0, 0), (bystander.Begins, bystander.Ends));
        // The pointer is released over the button, which has moved along with it, yet a press that
        // became a drag is no click.
        Assert.Equal(0, wallet.Plain);
    }

    [Fact]
    public void Binding_an_operation_that_does_not_exist_fails_at_once()
    {
        var (world, _) = Setup();
        var wallet = new SceneObject(world, "Shop").Add<Wallet>();
        var b = Widget(world, 0, 0, 10, 10, new Button());
        Assert.Throws<ArgumentException>(() => b.Bind(wallet, "Refund"));
        // Ping exists but takes no argument, so binding it with one fails as well, at the Bind
        // call and not at the first click.
        Assert.Throws<ArgumentException>(() => b.Bind(wallet, nameof(Wallet.Ping), 3));
    }
}
