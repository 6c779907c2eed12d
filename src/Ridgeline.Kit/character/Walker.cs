using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Media;

namespace Ridgeline.Kit.Character;

/// <summary>
/// The walker, on the player object (whose origin is at the feet): walking, sprinting,
/// crouching, lying prone, jumping and leaning, through the character controller on the
/// same object, which is also the player's capsule collider. It faces the mouse-look yaw and
/// keeps the values the camera and the soldiers read: eye height, lean, fall distance,
/// strafe input, drop time and the stance flags.
/// </summary>
public sealed class Walker : Component
{
    private readonly List<Collider> overlap = new();
    private Vector3 velocity;
    private float verticalSpeed;
    private float airborneTop;
    private bool wasGrounded = true;
    private float stepDistance;
    private SceneObject? leanObject;

    /// <summary>The player this walker moves; found on the same object when not set.</summary>
    public PlayerController? Player;

    /// <summary>The object the player normally sits under (null: the scene root).</summary>
    public SceneObject? MainObject;

    /// <summary>Walking speed in metres per second.</summary>
    public float WalkSpeed = 4.3f;

    /// <summary>Sprinting speed.</summary>
    public float SprintSpeed = 7.2f;

    /// <summary>Crouched speed.</summary>
    public float CrouchSpeed = 2.3f;

    /// <summary>Prone crawling speed.</summary>
    public float ProneSpeed = 1.1f;

    /// <summary>Speed factor while aiming down the sights.</summary>
    public float AimSpeedFactor = 0.6f;

    /// <summary>How quickly the walker reaches its speed on the ground, in metres per second squared.</summary>
    public float GroundAcceleration = 45f;

    /// <summary>How much control the walker keeps in the air.</summary>
    public float AirAcceleration = 9f;

    /// <summary>Upward speed of a jump; with <see cref="Gravity"/> it decides the jump's height (about 1 m).</summary>
    public float JumpSpeed = 6f;

    /// <summary>Downward acceleration, stronger than the world's so jumps feel snappy.</summary>
    public float Gravity = 18f;

    /// <summary>Falls longer than this hurt, in metres.</summary>
    public float SafeFallDistance = 4.5f;

    /// <summary>Capsule heights standing, crouched and prone.</summary>
    public float StandHeight = 1.8f, CrouchHeight = 1.2f, ProneHeight = 0.7f;

    /// <summary>Eye heights standing, crouched and prone.</summary>
    public float StandEye = 1.62f, CrouchEye = 1.05f, ProneEye = 0.45f;

    /// <summary>How far a full lean moves the head sideways, in metres.</summary>
    public float LeanDistance = 0.5f;

    /// <summary>How fast the lean comes and goes, in lean units per second.</summary>
    public float LeanSpeed = 5f;

    /// <summary>
    /// A lean the view asks for, -1 left to 1 right, 0 for none: the scope's eye stepping out
    /// past a corner the shoulder view saw round. The lean keys, when held, win.
    /// </summary>
    public float SightLean;

    /// <summary>The smoothing time the camera uses for the eye height.</summary>
    public float EyeHeightSmoothTime = 0.12f;

    /// <summary>The follow smoothing time handed to the camera each physics step.</summary>
    public float CameraSmoothTime = 0.075f;

    /// <summary>The player's capsule: the character controller on this object.</summary>
    public CharacterController? Capsule { get; private set; }

    /// <summary>The object that stands for the head while leaning.</summary>
    public SceneObject? LeanObject => leanObject;

    /// <summary>The leaning head's collider.</summary>
    public SphereCollider? LeanCollider { get; private set; }

    /// <summary>Lean, -1 full left to 1 full right.</summary>
    public float LeanAmount;

    /// <summary>Sideways lean position of the head, in metres (right positive).</summary>
    public float LeanPosition => LeanAmount * LeanDistance;

    /// <summary>The eye height the view should settle at.</summary>
    public float EyeHeight = 1.62f;

    /// <summary>Current fall height below the top of the jump or ledge; 0 on the ground.</summary>
    public float FallDistance;

    /// <summary>Sideways input, smoothed, -1 to 1.</summary>
    public float StrafeInput;

    /// <summary>Time the player last let go of a carried object.</summary>
    public float DropTime = -100f;

    /// <summary>Crouching (soldiers' search range shrinks).</summary>
    public bool Crouched { get; private set; }

    /// <summary>Lying prone (soldiers' search range shrinks further).</summary>
    public bool Prone { get; private set; }

    /// <summary>Sprinting: a sprinting player is never unnoticed behind a soldier.</summary>
    public bool Sprinting { get; private set; }

    /// <summary>In the air after a jump, until landing.</summary>
    public bool Jumping { get; private set; }

    /// <summary>Walking with movement input.</summary>
    public bool Moving { get; private set; }

    /// <summary>Standing on the ground.</summary>
    public bool Grounded { get; private set; } = true;

    /// <summary>No water in the kit; kept for the camera's swimming values.</summary>
    public bool Swimming;

    /// <summary>True while the player sits in a car; the walker stands still.</summary>
    public bool Driving;

    /// <summary>
    /// True while the player holds a post (a sniper tower): the movement input does nothing;
    /// the stance, jumps on the spot, the lean, the look, aiming and firing work as ever.
    /// </summary>
    public bool HoldPosition;

    private bool turningToView;

    /// <summary>Degrees the view may turn away from a standing body before the body turns after it.</summary>
    public float BodyFollowAngle = 25f;

    /// <summary>How fast a standing body turns after the view, in degrees a second.</summary>
    public float BodyTurnSpeed = 360f;

    /// <summary>Velocity of the last move in metres per second.</summary>
    public Vector3 Velocity => velocity + new Vector3(0f, verticalSpeed, 0f);

    /// <summary>The capsule's current height.</summary>
    public float CapsuleHeight => Capsule?.Height ?? StandHeight;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        Capsule = Get<CharacterController>();
        leanObject = Object.FindChild("Lean Head");
        if (leanObject == null)
        {
            leanObject = new SceneObject(World, "Lean Head", Object) { Layer = Object.Layer };
            LeanCollider = leanObject.Add<SphereCollider>();
            LeanCollider.Radius = 0.2f;
        }
        else
        {
            LeanCollider = leanObject.Get<SphereCollider>();
        }
        ApplyStance();
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        Player ??= Get<PlayerController>();
        if (Player is { RemoveRoot: false }) MainObject ??= Object.Parent;
    }

    /// <summary>Stops all motion (getting into a car, a respawn).</summary>
    public void Halt()
    {
        velocity = Vector3.Zero;
        verticalSpeed = 0f;
        FallDistance = 0f;
        Jumping = false;
        Moving = false;
        Sprinting = false;
        airborneTop = Placement.Position.Y;
    }

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        var camera = Player?.Camera;
        if (camera != null) camera.CamSmoothSpeed = CameraSmoothTime;
    }

    // While the camera orbits a standing player the body keeps its facing, until the view has
    // turned well away: then it turns in place to face the way the player looks, so the gun
    // points where the crosshair does.
    private void FollowView(float viewYaw, float dt)
    {
        var facing = Placement.EulerAngles.Y;
        var off = Angles.Delta(facing, viewYaw);
        if (MathF.Abs(off) > BodyFollowAngle) turningToView = true;
        if (!turningToView) return;
        var step = Math.Clamp(off, -BodyTurnSpeed * dt, BodyTurnSpeed * dt);
        Placement.Rotation = Angles.Euler(0f, facing + step, 0f);
        if (MathF.Abs(off - step) < 1f) turningToView = false;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var dt = Time.FrameTime;
        if (dt <= 0f) return;
        var player = Player;
        var input = player?.Input;
        if (Driving || input == null || player!.IsDead)
        {
            Moving = Sprinting = false;
            StrafeInput = 0f;
            LeanAmount = Mathx.MoveTowards(LeanAmount, 0f, LeanSpeed * dt);
            PlaceLeanHead();
            if (!Driving && Capsule is { IsLive: true }) Fall(dt, Vector3.Zero);
            return;
        }

        // Stance: crouch and prone toggle; jump and sprint stand up when there is room.
        if (input.PronePressed) SetStance(crouch: false, prone: !Prone);
        if (input.CrouchPressed) SetStance(crouch: !Crouched, prone: false);
        var jump = false;
        if (input.JumpPressed)
        {
            if (Prone) SetStance(crouch: true, prone: false);
            else if (Crouched) SetStance(crouch: false, prone: false);
            else jump = Grounded;
        }

        var move = HoldPosition ? Vector2.Zero : new Vector2(input.MoveX, input.MoveY);
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        StrafeInput = Mathx.MoveTowards(StrafeInput, move.X, dt * 6f);
        var wantsSprint = input.SprintHeld && move.Y > 0.3f && !input.FireHeld && !player.AimingDownSights;
        if (wantsSprint && (Crouched || Prone)) SetStance(crouch: false, prone: false);
        Sprinting = wantsSprint && !Crouched && !Prone;

        var speed = Prone ? ProneSpeed : Crouched ? CrouchSpeed : Sprinting ? SprintSpeed : WalkSpeed;
        if (player.AimingDownSights) speed *= AimSpeedFactor;
        if (player.Weapons?.Current is { } w) speed *= w.Definition.MoveFactor;
        if (move.Y < 0f) speed *= 0.8f;

        var look = player.MouseLook;
        if (look != null && !look.IdleOrbit) Placement.Rotation = Angles.Euler(0f, look.Yaw, 0f);
        else if (look != null) FollowView(look.Yaw, dt);
        var yaw = look?.Yaw ?? Placement.EulerAngles.Y;
        var heading = Angles.Euler(0f, yaw, 0f);
        var wish = Vector3.Transform(new Vector3(move.X, 0f, move.Y), heading) * speed;
        var accel = Grounded ? GroundAcceleration : AirAcceleration;
        velocity = Mathx.MoveTowards(velocity, wish, accel * dt);

        if (jump)
        {
            verticalSpeed = JumpSpeed;
            Jumping = true;
            Grounded = false;
        }
        Fall(dt, velocity * dt);
        var flat = Mathx.Flat(velocity).Length();
        Moving = move.LengthSquared() > 0.01f && flat > 0.4f;
        Footsteps(flat * dt);

        var leanWanted = (input.LeanRightHeld ? 1f : 0f) - (input.LeanLeftHeld ? 1f : 0f);
        if (leanWanted == 0f) leanWanted = Math.Clamp(SightLean, -1f, 1f);
        if (Sprinting || !Grounded) leanWanted = 0f;
        LeanAmount = Mathx.MoveTowards(LeanAmount, LeanRoom(leanWanted), LeanSpeed * dt);
        PlaceLeanHead();
    }

    /// <summary>Changes stance when there is room to stand up; returns whether it changed.</summary>
    public bool SetStance(bool crouch, bool prone)
    {
        if (crouch == Crouched && prone == Prone) return false;
        var newHeight = prone ? ProneHeight : crouch ? CrouchHeight : StandHeight;
        if (newHeight > CapsuleHeight && !HeadRoom(newHeight)) return false;
        Crouched = crouch && !prone;
        Prone = prone;
        ApplyStance();
        return true;
    }

    private void ApplyStance()
    {
        var height = Prone ? ProneHeight : Crouched ? CrouchHeight : StandHeight;
        EyeHeight = Prone ? ProneEye : Crouched ? CrouchEye : StandEye;
        if (Capsule == null) return;
        Capsule.Height = height;
        Capsule.Center = new Vector3(0f, height * 0.5f, 0f);
    }

    private bool HeadRoom(float height)
    {
        var c = Capsule;
        if (c == null) return true;
        var top = Placement.Position + Vector3.UnitY * (height - c.Radius);
        World.Physics.OverlapSphere(top, c.Radius * 0.9f, overlap, ~(1 << Object.Layer));
        return overlap.Count == 0;
    }

    private void Fall(float dt, Vector3 horizontal)
    {
        var c = Capsule;
        if (c == null || !c.IsLive) return;
        verticalSpeed -= Gravity * dt;
        var flags = c.Move(horizontal + new Vector3(0f, verticalSpeed * dt, 0f));
        var y = Placement.Position.Y;
        // Still rising, an edge under the round bottom (a fence's top, met on the way up) is no
        // landing: the jump carries on and rides over it.
        Grounded = c.IsGrounded && verticalSpeed <= 0f;
        if ((flags & CollisionFlags.Above) != 0 && verticalSpeed > 0f) verticalSpeed = 0f;
        if (Grounded)
        {
            if (!wasGrounded) Land();
            verticalSpeed = -2f; // keeps the capsule pressed to slopes and steps
            Jumping = false;
            FallDistance = 0f;
            airborneTop = y;
        }
        else
        {
            airborneTop = MathF.Max(airborneTop, y);
            FallDistance = airborneTop - y;
        }
        wasGrounded = Grounded;
    }

    private void Land()
    {
        var fall = airborneTop - Placement.Position.Y;
        if (fall > SafeFallDistance && Player != null)
            Player.ApplyDamage(new DamageInfo((fall - SafeFallDistance) * 12f, Placement.Position, -Vector3.UnitY, null, DamageKind.Fall));
        if (fall > 0.5f) Get<AudioSource>()?.PlayOneShot(Sounds.Clip(GameSound.Footstep), 0.9f);
    }

    private void Footsteps(float distance)
    {
        if (!Grounded || !Moving) return;
        stepDistance += distance;
        var stride = Sprinting ? 2.6f : Crouched || Prone ? 1.4f : 2f;
        if (stepDistance < stride) return;
        stepDistance = 0f;
        var (sound, volume) = StepSound(Prone, Crouched, Sprinting);
        Get<AudioSource>()?.PlayOneShot(Sounds.Clip(sound), volume);
    }

    /// <summary>The step a stance and pace make, and how loud: a crawl's rustle, a crouched soft step, a walk, a run's heavier fall.</summary>
    public static (GameSound Sound, float Volume) StepSound(bool prone, bool crouched, bool sprinting) =>
        prone ? (GameSound.Crawl, 0.25f)
        : crouched ? (GameSound.SoftStep, 0.25f)
        : sprinting ? (GameSound.RunStep, 0.7f)
        : (GameSound.Footstep, 0.45f);

    // Leans only as far as the wall beside the head allows.
    private float LeanRoom(float wanted)
    {
        if (wanted == 0f) return 0f;
        var eye = Placement.Position + Vector3.UnitY * EyeHeight;
        var side = Placement.Right * MathF.Sign(wanted);
        if (World.Physics.SphereCast(eye, 0.2f, side, out var hit, LeanDistance, ~(1 << Object.Layer)))
            return MathF.Sign(wanted) * Mathx.Clamp01((hit.Distance - 0.05f) / LeanDistance);
        return wanted;
    }

    private void PlaceLeanHead()
    {
        if (leanObject == null) return;
        leanObject.Placement.LocalPosition = new Vector3(LeanPosition, EyeHeight, 0f);
    }
}
