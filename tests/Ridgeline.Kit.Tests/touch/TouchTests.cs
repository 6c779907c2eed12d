/*
 * Checks that the scroll axis, on-screen stick and touch button feed the same axes and buttons as
 * the hardware. A virtual device stands in for mouse, keys and gamepad; a test changes its state,
 * steps the world so that input is read, and then checks the result. The test runner makes a new
 * instance for each case, so world and device start fresh.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Touch;

namespace Ridgeline.Kit.Tests.Touch;

public sealed class TouchTests
{
    private const double Frame = 1.0 / 50.0;
    private readonly World world = new(new WorldOptions { RethrowErrors = true });
    private readonly VirtualDevice device = new();

    public TouchTests()
    {
        world.Input.Device = device;
        _ = world.Canvas;
    }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) world.Step(Frame);
    }

    [Theory]
    [InlineData(2f, 0f, 2f)]
    [InlineData(-1f, 0f, -1f)]
    [InlineData(0f, 1f, 4f * 0.02f)]
    [InlineData(1f, -1f, 1f - 4f * 0.02f)]
    [InlineData(0f, 0.1f, 0f)]
    public void The_scroll_axis_adds_wheel_notches_and_the_stick_per_second(float notches, float stick, float expected)
    {
        TouchInput.For(world);
        device.State.GamepadConnected = true;
        device.State.SetPadAxis(GamepadAxis.RightY, stick);
        device.TurnWheel(notches);
        Step();

        Assert.Equal(expected, world.Input.GetAxis(TouchInput.ScrollWheelAxis), 4);
        Step();
        // Wheel notches count for one frame only, while a held stick goes on adding its share.
        Assert.Equal(stick == 0.1f ? 0f : stick * 4f * 0.02f, world.Input.GetAxis(TouchInput.ScrollWheelAxis), 4);
    }

    [Fact]
    public void Dragging_the_stick_drives_the_move_axes_and_letting_go_hands_them_back()
    {
        var stick = new SceneObject(world, "Stick").Add(new TouchJoystick { Centre = new Vector2(200f, 500f), Radius = 80f });
        device.SetKey(Key.W, true);
        Step();
        Assert.Equal(1f, world.Input.GetAxis("MoveY"));

        device.MovePointer(new Vector2(200f, 500f));
        device.SetPointerButton(PointerButton.Left, true);
        Step();
        device.MovePointer(new Vector2(400f, 500f)); // far past the rim: full right
        Step();
        Assert.True(stick.Held);
        Assert.Equal(1f, world.Input.GetAxis("MoveX"), 3);
        // W is still held, so 0 here shows that the stick replaces the key's value instead of
        // adding to it.
        Assert.Equal(0f, world.Input.GetAxis("MoveY"), 3);
        // Screen y grows downwards, so 460 is 40 above the centre, and 40 / 80 of the radius gives
        // 0.5.
        device.MovePointer(new Vector2(200f, 460f)); // half way up
        Step();
        Assert.Equal(0f, world.Input.GetAxis("MoveX"), 3);
        Assert.Equal(0.5f, world.Input.GetAxis("MoveY"), 3);

        device.SetPointerButton(PointerButton.Left, false);
        Step(2);
        Assert.False(stick.Held);
        Assert.Equal(0f, world.Input.GetAxis("MoveX"));
        Assert.Equal(1f, world.Input.GetAxis("MoveY")); // the held key again
    }

    [Fact]
    public void A_touch_button_holds_its_virtual_button_while_pressed_without_the_mouse_firing_through_it()
    {
        // Binds the game's controls first, so that Jump and Fire can be read by name below.
        KitControls.Bind(world.Input);
        var button = new SceneObject(world, "Jump").Add(new TouchButton { ButtonName = KitControls.Jump, Centre = new Vector2(1100f, 500f), Diameter = 90f });
        device.MovePointer(new Vector2(1100f, 500f));
        Step();
        device.SetPointerButton(PointerButton.Left, true);
        Step(2);

        Assert.True(button.Holding);
        Assert.True(world.Input.GetButton(KitControls.Jump));
        Assert.False(world.Input.GetButton(KitControls.Fire)); // the click landed on the button, not the game

        device.SetPointerButton(PointerButton.Left, false);
        Step(2);
        Assert.False(world.Input.GetButton(KitControls.Jump));
    }
}
