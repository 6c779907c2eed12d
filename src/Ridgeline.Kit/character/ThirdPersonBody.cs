using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Kit.Character;

/// <summary>
/// The player's visible body in third person, on a child of the player object with a
/// character model: it shows while the camera is behind the player and copies the walker's
/// stance and motion into the model's pose.
/// </summary>
public sealed class ThirdPersonBody : Component
{
    // How far ahead the crosshair's ray is followed to meet the gun's line.
    private const float AimDistance = 150f;

    private bool registered;

    /// <summary>The player whose body this is; found in the parents when not set.</summary>
    public PlayerController? Player;

    /// <summary>The model drawn; found on this object when not set.</summary>
    public CharacterModel? Model;

    /// <summary>When the camera last finished a switch to first person (the camera sets it).</summary>
    public float ViewSwitchTime = -100f;

    /// <summary>Whether the body shows this frame.</summary>
    public bool Visible { get; private set; } = true;

    /// <summary>Kicks the model's gun for one shot, raised along the shot.</summary>
    public void Recoil()
    {
        if (Model == null) return;
        AimAtCrosshair();
        Model.Recoil();
    }

    /// <summary>Swings the model's arm for a throw.</summary>
    public void Throw() => Model?.Throw();

    /// <summary>The class of gun the body shows for a weapon.</summary>
    public static GunClass ClassOf(WeaponId id) => id switch
    {
        WeaponId.Pistol => GunClass.Pistol,
        WeaponId.Mp5 => GunClass.Smg,
        WeaponId.Sniper => GunClass.Sniper,
        WeaponId.MachineGun => GunClass.MachineGun,
        WeaponId.HandGrenade => GunClass.Grenade,
        _ => GunClass.Rifle,
    };

    /// <inheritdoc />
    protected override void OnStart()
    {
        Player ??= Object.GetInParents<PlayerController>();
        Model ??= Get<CharacterModel>();
        if (Player != null) Player.Body = this;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var player = Player;
        if (player == null) return;
        var camera = player.Camera;
        if (camera != null)
        {
            if (!registered)
            {
                registered = true;
                camera.SetThirdPersonBody(this);
            }
            camera.ConstantLooking = !camera.ThirdPersonActive;
        }
        var walker = player.Walker;
        var driving = player.Vehicle != null;
        Visible = (camera == null || camera.ThirdPersonActive || player.IsDead) && !driving;
        if (Model == null) return;
        if (Model.Enabled != Visible) Model.Enabled = Visible;
        Model.Dead = player.IsDead;
        var current = player.Weapons?.Current;
        var shooting = player.AimingDownSights || (current != null && Time.NowF < current.ShotStartTime + 0.4f);
        Model.AnimState = shooting ? 3 : walker.Sprinting ? 2 : walker.Moving ? 1 : 0;
        Model.AimHeld = player.AimingDownSights;
        Model.Crouched = walker.Crouched;
        Model.Prone = walker.Prone;
        Model.Reloading = current is { Reloading: true };
        if (current != null) Model.Gun = ClassOf(current.Definition.Id);
        if (Visible) AimAtCrosshair();
        // The model kneels and lies down itself; the lean still tips the whole body.
        var p = Placement;
        p.LocalRotation = Angles.Euler(0f, 0f, -walker.LeanAmount * 14f);
        p.LocalPosition = Vector3.Zero;
        p.LocalScale = Vector3.One;
    }

    // The gun points at what the crosshair's ray meets, as the rounds do.
    private void AimAtCrosshair()
    {
        if (Player == null || Model == null) return;
        Player.GetAimRay(out var origin, out var dir);
        var reach = AimDistance;
        if (World.Physics.Raycast(origin, dir, out var hit, AimDistance, KitLayers.ShotMask)) reach = MathF.Max(hit.Distance, 2f);
        Model.AimAt(origin + dir * reach);
    }
}
