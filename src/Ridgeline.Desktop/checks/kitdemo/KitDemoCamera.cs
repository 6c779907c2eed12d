/*
 * Places the camera after the frame's movement, using the player's walker, weapons and mouse look.
 * Each late frame first settles the view mode, then updates the smoothed position, eye height and
 * landing dip, and last poses the parent pivot and the camera for third or first person. The
 * smoothed values carry over between frames and are shared by both views. Player must be set
 * before OnStart, and the object needs a parent to serve as the pivot.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;

namespace Ridgeline.Desktop.Checks.KitDemo;

/// <summary>
/// A plain follow camera for the kit demonstration: over the shoulder in third person, at the
/// eyes in first person (T switches; a scope forces the eyes while aiming), pulled in front
/// of walls, and further back while driving.
/// </summary>
internal sealed class KitDemoCamera : Component, IPlayerCamera
{
    private const float Shoulder = 0.75f;
    private const float PivotHeight = 1.55f;

    private Vector3 follow;
    private float eye;
    private float eyeVelocity;
    private float distance = 3.2f;
    private float dip;
    private float lastFall;
    /// <summary>
    /// Overrides ThirdPerson without changing it, so the chosen view returns when aiming ends.
    /// </summary>
    private bool scopeForced;

    public PlayerController Player = null!;
    public bool ThirdPerson = true;

    public bool ThirdPersonActive => ThirdPerson && !scopeForced;
    public bool Rotating => false;
    public float TogglePressTime { get; private set; } = -100f;
    public float FollowSmoothTime => CamSmoothSpeed;
    public float CamSmoothSpeed { get; set; } = 0.075f;
    public Vector3 CameraAnglesAnim { get; set; }
    public bool ConstantLooking { get; set; }

    public void SetThirdPersonBody(ThirdPersonBody body) { }

    protected override void OnStart()
    {
        // Starting at the player's real position stops the camera from gliding in from the origin.
        follow = Player.Placement.Position;
        eye = Player.Walker.EyeHeight;
    }

    protected override void OnLateFrame()
    {
        var dt = Time.FrameTime;
        // No time passes while paused, so view, smoothing and toggle are left alone.
        if (dt <= 0f) return;
        var input = Player.Input;
        var walker = Player.Walker;
        var look = Player.MouseLook!;
        var pivot = Object.Parent!.Placement;
        var driving = Player.Vehicle != null;

        if (input != null && World.Input.GetButtonDown(KitControls.CameraToggle))
        {
            TogglePressTime = Time.NowF;
            ThirdPerson = !ThirdPerson;
        }
        var weapons = Player.Weapons;
        // Forces the eyes only on foot, and only once the weapon has been out for longer than its
        // ReadyTime.
        scopeForced = !driving && ThirdPerson && Player.AimingDownSights && weapons?.Current is { FirstPersonZoomInThirdPerson: true } w &&
                      Time.NowF > weapons.LastSwitchTime + w.ReadyTime;
        var thirdPerson = ThirdPersonActive || driving;
        look.ThirdPerson = thirdPerson;
        look.IdleOrbit = false;
        var sway = Player.WeaponObject?.Get<WeaponSway>();
        // Sway belongs to first person; the test writes the switch only when it is wrong.
        if (sway != null && sway.Enabled == thirdPerson) sway.Enabled = !thirdPerson;

        var target = Player.Placement.Position;
        // Exponential smoothing, so the lag doesn't depend on frame rate: with 0.075 the time
        // constant is 0.03 s, and a frame of 1/60 s closes about 43% of the gap. The floor
        // prevents division by zero.
        follow = driving ? target : Vector3.Lerp(follow, target, 1f - MathF.Exp(-dt / MathF.Max(CamSmoothSpeed * 0.4f, 0.005f)));
        eye = Mathx.SmoothDamp(eye, walker.EyeHeight, ref eyeVelocity, walker.EyeHeightSmoothTime, dt);
        // Compares with the previous frame's fall, so it must come before lastFall is overwritten.
        // A fall of 0.5 followed by 0 counts as a landing.
        var landed = lastFall > 0.4f && walker.FallDistance == 0f;
        lastFall = walker.FallDistance;
        if (landed) dip = 0.08f;
        // The clamp stops a long frame from overshooting: at 0.125 s or more the dip simply ends.
        dip -= dip * Mathx.Clamp01(dt * 8f);
        if (Player.Sights != null) Player.Sights.JumpDip = dip;

        if (thirdPerson)
        {
            var stance = walker.Prone ? -1.05f : walker.Crouched ? -0.5f : 0f;
            var height = driving ? 2.3f : PivotHeight + stance;
            pivot.Position = follow + Vector3.UnitY * height;
            pivot.Rotation = look.ViewRotation;
            var wanted = driving ? 7f : Player.AimingDownSights ? 1.6f : 3.2f;
            distance = Mathx.Lerp(distance, wanted, dt * 9f);
            var side = driving ? 0f : Shoulder;
            var origin = pivot.Position;
            var back = pivot.TransformDirection(new Vector3(side, 0.3f, -distance));
            var reach = back.Length();
            var place = origin + back;
            // Stops 0.1 short of an obstacle but at least 0.1 from the pivot: a hit at 2 gives
            // 1.9. The stored distance is untouched, so the camera returns once the way is clear.
            if (World.Physics.SphereCast(origin, 0.25f, back / reach, out var hit, reach, KitLayers.ShotMask))
                place = origin + back / reach * MathF.Max(0.1f, hit.Distance - 0.1f);
            Placement.Position = place;
            Placement.Rotation = pivot.Rotation;
            if (Player.WeaponObject != null) Player.WeaponObject.Placement.Rotation = Placement.Rotation;
        }
        else
        {
            var anim = Player.CameraAnimation?.CameraPositionAnim ?? Vector2.Zero;
            var bob = Player.Sights?.CameraPositionBobAmount ?? Vector2.Zero;
            var right = Player.Placement.Right;
            pivot.Position = follow + right * (walker.LeanPosition + anim.X * bob.X) + Vector3.UnitY * (eye + anim.Y * bob.Y - dip);
            // Clears the offset left by third person; otherwise the view would stay behind the
            // player.
            Placement.LocalPosition = Vector3.Zero;
            var angles = Player.CameraAnimation?.CameraAngleAnim ?? Vector3.Zero;
            var amounts = Player.Sights?.CameraAngleBobAmount ?? Vector3.Zero;
            var roll = -walker.LeanAmount * 12f - walker.StrafeInput * 1.2f;
            // The animation's Y drives pitch and its X drives yaw.
            Placement.LocalRotation = Angles.Euler(angles.Y * amounts.Y * 10f + CameraAnglesAnim.X, angles.X * amounts.X * 10f + CameraAnglesAnim.Y,
                roll + angles.Z * amounts.Z * 10f + CameraAnglesAnim.Z);
        }
    }
}
