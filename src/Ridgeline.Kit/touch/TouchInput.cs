using Ridgeline.Engine;

namespace Ridgeline.Kit.Touch;

/// <summary>
/// The touch-input kit's virtual axes. "Mouse Scroll Wheel" is worked out at the start of
/// every frame, before any component reads it: the wheel's notches plus a gamepad stick
/// turned into notches per second, so holding the stick zooms smoothly.
/// </summary>
public sealed class TouchInput : IEngineSystem
{
    /// <summary>The axis the camera reads to change its distance; up (away from the player) is positive.</summary>
    public const string ScrollWheelAxis = "Mouse Scroll Wheel";

    private readonly World world;
    private readonly Input input;

    private TouchInput(World world)
    {
        this.world = world;
        input = world.Input;
        input.RegisterAxis(ScrollWheelAxis).Wheel = true;
    }

    /// <summary>The gamepad axis that also feeds the scroll axis.</summary>
    public GamepadAxis ScrollPadAxis { get; set; } = GamepadAxis.RightY;

    /// <summary>Notches per second with the stick fully over.</summary>
    public float PadNotchesPerSecond { get; set; } = 4f;

    /// <summary>Stick values below this count as zero.</summary>
    public float PadDeadZone { get; set; } = 0.25f;

    /// <summary>The scroll axis this frame.</summary>
    public float Scroll { get; private set; }

    /// <summary>The world's touch input, made on first use (after the engine's input, so it runs after the devices are read).</summary>
    public static TouchInput For(World world) => world.GetSystem<TouchInput>() ?? world.AddSystem(new TouchInput(world));

    /// <inheritdoc />
    void IEngineSystem.BeginFrame()
    {
        var wheel = input.Wheel;
        var pad = input.GamepadConnected ? input.GetGamepadAxis(ScrollPadAxis) : 0f;
        if (MathF.Abs(pad) < PadDeadZone || !float.IsFinite(pad)) pad = 0f;
        var value = (float.IsFinite(wheel) ? wheel : 0f) + pad * PadNotchesPerSecond * world.Time.UnscaledFrameTime;
        Scroll = value;
        input.SetAxisOverride(ScrollWheelAxis, value);
    }
}
