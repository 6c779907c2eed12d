using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Kit.Character;

/// <summary>
/// The camera-and-weapon animation values, on the camera pivot: a walking bob cycle and a
/// recoil kick, as small position and angle offsets (each roughly -1 to 1) that the camera
/// scales by the sights-and-bob amounts.
/// </summary>
public sealed class CameraAnimation : Component
{
    private float phase;
    private float kick;
    private float strength;

    /// <summary>The walker whose steps drive the bob; found in the scene when not set.</summary>
    public Walker? Walker;

    /// <summary>Sideways (x) and vertical (y) camera position animation.</summary>
    public Vector2 CameraPositionAnim;

    /// <summary>Camera angle animation: x yaw, y pitch, z roll.</summary>
    public Vector3 CameraAngleAnim;

    /// <summary>Steps per metre walked, times two pi.</summary>
    public float BobFrequency = 2.1f;

    /// <summary>Adds a recoil kick to the camera angles.</summary>
    public void Kick(float degrees) => kick = MathF.Min(kick + degrees * 0.25f, 3f);

    /// <inheritdoc />
    protected override void OnStart() => Walker ??= World.FindObjectOfType<Walker>();

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var dt = Time.FrameTime;
        if (dt <= 0f) return;
        var w = Walker;
        var speed = w != null && w.Grounded && w.Moving ? Mathx.Flat(w.Velocity).Length() : 0f;
        var wanted = Mathx.Clamp01(speed / 4f) * (w is { Sprinting: true } ? 1.4f : 1f) * (w is { Prone: true } ? 0.5f : 1f);
        strength = Mathx.Lerp(strength, wanted, dt * 6f);
        phase += speed * BobFrequency * dt;
        if (phase > MathF.Tau * 100f) phase -= MathF.Tau * 100f;
        var s = MathF.Sin(phase);
        var c = MathF.Cos(phase);
        CameraPositionAnim = new Vector2(s * strength, -MathF.Abs(c) * strength);
        kick -= kick * Mathx.Clamp01(dt * 12f);
        CameraAngleAnim = new Vector3(s * strength * 0.5f, -MathF.Abs(c) * strength * 0.5f - kick, s * strength * 0.3f);
    }
}
