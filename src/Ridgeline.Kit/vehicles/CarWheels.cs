using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Kit.Vehicles;

/// <summary>
/// Turns a car's wheels as it rolls and swings the front pair with the steering, so a car on
/// the move reads as driven, not slid. Each wheel is an object whose local Y is its axle
/// before the wheel is laid on its side.
/// </summary>
public sealed class CarWheels : Component
{
    /// <summary>Angle of the front wheels at full lock, in degrees.</summary>
    public float FullLockDegrees = 30f;

    /// <summary>Radius of a wheel, in metres.</summary>
    public float Radius = 0.42f;

    /// <summary>The car whose speed and steering the wheels follow; found on this object when not set.</summary>
    public DrivableCar? Car;

    /// <summary>The wheels, with whether each one steers.</summary>
    public readonly List<(SceneObject Wheel, bool Steers)> Wheels = new();

    private float spin;

    /// <summary>How far the wheels have turned, in degrees.</summary>
    public float Spin => spin;

    /// <inheritdoc />
    protected override void OnStart() => Car ??= Get<DrivableCar>();

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (Car == null) return;
        spin = (spin + Car.Speed * Time.FrameTime / Radius * Angles.Rad2Deg) % 360f;
        var rolling = Quaternion.CreateFromAxisAngle(Vector3.UnitY, spin * Angles.Deg2Rad);
        var side = Angles.Euler(0f, 0f, 90f);
        var steer = Angles.Euler(0f, Car.SteerAmount * FullLockDegrees, 0f);
        foreach (var (wheel, steers) in Wheels)
            wheel.Placement.LocalRotation = (steers ? steer : Quaternion.Identity) * side * rolling;
    }
}
