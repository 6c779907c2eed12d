/*
 * Drives the input system through a virtual device whose keys, stick and wheel the tests set by
 * hand, then steps the world and reads back keys, named buttons and axes. Each test makes its own
 * world and sets its device before the first frame. A device change is read after a frame has run,
 * while an axis override is read at once.
 */
namespace Ridgeline.Engine.Tests.Input;

public sealed class InputTests
{
    [Fact]
    public void A_key_is_down_for_one_frame_held_while_pressed_and_up_for_one_frame()
    {
        var world = TestWorld.Create();
        var device = new VirtualDevice();
        var input = world.Input;
        input.Device = device;
        input.RegisterButton("Jump").Keys.Add(Key.Space);

        device.SetKey(Key.Space, true);
        world.Frames(1);
        Assert.Equal((true, true, false), (input.GetKeyDown(Key.Space), input.GetKey(Key.Space), input.GetKeyUp(Key.Space)));
        Assert.True(input.GetButtonDown("Jump"));
        // No key change here: a frame alone ends the down edge while the key stays held.
        world.Frames(1);
        Assert.Equal((false, true, false), (input.GetKeyDown(Key.Space), input.GetKey(Key.Space), input.GetKeyUp(Key.Space)));
        Assert.True(input.GetButton("Jump"));
        Assert.False(input.GetButtonDown("Jump"));
        device.SetKey(Key.Space, false);
        world.Frames(1);
        Assert.Equal((false, false, true), (input.GetKeyDown(Key.Space), input.GetKey(Key.Space), input.GetKeyUp(Key.Space)));
        Assert.True(input.GetButtonUp("Jump"));
    }

    [Fact]
    public void Virtual_axes_take_the_strongest_of_keys_and_stick_and_overrides_win()
    {
        var world = TestWorld.Create();
        var device = new VirtualDevice();
        var input = world.Input;
        input.Device = device;

        device.SetKey(Key.D, true);
        world.Frames(1);
        Assert.Equal(1f, input.GetAxis("MoveX"));

        device.SetKey(Key.D, false);
        device.State.SetPadAxis(GamepadAxis.LeftX, -0.6f);
        world.Frames(1);
        Assert.Equal(-0.6f, input.GetAxis("MoveX"), 3);

        // A deflection of 0.1 must read as exactly 0, yet -0.6 above comes through unscaled, so
        // the dead zone cuts small values and does not stretch the rest.
        device.State.SetPadAxis(GamepadAxis.LeftX, 0.1f);
        world.Frames(1);
        Assert.Equal(0f, input.GetAxis("MoveX"));

        input.SetAxisOverride("MoveX", 0.25f);
        Assert.Equal(0.25f, input.GetAxis("MoveX"));
        input.ClearAxisOverride("MoveX");
        // An axis that was never registered reads 0 instead of throwing.
        Assert.Equal(0f, input.GetAxis("Unregistered"));
    }

    [Fact]
    public void Buttons_held_from_code_and_wheel_reach_the_named_controls()
    {
        var world = TestWorld.Create();
        var device = new VirtualDevice();
        world.Input.Device = device;
        var fire = world.Input.RegisterButton("Fire");
        Assert.Same(fire, world.Input.RegisterButton("Fire"));

        world.Input.HoldButton("Fire");
        world.Frames(1);
        Assert.True(world.Input.GetButtonDown("Fire"));
        world.Input.ReleaseButton("Fire");
        device.TurnWheel(2f);
        world.Frames(1);
        Assert.True(world.Input.GetButtonUp("Fire"));
        Assert.Equal(2f, world.Input.GetAxis("Wheel"));
        // Nothing turns the wheel back, so its axis holds the movement of one frame and drops to 0
        // by itself.
        world.Frames(1);
        Assert.Equal(0f, world.Input.GetAxis("Wheel"));
    }
}
