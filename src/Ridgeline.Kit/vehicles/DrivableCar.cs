using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;

namespace Ridgeline.Kit.Vehicles;

/// <summary>
/// A car the player can drive: the use control gets in and out, the movement controls drive
/// it (forward and back to throttle and brake, sideways to steer). Its body collider is the
/// one a mission names when it waits for the car. It follows the ground and stops at walls.
/// </summary>
public sealed class DrivableCar : Component, IUsable, IDamageable
{
    private const float GroundProbe = 3f;

    private long enteredFrame = -1;
    private float steer;

    /// <summary>The car's body collider (the mission's car collider); found on this object when not set.</summary>
    public BoxCollider? Body;

    /// <summary>The player at the wheel, or null.</summary>
    public PlayerController? Driver;

    /// <summary>Top speed forward, in metres per second.</summary>
    public float MaxSpeed = 17f;

    /// <summary>Top speed in reverse.</summary>
    public float MaxReverseSpeed = 6f;

    /// <summary>Throttle acceleration.</summary>
    public float Acceleration = 8f;

    /// <summary>Braking deceleration.</summary>
    public float Braking = 20f;

    /// <summary>Slowing when rolling without throttle.</summary>
    public float Rolling = 2.5f;

    /// <summary>Turn rate at speed, in degrees per second.</summary>
    public float SteerRate = 75f;

    /// <summary>Where the driver sits, relative to the car.</summary>
    public Vector3 SeatOffset = new(-0.4f, 0.35f, 0.1f);

    /// <summary>How fast the wheel turns in, in full locks a second.</summary>
    public float SteerIn = 3f;

    /// <summary>How fast the wheel comes back to centre when let go, in full locks a second.</summary>
    public float SteerReturn = 8f;

    /// <summary>Heaviest loose prop (kg) the car shoves aside instead of stopping on.</summary>
    public float PushableMass = 80f;

    /// <summary>Speed (m/s) from which the car knocks down someone in its way instead of stopping.</summary>
    public float RunOverSpeed = 4f;

    /// <summary>Damage to someone struck, per m/s of the car's speed (a soldier falls from about 8 m/s).</summary>
    public float RunOverDamage = 13f;

    /// <summary>Speed now, forward positive.</summary>
    public float Speed;

    /// <summary>Where the car's wheels touch the ground, below its origin (its origin is at the ground).</summary>
    public float RideHeight;

    /// <summary>Share of a round striking the car that reaches its driver through the glass and the doors.</summary>
    public float DriverShare = 0.6f;

    /// <summary>True while someone drives.</summary>
    public bool Occupied => Driver != null;

    /// <inheritdoc />
    protected override void OnCreated() => Body ??= Get<BoxCollider>();

    /// <summary>The mission's message to the car; the car has nothing to do for it.</summary>
    public void Action()
    {
    }

    /// <inheritdoc />
    public bool CanUse(PlayerController player) => Driver == null && !player.IsDead && player.Vehicle == null;

    /// <inheritdoc />
    public void Use(PlayerController player) => Enter(player);

    /// <summary>Rounds that strike a driven car hurt its driver in part; an empty car takes them.</summary>
    public void ApplyDamage(in DamageInfo damage)
    {
        if (Driver is not { IsDead: false } driver || damage.Kind == DamageKind.Vehicle) return;
        driver.ApplyDamage(damage with { Amount = damage.Amount * DriverShare });
    }

    /// <summary>Puts the player at the wheel.</summary>
    public bool Enter(PlayerController player)
    {
        if (!CanUse(player)) return false;
        player.Drop();
        Driver = player;
        player.Vehicle = this;
        enteredFrame = Time.FrameCount;
        var walker = player.Walker;
        walker.Halt();
        walker.SetStance(crouch: false, prone: false);
        walker.Driving = true;
        if (walker.Capsule != null) walker.Capsule.Enabled = false;
        if (player.Input != null) player.Input.AcceptInput = false;
        if (player.WeaponObject != null) player.WeaponObject.SetActive(false);
        var seat = player.Object;
        seat.SetParent(Object, keepWorldPlacement: false);
        seat.Placement.LocalPosition = SeatOffset;
        seat.Placement.LocalRotation = Quaternion.Identity;
        return true;
    }

    /// <summary>Lets the driver out beside the car, on whichever side is free.</summary>
    public bool Leave()
    {
        var player = Driver;
        if (player == null) return false;
        var p = Placement;
        var spot = p.Position + Vector3.UnitY * 0.1f;
        var half = Body != null ? Body.Size.X * 0.5f + 0.7f : 1.8f;
        Span<Vector3> sides = [-p.Right * half, p.Right * half, -p.Forward * 3.2f, p.Forward * 3.2f];
        var found = false;
        foreach (var side in sides)
        {
            var at = spot + Mathx.Flat(side);
            if (World.Physics.CheckSphere(at + Vector3.UnitY * 0.9f, 0.45f, ~(1 << KitLayers.Player))) continue;
            spot = at;
            found = true;
            break;
        }
        if (!found) spot = p.Position + Vector3.UnitY * 2.2f;
        Driver = null;
        player.Vehicle = null;
        var obj = player.Object;
        obj.SetParent(player.Walker.MainObject);
        obj.Placement.Position = spot;
        obj.Placement.Rotation = Angles.Euler(0f, p.EulerAngles.Y, 0f);
        var walker = player.Walker;
        walker.Driving = false;
        walker.Halt();
        if (walker.Capsule != null) walker.Capsule.Enabled = true;
        if (player.Input != null) player.Input.AcceptInput = true;
        if (player.WeaponObject != null) player.WeaponObject.SetActive(true);
        if (player.MouseLook != null) player.MouseLook.Yaw = p.EulerAngles.Y;
        return true;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var dt = Time.FrameTime;
        if (dt <= 0f) return;
        var driver = Driver;
        float throttle = 0f, turn = 0f;
        if (driver != null)
        {
            var input = driver.Input;
            if (driver.IsDead || (input != null && input.RawUsePressed && Time.FrameCount != enteredFrame))
            {
                Leave();
            }
            else if (input != null)
            {
                throttle = input.RawMoveY;
                turn = input.RawMoveX;
            }
        }
        Drive(dt, Math.Clamp(throttle, -1f, 1f), Math.Clamp(turn, -1f, 1f));
    }

    private void Drive(float dt, float throttle, float turn)
    {
        if (throttle > 0.05f)
            Speed = Speed < 0f ? Mathx.MoveTowards(Speed, 0f, Braking * dt) : Mathx.MoveTowards(Speed, MaxSpeed * throttle, Acceleration * dt);
        else if (throttle < -0.05f)
            Speed = Speed > 0f ? Mathx.MoveTowards(Speed, 0f, Braking * dt) : Mathx.MoveTowards(Speed, -MaxReverseSpeed * -throttle, Acceleration * dt);
        else
            Speed = Mathx.MoveTowards(Speed, 0f, Rolling * dt);
        if (MathF.Abs(Speed) < 0.01f && throttle == 0f) return;

        var p = Placement;
        // The wheel turns in at one rate and springs back to centre twice as fast once let go.
        var centring = MathF.Abs(turn) < 0.05f || MathF.Sign(turn) != MathF.Sign(steer);
        steer = Mathx.MoveTowards(steer, turn, dt * (centring ? SteerReturn : SteerIn));
        // Steering bites with speed and reverses when backing up, like a real car.
        var grip = Mathx.Clamp01(MathF.Abs(Speed) / 5f) * MathF.Sign(Speed);
        var yaw = p.EulerAngles.Y + steer * SteerRate * grip * dt;
        p.Rotation = Angles.Euler(0f, yaw, 0f);

        var forward = p.Forward;
        var step = Speed * dt;
        var dir = forward * MathF.Sign(step);
        var reach = Body != null ? Body.Size.Z * 0.5f : 2f;
        var radius = Body != null ? MathF.Min(Body.Size.X, Body.Size.Y) * 0.45f : 0.8f;
        var centre = p.Position + Vector3.UnitY * (radius + 0.25f);
        if (World.Physics.SphereCast(centre, radius, dir, out var hit, MathF.Abs(step) + reach - radius, ~(1 << KitLayers.Player), caster: Body))
        {
            var room = MathF.Max(0f, hit.Distance - (reach - radius) - 0.02f);
            step = MathF.Sign(step) * room;
            var struck = hit.Object.GetInParents<IDamageable>();
            var loose = hit.Object.Get<RigidBody>();
            if (loose is { IsKinematic: false } && loose.Mass <= PushableMass)
            {
                // A loose prop is shoved aside, out of the car's line, and the car rolls on.
                var side = Vector3.Cross(Vector3.UnitY, dir);
                var away = Vector3.Dot(hit.Placement.Position - p.Position, side) < 0f ? -1f : 1f;
                loose.Velocity += dir * (MathF.Abs(Speed) * 0.8f) + side * (away * 3f) + Vector3.UnitY;
                Speed *= 0.85f;
            }
            else if (struck != null && struck != (IDamageable?)Driver && MathF.Abs(Speed) >= RunOverSpeed)
            {
                // Someone in the way is knocked down at speed, and the car ploughs on, slowed.
                struck.ApplyDamage(new DamageInfo(RunOverDamage * MathF.Abs(Speed), hit.Point, dir, Driver?.Object, DamageKind.Vehicle));
                Speed *= 0.7f;
            }
            else
            {
                // A wall: bump back a little and stop.
                Speed = -Speed * 0.2f;
            }
        }
        var next = p.Position + forward * step;
        if (World.Physics.Raycast(next + Vector3.UnitY * GroundProbe, -Vector3.UnitY, out var ground, GroundProbe * 2f, ~(1 << KitLayers.Player), caster: Body))
            next.Y = ground.Point.Y + RideHeight;
        p.Position = next;
    }
}
