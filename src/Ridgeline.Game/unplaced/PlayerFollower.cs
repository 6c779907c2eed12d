using System.Globalization;
using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Unplaced;

/// <summary>
/// A simple companion that walks after the player on a character controller, playing its
/// idle and walk clips, until it has once come near the player; then it stays put for good.
/// Stays: a defined companion that no level brings along yet.
/// </summary>
internal sealed class PlayerFollower : Component
{
    private CharacterController? controller;
    private LegacyAnimation? anim;
    private Vector3 moveDirection;

    /// <summary>Forward speed factor: the companion moves at 10 times this, in units per second.</summary>
    public float maxForwardSpeed = 6f;

    /// <summary>Downward acceleration, units per second squared.</summary>
    public float gravity = 20f;

    /// <summary>Idle clip.</summary>
    public LegacyClip? Idle;

    /// <summary>Walk clip.</summary>
    public LegacyClip? Walk;

    /// <summary>What the companion follows.</summary>
    public Placement? targetPlayer;

    /// <summary>Farthest distance at which the companion follows.</summary>
    public int followRange = 20;

    private bool isNear;

    /// <summary>The companion has come near once and follows no more.</summary>
    public bool IsNear => isNear;

    /// <summary>Current velocity.</summary>
    public Vector3 MoveDirection => moveDirection;

    /// <inheritdoc />
    protected override void OnStart()
    {
        controller = Get<CharacterController>();
        anim = Get<LegacyAnimation>() ?? Object.Add<LegacyAnimation>();
        PlayClip(Idle, loop: true);
    }

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        var dt = Time.FixedStep;
        var a = Vector3.Distance(targetPlayer!.Position, Placement.Position);
        Log("Distance: " + a.ToString(CultureInfo.InvariantCulture));
        if (a <= followRange && a > 3f && !isNear)
        {
            var flat = targetPlayer.Position - Placement.Position;
            flat.Y = 0f;
            if (flat.LengthSquared() > 0f)
                Placement.Rotation = Quaternion.Slerp(Placement.Rotation, Angles.LookRotation(flat, Vector3.UnitY), Mathx.Clamp01(10f * dt));
            Log("InSide Outer IF");
            if (controller!.IsGrounded)
            {
                Log("Inside Inner IF");
                moveDirection = Placement.TransformDirection(new Vector3(0f, 0f, 10f)) * maxForwardSpeed;
            }
            moveDirection.Y -= gravity * dt;
            controller.Move(moveDirection * dt);
            PlayClip(Walk, loop: false);
        }
        else if (a <= 5f)
        {
            isNear = true;
            PlayClip(Idle, loop: false);
        }
    }

    private void PlayClip(LegacyClip? clip, bool loop)
    {
        if (anim == null) return;
        anim.Clip = clip;
        anim.Loop = loop;
        anim.Play();
    }
}
