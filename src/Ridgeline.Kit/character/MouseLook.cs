using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Kit.Character;

/// <summary>
/// Mouse look, on the camera pivot: turns the look input into yaw and pitch, adds the
/// weapons' recoil kick and lets it settle. In first person it turns the pivot itself; in
/// third person the camera reads yaw and pitch and turns the pivot its own way.
/// Pitch is in degrees, up positive.
/// </summary>
public sealed class MouseLook : Component
{
    /// <summary>The input it reads; found in the scene when not set.</summary>
    public PlayerInput? Input;

    /// <summary>The player, for the aiming slow-down; found in the scene when not set.</summary>
    public PlayerController? Player;

    /// <summary>Heading in degrees, positive turns right.</summary>
    public float Yaw;

    /// <summary>Pitch in degrees, positive looks up.</summary>
    public float Pitch;

    /// <summary>Recoil kick on the pitch, settling back to 0.</summary>
    public float RecoilPitch;

    /// <summary>Recoil kick on the yaw, settling back to 0.</summary>
    public float RecoilYaw;

    /// <summary>Yaw change of this frame.</summary>
    public float HorizontalDelta;

    /// <summary>Time the camera last switched views; look input is ignored for a moment after it so the view does not jump.</summary>
    public float MovedTime = -100f;

    /// <summary>Set by the camera every frame: true in third person.</summary>
    public bool ThirdPerson;

    /// <summary>Set by the camera in third person while it orbits the idle player.</summary>
    public bool IdleOrbit;

    /// <summary>Look speed factor.</summary>
    public float Sensitivity = 1f;

    /// <summary>
    /// Seconds in which the view catches up with the mouse, for a player who wants the look
    /// smoothed; 0 (the default) turns it by exactly what was moved, this frame.
    /// </summary>
    public float SmoothingSeconds;

    /// <summary>The smoothing the "Mouse smoothing" setting turns on: a flick is half done in about 30 ms.</summary>
    public const float SmoothedSeconds = 0.045f;

    /// <summary>Lowest pitch (looking down).</summary>
    public float MinPitch = -80f;

    /// <summary>Highest pitch (looking up).</summary>
    public float MaxPitch = 80f;

    /// <summary>How fast recoil settles, per second.</summary>
    public float RecoilRecovery = 7f;

    /// <summary>The pivot's rotation when look started; yaw and pitch turn from it.</summary>
    public Quaternion OriginalRotation = Quaternion.Identity;

    /// <summary>The yaw part of the last rotation.</summary>
    public Quaternion YawRotation = Quaternion.Identity;

    /// <summary>The pitch part of the last rotation.</summary>
    public Quaternion PitchRotation = Quaternion.Identity;

    /// <summary>How quickly the view settles behind a car: most of the way in about this long.</summary>
    public const float DriveFollowSeconds = 0.35f;

    // Look moved but not yet turned, while smoothing is on.
    private float owedYaw, owedPitch;

    /// <summary>The view direction of the current yaw, pitch and recoil.</summary>
    public Quaternion ViewRotation => Angles.Euler(-(Pitch + RecoilPitch), Yaw + RecoilYaw, 0f);

    /// <summary>Adds one shot's kick: up by <paramref name="pitch"/>, sideways by <paramref name="yaw"/> degrees.</summary>
    public void Kick(float pitch, float yaw)
    {
        RecoilPitch = MathF.Min(RecoilPitch + pitch, 25f);
        RecoilYaw = Math.Clamp(RecoilYaw + yaw, -10f, 10f);
    }

    /// <summary>Clears the three stored rotations (the camera does this when it leaves third person).</summary>
    public void ResetStoredRotations()
    {
        OriginalRotation = Quaternion.Identity;
        YawRotation = Quaternion.Identity;
        PitchRotation = Quaternion.Identity;
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        Input ??= World.FindObjectOfType<PlayerInput>();
        Player ??= World.FindObjectOfType<PlayerController>();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var dt = Time.FrameTime;
        HorizontalDelta = 0f;
        if (dt <= 0f) return;
        if (Input != null && Time.NowF >= MovedTime + 0.05f)
        {
            var factor = Sensitivity;
            if (Player is { AimingDownSights: true, Weapons.Current: { } w }) factor *= w.Definition.AimLookFactor;
            owedYaw += Input.LookX * factor;
            owedPitch += Input.LookY * factor;
        }
        else
        {
            // Movement from before a view switch is dropped, not turned late.
            owedYaw = owedPitch = 0f;
        }
        // Smoothed, the view turns a share of what is owed that depends on the time passed, not on
        // the number of frames, so it feels the same at any frame rate.
        var share = SmoothingSeconds > 0f ? 1f - MathF.Exp(-dt / SmoothingSeconds) : 1f;
        HorizontalDelta = owedYaw * share;
        var pitchStep = owedPitch * share;
        owedYaw -= HorizontalDelta;
        owedPitch -= pitchStep;
        if (HorizontalDelta != 0f)
        {
            Yaw = (Yaw + HorizontalDelta) % 360f;
        }
        else if (Player?.Vehicle is { } car)
        {
            // At the wheel the view swings round behind the car, as a driver looks where he goes
            // (the mouse does not look round from the driver's seat).
            var heading = car.Placement.EulerAngles.Y;
            Yaw = (Yaw + Angles.Delta(Yaw, heading) * (1f - MathF.Exp(-dt / DriveFollowSeconds))) % 360f;
        }
        if (pitchStep != 0f)
        {
            Pitch = Math.Clamp(Pitch + pitchStep, MinPitch, MaxPitch);
            if (Pitch == MinPitch || Pitch == MaxPitch) owedPitch = 0f;
        }
        var settle = Mathx.Clamp01(dt * RecoilRecovery);
        RecoilPitch -= RecoilPitch * settle;
        RecoilYaw -= RecoilYaw * settle;
        YawRotation = Angles.AngleAxis(Yaw + RecoilYaw, Vector3.UnitY);
        PitchRotation = Angles.AngleAxis(-(Pitch + RecoilPitch), Vector3.UnitX);
        if (!ThirdPerson) Placement.Rotation = OriginalRotation * YawRotation * PitchRotation;
    }
}
