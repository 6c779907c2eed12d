using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit;

namespace Ridgeline.Game;

/// <summary>
/// A plain over-the-shoulder follow camera for the soldier check yard, standing in for the
/// game's camera there: it trails the player from behind the right shoulder along the mouse
/// look and pulls in in front of walls.
/// </summary>
public sealed class SoldierCheckCamera : Component, IPlayerCamera
{
    private const float Shoulder = 0.7f;
    private const float PivotHeight = 1.55f;
    private Vector3 follow;
    private float distance = 3.2f;

    /// <summary>The player followed.</summary>
    public PlayerController Player = null!;

    /// <inheritdoc />
    public bool ThirdPersonActive => true;

    /// <inheritdoc />
    public bool Rotating => false;

    /// <inheritdoc />
    public float TogglePressTime => -100f;

    /// <inheritdoc />
    public float FollowSmoothTime => CamSmoothSpeed;

    /// <inheritdoc />
    public float CamSmoothSpeed { get; set; } = 0.075f;

    /// <inheritdoc />
    public Vector3 CameraAnglesAnim { get; set; }

    /// <inheritdoc />
    public bool ConstantLooking { get; set; }

    /// <inheritdoc />
    public void SetThirdPersonBody(ThirdPersonBody body) { }

    /// <inheritdoc />
    protected override void OnStart() => follow = Player.Placement.Position;

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        var dt = Time.FrameTime;
        if (dt <= 0f) return;
        var look = Player.MouseLook;
        if (look == null) return;
        look.ThirdPerson = true;
        look.IdleOrbit = false;
        var walker = Player.Walker;
        var pivot = Object.Parent!.Placement;
        follow = Vector3.Lerp(follow, Player.Placement.Position, 1f - MathF.Exp(-dt / MathF.Max(CamSmoothSpeed * 0.4f, 0.005f)));
        var stance = walker.Prone ? -1.05f : walker.Crouched ? -0.5f : 0f;
        pivot.Position = follow + Vector3.UnitY * (PivotHeight + stance);
        pivot.Rotation = look.ViewRotation;
        distance = Mathx.Lerp(distance, Player.AimingDownSights ? 1.6f : 3.2f, dt * 9f);
        var back = pivot.TransformDirection(new Vector3(Shoulder, 0.3f, -distance));
        var reach = back.Length();
        var place = pivot.Position + back;
        if (World.Physics.SphereCast(pivot.Position, 0.25f, back / reach, out var hit, reach, KitLayers.ShotMask))
            place = pivot.Position + back / reach * MathF.Max(0.1f, hit.Distance - 0.1f);
        Placement.Position = place;
        Placement.Rotation = pivot.Rotation;
        if (Player.WeaponObject != null) Player.WeaponObject.Placement.Rotation = Placement.Rotation;
    }
}
