using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Kit.Character;

/// <summary>
/// Sights and bob, on the player object: where the first-person gun sits (at the hip, or
/// raised to the eye while aiming), how it bobs, dips after a landing and kicks back, the
/// zoom of the view, and the bob and roll amounts the camera reads.
/// </summary>
public sealed class SightsAndBob : Component
{
    private float aimBlend;
    private float kickBack;
    private float baseFieldOfView = -1f;

    /// <summary>
    /// The view's field of view while not aiming, in degrees; taken from the camera the first
    /// time it is needed unless set first (the player's setting). Aiming zooms from it.
    /// </summary>
    public float BaseFieldOfView
    {
        get => baseFieldOfView;
        set => baseFieldOfView = float.IsFinite(value) && value > 0f ? value : -1f;
    }

    /// <summary>The player; found on the same object when not set.</summary>
    public PlayerController? Player;

    /// <summary>How far the camera position animation moves the first-person view (x sideways, y up), in metres.</summary>
    public Vector2 CameraPositionBobAmount = new(0.035f, 0.05f);

    /// <summary>How far the camera angle animation turns the first-person view (x yaw, y pitch, z roll).</summary>
    public Vector3 CameraAngleBobAmount = new(0.06f, 0.08f, 0.05f);

    /// <summary>Roll per unit of strafe input while sprinting.</summary>
    public float SprintStrafeRoll = 2f;

    /// <summary>Roll per unit of strafe input while walking.</summary>
    public float WalkStrafeRoll = 1f;

    /// <summary>Roll from turning the view.</summary>
    public float LookRoll = 0.05f;

    /// <summary>Roll from turning the view in slow motion.</summary>
    public float SlowMotionLookRoll = 0.02f;

    /// <summary>Roll from turning the view under water.</summary>
    public float SwimmingLookRoll = 0.03f;

    /// <summary>How fast the view rolls back to level.</summary>
    public float RollReturnSpeed = 4f;

    /// <summary>How fast the view rolls back to level under water.</summary>
    public float SwimmingRollReturnSpeed = 2f;

    /// <summary>Sideways sway of the view from turning, about -1 to 1.</summary>
    public float SideSway;

    /// <summary>Sideways offset of the gun from walking; the camera zeroes it in third person while standing.</summary>
    public float SideOffset;

    /// <summary>Upward offset of the gun from walking; the camera zeroes it in third person while standing.</summary>
    public float RaiseOffset;

    /// <summary>How far the gun dips after a landing; the camera sets it every frame.</summary>
    public float JumpDip;

    /// <summary>Where the gun sits from the hip, relative to the view.</summary>
    public Vector3 HipOffset = new(0.2f, -0.2f, 0.42f);

    /// <summary>
    /// Where the gun's sight line sits aimed down the sights, relative to the eye: on the view
    /// line, so the sights meet the crosshair. The gun itself hangs below by its sight height.
    /// </summary>
    public Vector3 AimOffset = new(0f, 0f, 0.3f);

    /// <summary>How far the gun swings with the bob, in metres.</summary>
    public float WeaponBob = 0.025f;

    /// <summary>0 at the hip to 1 fully aimed.</summary>
    public float AimBlend => aimBlend;

    /// <summary>Pushes the gun back for one shot.</summary>
    public void KickBack(float amount) => kickBack = MathF.Min(kickBack + amount * 0.012f, 0.12f);

    /// <inheritdoc />
    protected override void OnStart() => Player ??= Get<PlayerController>();

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var dt = Time.FrameTime;
        var player = Player;
        if (dt <= 0f || player == null) return;
        var input = player.Input;
        SideSway = Mathx.Lerp(SideSway, Math.Clamp(-(input?.LookX ?? 0f) * 0.2f, -1f, 1f), dt * 8f);
        var walker = player.Walker;
        var move = walker.Moving ? 1f : 0f;
        SideOffset = Mathx.Lerp(SideOffset, -walker.StrafeInput * 0.02f * move, dt * 6f);
        RaiseOffset = Mathx.Lerp(RaiseOffset, walker.Sprinting ? -0.06f : 0f, dt * 6f);
        aimBlend = Mathx.MoveTowards(aimBlend, player.AimingDownSights ? 1f : 0f, dt * 6f);
        kickBack -= kickBack * Mathx.Clamp01(dt * 14f);

        var weaponObject = player.WeaponObject;
        if (weaponObject != null)
        {
            var anim = player.CameraAnimation?.CameraPositionAnim ?? Vector2.Zero;
            var bob = new Vector3(anim.X * WeaponBob, anim.Y * WeaponBob, 0f) * (1f - aimBlend * 0.8f);
            var sway = weaponObject.Get<WeaponSway>();
            var swayOffset = sway is { IsLive: true } ? new Vector3(sway.SideOffset, sway.RaiseOffset, 0f) : Vector3.Zero;
            var sightHeight = player.Weapons?.Current is { } held ? PlayerRig.SightHeight(held.Definition) : 0f;
            var aimed = AimOffset - Vector3.UnitY * sightHeight;
            var place = Vector3.Lerp(HipOffset, aimed, aimBlend) + bob + swayOffset +
                        new Vector3(SideOffset, RaiseOffset - JumpDip, -kickBack);
            weaponObject.Placement.LocalPosition = place;
        }

        var camera = Camera.Main;
        if (camera != null)
        {
            if (baseFieldOfView < 0f) baseFieldOfView = camera.FieldOfView;
            var wanted = baseFieldOfView;
            if (player.Weapons?.Current is { } w && aimBlend > 0f)
            {
                var aimFov = w.Definition.AimFieldOfView;
                var thirdPerson = player.Camera?.ThirdPersonActive ?? false;
                if (thirdPerson) aimFov = MathF.Max(aimFov, baseFieldOfView - 12f);
                wanted = Mathx.Lerp(baseFieldOfView, aimFov, aimBlend);
            }
            camera.FieldOfView = wanted;
        }
    }
}
