using Ridgeline.Engine;

namespace Ridgeline.Kit.Character;

/// <summary>
/// The kit's input component: what the player asks for this frame, read once per frame from
/// the engine's named controls. Values refresh the first time anything reads them in a
/// frame, so it does not matter which component runs first.
/// </summary>
public sealed class PlayerInput : Component
{
    private long frame = -1;
    private bool toggleCameraPressed, toggleCameraHeld, fireHeld, firePressed, grenadeHeld, grenadePressed, meleePressed,
        usePressed, reloadPressed, jumpPressed, jumpHeld, crouchPressed, pronePressed, sprintHeld, zoomHeld, leanLeftHeld,
        leanRightHeld, pickUpPressed, dropPressed, healthPackPressed;
    private float moveX, moveY, lookX, lookY;
    private int gunChange, slotPressed;

    /// <summary>
    /// When false every value reads as nothing pressed (the player is in a car or dead). Behind a
    /// modal panel (a briefing, the pause card, the layout editor) everything reads as nothing
    /// pressed as well, whatever this says.
    /// </summary>
    public bool AcceptInput = true;

    /// <summary>The look degrees per axis unit a player input starts with.</summary>
    public const float DefaultLookScale = 1.2f;

    /// <summary>Look degrees per axis unit (a full stick turns this much a frame).</summary>
    public float LookScale = DefaultLookScale;

    /// <summary>Camera toggle went down this frame.</summary>
    public bool ToggleCameraPressed { get { Refresh(); return toggleCameraPressed; } }

    /// <summary>Camera toggle held.</summary>
    public bool ToggleCameraHeld { get { Refresh(); return toggleCameraHeld; } }

    /// <summary>Sideways movement, -1 left to 1 right.</summary>
    public float MoveX { get { Refresh(); return moveX; } }

    /// <summary>Forward movement, -1 back to 1 forward.</summary>
    public float MoveY { get { Refresh(); return moveY; } }

    /// <summary>Look right this frame, in degrees.</summary>
    public float LookX { get { Refresh(); return lookX; } }

    /// <summary>Look up this frame, in degrees.</summary>
    public float LookY { get { Refresh(); return lookY; } }

    /// <summary>Fire held.</summary>
    public bool FireHeld { get { Refresh(); return fireHeld; } }

    /// <summary>Fire went down this frame.</summary>
    public bool FirePressed { get { Refresh(); return firePressed; } }

    /// <summary>Grenade held.</summary>
    public bool GrenadeHeld { get { Refresh(); return grenadeHeld; } }

    /// <summary>Grenade went down this frame.</summary>
    public bool GrenadePressed { get { Refresh(); return grenadePressed; } }

    /// <summary>Melee went down this frame.</summary>
    public bool MeleePressed { get { Refresh(); return meleePressed; } }

    /// <summary>Use went down this frame.</summary>
    public bool UsePressed { get { Refresh(); return usePressed; } }

    /// <summary>Reload went down this frame.</summary>
    public bool ReloadPressed { get { Refresh(); return reloadPressed; } }

    /// <summary>Jump went down this frame.</summary>
    public bool JumpPressed { get { Refresh(); return jumpPressed; } }

    /// <summary>Jump held.</summary>
    public bool JumpHeld { get { Refresh(); return jumpHeld; } }

    /// <summary>Crouch went down this frame (toggles crouching).</summary>
    public bool CrouchPressed { get { Refresh(); return crouchPressed; } }

    /// <summary>Prone went down this frame (toggles lying down).</summary>
    public bool PronePressed { get { Refresh(); return pronePressed; } }

    /// <summary>Sprint held.</summary>
    public bool SprintHeld { get { Refresh(); return sprintHeld; } }

    /// <summary>Zoom (aim down the sights) held.</summary>
    public bool ZoomHeld { get { Refresh(); return zoomHeld; } }

    /// <summary>Lean left held.</summary>
    public bool LeanLeftHeld { get { Refresh(); return leanLeftHeld; } }

    /// <summary>Lean right held.</summary>
    public bool LeanRightHeld { get { Refresh(); return leanRightHeld; } }

    /// <summary>Gun change this frame: +1 next, -1 previous, 0 none.</summary>
    public int GunChange { get { Refresh(); return gunChange; } }

    /// <summary>A weapon slot picked this frame (1-based), 0 for none.</summary>
    public int SlotPressed { get { Refresh(); return slotPressed; } }

    /// <summary>Pick-up went down this frame.</summary>
    public bool PickUpPressed { get { Refresh(); return pickUpPressed; } }

    /// <summary>Drop went down this frame.</summary>
    public bool DropPressed { get { Refresh(); return dropPressed; } }

    /// <summary>Health pack went down this frame.</summary>
    public bool HealthPackPressed { get { Refresh(); return healthPackPressed; } }

    /// <summary>Driving reads movement even while the player's own controls are off.</summary>
    public float RawMoveX { get { Refresh(); return World.Input.GetAxis(KitControls.MoveX); } }

    /// <summary>Driving reads movement even while the player's own controls are off.</summary>
    public float RawMoveY => World.Input.GetAxis(KitControls.MoveY);

    /// <summary>Driving reads use even while the player's own controls are off.</summary>
    public bool RawUsePressed => World.Input.GetButtonDown(KitControls.Use);

    /// <inheritdoc />
    protected override void OnCreated() => KitControls.Bind(World.Input);

    private void Refresh()
    {
        var now = Time.FrameCount;
        if (frame == now) return;
        frame = now;
        var input = World.Input;
        if (!AcceptInput || input.ModalShowing)
        {
            Clear();
            return;
        }
        toggleCameraPressed = input.GetButtonDown(KitControls.CameraToggle);
        toggleCameraHeld = input.GetButton(KitControls.CameraToggle);
        moveX = Clamp(input.GetAxis(KitControls.MoveX));
        moveY = Clamp(input.GetAxis(KitControls.MoveY));
        lookX = Finite(input.GetAxis(KitControls.LookX)) * LookScale;
        lookY = Finite(input.GetAxis(KitControls.LookY)) * LookScale;
        fireHeld = input.GetButton(KitControls.Fire);
        firePressed = input.GetButtonDown(KitControls.Fire);
        grenadeHeld = input.GetButton(KitControls.Grenade);
        grenadePressed = input.GetButtonDown(KitControls.Grenade);
        meleePressed = input.GetButtonDown(KitControls.Melee);
        usePressed = input.GetButtonDown(KitControls.Use);
        reloadPressed = input.GetButtonDown(KitControls.Reload);
        jumpPressed = input.GetButtonDown(KitControls.Jump);
        jumpHeld = input.GetButton(KitControls.Jump);
        crouchPressed = input.GetButtonDown(KitControls.Crouch);
        pronePressed = input.GetButtonDown(KitControls.Prone);
        sprintHeld = input.GetButton(KitControls.Sprint);
        zoomHeld = input.GetButton(KitControls.Aim);
        leanLeftHeld = input.GetButton(KitControls.LeanLeft);
        leanRightHeld = input.GetButton(KitControls.LeanRight);
        pickUpPressed = input.GetButtonDown(KitControls.PickUp);
        dropPressed = input.GetButtonDown(KitControls.Drop);
        healthPackPressed = input.GetButtonDown(KitControls.HealthPack);
        // While the camera-toggle is held the wheel zooms the camera, so it changes no gun then.
        var wheel = toggleCameraHeld ? 0f : Finite(input.GetAxis(KitControls.Wheel));
        gunChange = wheel > 0.1f ? -1 : wheel < -0.1f ? 1 : input.GetButtonDown(KitControls.NextWeapon) ? 1 : 0;
        slotPressed = 0;
        for (var i = 1; i <= KitControls.SlotCount; i++)
            if (input.GetButtonDown(KitControls.Slot(i))) { slotPressed = i; break; }
    }

    private void Clear()
    {
        toggleCameraPressed = toggleCameraHeld = fireHeld = firePressed = grenadeHeld = grenadePressed = meleePressed = false;
        usePressed = reloadPressed = jumpPressed = jumpHeld = crouchPressed = pronePressed = sprintHeld = zoomHeld = false;
        leanLeftHeld = leanRightHeld = pickUpPressed = dropPressed = healthPackPressed = false;
        moveX = moveY = lookX = lookY = 0f;
        gunChange = slotPressed = 0;
    }

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
