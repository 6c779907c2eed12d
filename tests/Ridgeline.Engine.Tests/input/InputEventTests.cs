/*
 * Feeds key and pointer changes through a virtual device and checks what the input state, the
 * canvas and its buttons make of them. A test changes the device and then runs a frame, and the
 * world takes up the changes during that frame. Several changes before one frame stand for input
 * quicker than the frame rate. CursorLocked and modal panels decide whether a click goes to the
 * game's actions or to the canvas.
 */
using System.Numerics;

namespace Ridgeline.Engine.Tests.Input;

/// <summary>Presses and releases quicker than a frame, and what the canvas and the play controls do with the pointer.</summary>
public sealed class InputEventTests
{
    private readonly World world = TestWorld.Create();
    /// <summary>
    /// Must be the world's input device before a frame runs, which the constructor sees to.
    /// </summary>
    private readonly VirtualDevice device = new();

    /// <summary>
    /// Runs anew for each test, so buttons, bindings and held keys do not carry over. The screen
    /// size gives the pointer positions used below a fixed 1280 by 720 space.
    /// </summary>
    public InputEventTests()
    {
        world.Input.Device = device;
        world.Canvas.SetScreenSize(1280, 720);
        // The game's own actions, bound as a game binds them.
        world.Input.RegisterButton("Jump").Keys.Add(Key.Space);
        world.Input.RegisterButton("Fire").PointerButtons.Add(PointerButton.Left);
    }

    /// <summary>
    /// Tests aim the pointer at exactly the same x and y that they pass here.
    /// </summary>
    private Button ButtonAt(float x, float y)
    {
        var o = new SceneObject(world, "Button");
        o.Placement.Position = new Vector3(x, y, 0f);
        return o.Add(new Button { Size = new Vector2(200, 80) });
    }

    [Fact]
    public void A_key_tapped_between_two_frames_is_down_held_and_up_once_each()
    {
        var downs = 0;
        var ups = 0;
        var heldFrames = 0;
        device.TapKey(Key.Space);
        // Four frames are counted, though one would show the tap, so that a tap reported twice or
        // a key stuck down is caught as well.
        for (var i = 0; i < 4; i++)
        {
            world.Frames(1);
            if (world.Input.GetButtonDown("Jump")) downs++;
            if (world.Input.GetButtonUp("Jump")) ups++;
            if (world.Input.GetKey(Key.Space)) heldFrames++;
        }
        Assert.Equal((1, 1, 1), (downs, ups, heldFrames));
    }

    [Fact]
    public void A_key_let_go_and_pressed_again_between_two_frames_is_a_new_press()
    {
        device.SetKey(Key.Space, true);
        // The second frame gets past the first press, so the GetKeyDown seen later can only come
        // from the new one.
        world.Frames(2);
        device.SetKey(Key.Space, false);
        device.SetKey(Key.Space, true);
        // The key is down both before and after this frame. Comparing those two states would show
        // no change, so the release and press in between must be kept.
        world.Frames(1);
        Assert.True(world.Input.GetKeyDown(Key.Space));
        Assert.True(world.Input.GetButtonDown("Jump"));
    }

    // Each row: what the mouse does before each frame ("click" is a press and a release before
    // the same frame; "down" and "up" hold and let go), and how many clicks the button counts.
    public static TheoryData<string, string[], int> Clicks => new()
    {
        { "one click quicker than a frame", ["click", "", ""], 1 },
        { "seven quick clicks, one a frame", ["click", "click", "click", "click", "click", "click", "click", ""], 7 },
        { "a held press, let go and pressed again within a frame, then let go", ["down", "", "up down", "up", ""], 2 },
        { "press, release, press within a frame, then let go", ["down up down", "up", ""], 2 },
        { "an ordinary click over two frames", ["down", "up", ""], 1 },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void Every_click_on_a_button_counts_once(string name, string[] frames, int clicks)
    {
        var button = ButtonAt(640, 360);
        device.MovePointer(new Vector2(640, 360));
        // Lets the canvas see the pointer over the button before the first press.
        world.Frames(1);
        foreach (var frame in frames)
        {
            // Dropping empty entries turns "" into a frame without input. In "up down" the release
            // completes the first click and the press starts another, which the later "up"
            // completes, hence 2.
            foreach (var step in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (step == "click") device.QuickClick();
                else device.SetPointerButton(PointerButton.Left, step == "down");
            }
            world.Frames(1);
        }
        Assert.True(clicks == button.ClickCount, $"{name}: {button.ClickCount} clicks");
    }

    [Fact]
    public void While_play_holds_the_pointer_a_click_fires_instead_of_pressing_what_the_hidden_cursor_drifted_over()
    {
        var grenade = ButtonAt(1090, 330);
        world.Input.CursorLocked = true;
        // The hidden cursor has drifted onto the button with the turns of the view.
        device.MovePointer(new Vector2(1090, 330));
        world.Frames(1);
        // Capture follows the lock once a frame has run. Hovered is then null although the pointer
        // lies right on the button.
        Assert.True(world.Input.PointerCaptured);
        Assert.Null(world.Canvas.Hovered);
        device.SetPointerButton(PointerButton.Left, true);
        world.Frames(1);
        Assert.True(world.Input.GetButton("Fire"));
        device.SetPointerButton(PointerButton.Left, false);
        world.Frames(1);
        Assert.Equal(0, grenade.ClickCount);

        // The same click with the pointer free (a menu) presses the button, and does not fire.
        world.Input.CursorLocked = false;
        // The pointer has not moved since, so the lock alone decides between firing and pressing
        // the button.
        device.SetPointerButton(PointerButton.Left, true);
        world.Frames(1);
        Assert.False(world.Input.GetButton("Fire"));
        device.SetPointerButton(PointerButton.Left, false);
        world.Frames(1);
        Assert.Equal(1, grenade.ClickCount);
    }

    [Fact]
    public void A_modal_panel_frees_the_pointer_and_a_click_beside_its_buttons_presses_nothing_in_play()
    {
        world.Input.CursorLocked = true;
        var card = new SceneObject(world, "Card");
        card.Placement.Position = new Vector3(640, 360, 0);
        // Like the layout editor: modal, yet clicks pass through its backdrop.
        card.Add(new Panel { Size = new Vector2(1280, 720), Modal = true, BlocksPointer = false });
        device.MovePointer(new Vector2(100, 100));
        world.Frames(1);
        // CursorLocked is still true; the open modal panel overrides it.
        Assert.False(world.Input.PointerCaptured);
        device.SetPointerButton(PointerButton.Left, true);
        world.Frames(1);
        // With the pointer free the click belongs to the canvas, even though no button lies under
        // it.
        Assert.False(world.Input.GetButton("Fire"));
        device.SetPointerButton(PointerButton.Left, false);

        card.SetActive(false);
        world.Frames(1);
        // Capture comes back by itself when the panel is gone, without setting CursorLocked again.
        Assert.True(world.Input.PointerCaptured);
    }

    [Fact]
    public void A_drag_going_on_when_play_takes_the_pointer_ends_there()
    {
        var o = new SceneObject(world, "Stick");
        o.Placement.Position = new Vector3(200, 500, 0);
        // The image takes the pointer, and the Recorder on the same object receives the drag
        // events.
        o.Add(new Image { Size = new Vector2(150, 150), BlocksPointer = true });
        var drag = o.Add(new Recorder());
        device.MovePointer(new Vector2(200, 500));
        world.Frames(1);
        device.SetPointerButton(PointerButton.Left, true);
        world.Frames(1);
        // The press alone does not begin the drag; moving 40 across with the button held does.
        device.MovePointer(new Vector2(240, 500));
        world.Frames(1);
        Assert.Equal(1, drag.Begins);
        // The button is still held, so the end of the drag must come from the capture and not from
        // a release.
        world.Input.CursorLocked = true;
        world.Frames(1);
        Assert.Equal(1, drag.Ends);
        Assert.Null(world.Canvas.Dragged);
    }

    [Fact]
    public void The_last_press_tells_whether_the_player_is_on_a_touch_screen()
    {
        device.Touch = true;
        device.QuickClick();
        world.Frames(1);
        Assert.True(world.Input.LastInputWasTouch);
        // A frame without input must leave the answer as it was.
        world.Frames(1);
        Assert.True(world.Input.LastInputWasTouch);
        // device.Touch is still true here, so the key press itself must turn the answer to false.
        device.TapKey(Key.W);
        world.Frames(1);
        Assert.False(world.Input.LastInputWasTouch);
    }

    /// <summary>
    /// Counts instead of using flags, so a drag that began or ended twice would show.
    /// </summary>
    private sealed class Recorder : Component, IDragHandler
    {
        public int Begins, Ends;

        public void OnBeginDrag(PointerEvent e) => Begins++;

        public void OnEndDrag(PointerEvent e) => Ends++;
    }
}
