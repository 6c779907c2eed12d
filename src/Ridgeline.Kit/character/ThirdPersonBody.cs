using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Kit.Character;

/// <summary>
/// The player's visible body in third person, on a child of the player object with a
/// character model: it shows while the camera is behind the player and copies the walker's
/// stance and motion into the model's pose.
/// </summary>
public sealed class ThirdPersonBody : Component
{
    private bool registered;

    /// <summary>The player whose body this is; found in the parents when not set.</summary>
    public PlayerController? Player;

    /// <summary>The model drawn; found on this object when not set.</summary>
    public CharacterModel? Model;

    /// <summary>When the camera last finished a switch to first person (the camera sets it).</summary>
    public float ViewSwitchTime = -100f;

    /// <summary>Whether the body shows this frame.</summary>
    public bool Visible { get; private set; } = true;

    /// <summary>Kicks the model's rifle for one shot.</summary>
    public void Recoil() => Model?.Recoil();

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
        var shooting = player.AimingDownSights || (player.Weapons?.Current is { } w && Time.NowF < w.ShotStartTime + 0.4f);
        Model.AnimState = shooting ? 3 : walker.Sprinting ? 2 : walker.Moving ? 1 : 0;
        // Stance and lean by bending the whole model: the model itself only stands.
        var p = Placement;
        if (walker.Prone && !player.IsDead)
        {
            p.LocalRotation = Angles.Euler(82f, 0f, 0f);
            p.LocalPosition = new Vector3(0f, 0.25f, -0.9f);
            p.LocalScale = Vector3.One;
        }
        else
        {
            p.LocalRotation = Angles.Euler(0f, 0f, -walker.LeanAmount * 14f);
            p.LocalPosition = Vector3.Zero;
            p.LocalScale = new Vector3(1f, walker.Crouched ? 0.68f : 1f, 1f);
        }
    }
}
