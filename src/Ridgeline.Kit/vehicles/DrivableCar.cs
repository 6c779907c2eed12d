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

    /// <summary>How far the wheel is turned, -1 (full left) to 1 (full right).</summary>
    public float SteerAmount => steer;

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

    /// <summary>Tightest turn, in metres of radius, with the wheel on full lock at a crawl.</summary>
    public float MinTurnRadius = 5.5f;

    /// <summary>
    /// Sideways grip in m/s²: at speed the tightest turn widens to speed² over this, so a key held
    /// at 17 m/s swings the car through about 27° a second and at 6 m/s through about 60°.
    /// </summary>
    public float CorneringGrip = 8f;

    /// <summary>Where the driver sits, relative to the car.</summary>
    public Vector3 SeatOffset = new(-0.4f, 0.35f, 0.1f);

    /// <summary>How fast the wheel turns in, in full locks a second.</summary>
    public float SteerIn = 2.5f;

    /// <summary>How fast the wheel comes back to centre when let go, in full locks a second.</summary>
    public float SteerReturn = 5f;

    /// <summary>Speed (m/s) at which the car nudges a person it meets too slowly to knock down.</summary>
    public float PushSpeed = 1.5f;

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

    /// <summary>A wall whose face the car meets at less than this share of head-on is scraped along, not stopped at.</summary>
    public float ScrapeShare = 0.6f;

    /// <summary>How quickly scraping a wall bleeds the car's speed, per second.</summary>
    public float ScrapeDrag = 1.5f;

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
            if (World.Physics.CheckSphere(at + Vector3.UnitY * 0.9f, 0.45f, SolidMask)) continue;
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
        var yaw = p.EulerAngles.Y + steer * TurnRate(Speed) * dt;
        p.Rotation = Angles.Euler(0f, yaw, 0f);

        var forward = p.Forward;
        var step = Speed * dt;
        var dir = forward * MathF.Sign(step);
        var reach = Body != null ? Body.Size.Z * 0.5f : 2f;
        var radius = Body != null ? MathF.Min(Body.Size.X, Body.Size.Y) * 0.45f : 0.8f;
        var centre = p.Position + Vector3.UnitY * (radius + 0.25f);
        if (Sweep(centre, radius, dir, p.Right, MathF.Abs(step) + reach - radius, out var hit))
        {
            var room = MathF.Max(0f, hit.Distance - (reach - radius) - 0.02f);
            var wanted = MathF.Abs(step);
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
            else if (struck is Component { Object: var body } && struck != (IDamageable?)Driver && body.Get<CharacterController>() == null)
            {
                // Met slowly, a person is nudged out of the car's line and the car creeps on: a
                // body never holds it at a standstill.
                Nudge(body.Placement, p.Position, dir, HalfWidth, dt);
                Speed = MathF.Sign(Speed) * MathF.Min(MathF.Abs(Speed), PushSpeed);
                step = Speed * dt;
            }
            else if (Scrape(hit.Normal, dir) is { } along)
            {
                // A wall met at a slant is scraped along, the car losing speed but not stopping:
                // a driver who clips a wall steers away from it, he does not back up. The way along
                // is tested from a hair off the face, which the car touches.
                Speed *= MathF.Exp(-ScrapeDrag * dt);
                var slide = wanted - room;
                var clear = centre + Mathx.Flat(hit.Normal) * 0.05f;
                if (slide > 0f && !World.Physics.SphereCast(clear, radius, along, out _, slide + reach - radius, SolidMask, caster: Body))
                    p.Position += along * slide;
            }
            else
            {
                // A wall met head on: bump back a little and stop.
                Speed = -Speed * 0.2f;
            }
        }
        var next = p.Position + forward * step;
        if (World.Physics.Raycast(next + Vector3.UnitY * GroundProbe, -Vector3.UnitY, out var ground, GroundProbe * 2f, SolidMask, caster: Body))
            next.Y = ground.Point.Y + RideHeight;
        p.Position = next;
    }

    /// <summary>How fast full lock turns the car at <paramref name="speed"/>, in degrees a second (negative backing up).</summary>
    public float TurnRate(float speed)
    {
        var v = MathF.Abs(speed);
        if (v < 1e-3f) return 0f;
        // Tight at a crawl, held to the tyres' grip at speed; backing up turns the other way.
        var rate = MathF.Min(v / MathF.Max(MinTurnRadius, 0.5f), MathF.Max(CorneringGrip, 0.1f) / v);
        return MathF.Sign(speed) * rate * 180f / MathF.PI;
    }

    // Along the wall's face, the way the car was going, when it meets the face at a slant; null head on.
    private Vector3? Scrape(Vector3 normal, Vector3 dir)
    {
        var face = Mathx.Flat(normal);
        if (face.LengthSquared() < 1e-4f) return null;
        face = Vector3.Normalize(face);
        var into = -Vector3.Dot(dir, face);
        if (into >= ScrapeShare) return null;
        var along = Mathx.Flat(dir - face * Vector3.Dot(dir, face));
        return along.LengthSquared() > 1e-4f ? Vector3.Normalize(along) : null;
    }

    // What the car meets and stands on: everything but the player's own body.
    private const int SolidMask = ~(1 << KitLayers.Player);

    private float HalfWidth => Body != null ? Body.Size.X * 0.5f : 0.95f;

    // The car's front swept as wide as the car: a sphere down the middle and one inside each flank,
    // so a corner of a building or a man off the middle stops it as well as one dead ahead.
    private bool Sweep(Vector3 centre, float radius, Vector3 dir, Vector3 right, float distance, out RaycastHit nearest)
    {
        var flank = MathF.Max(0f, HalfWidth - radius);
        var found = World.Physics.SphereCast(centre, radius, dir, out nearest, distance, SolidMask, caster: Body);
        if (flank <= 0.01f) return found;
        Span<float> sides = [-flank, flank];
        foreach (var side in sides)
        {
            if (!World.Physics.SphereCast(centre + right * side, radius, dir, out var hit, distance, SolidMask, caster: Body)) continue;
            if (!found || hit.Distance < nearest.Distance) nearest = hit;
            found = true;
        }
        return found;
    }

    // Steps the person out of the car's line, to the side he stands on, or the other when a wall
    // leaves no room there; with no room either side he is pushed ahead of the car.
    private void Nudge(Placement person, Vector3 carAt, Vector3 dir, float halfWidth, float dt)
    {
        var side = Vector3.Cross(Vector3.UnitY, dir);
        var off = Vector3.Dot(Mathx.Flat(person.Position - carAt), side);
        var away = off < 0f ? -side : side;
        const float clear = 0.45f;
        var way = Vector3.Zero;
        if (!Blocked(person, away, halfWidth + clear - MathF.Abs(off))) way = away;
        else if (!Blocked(person, -away, halfWidth + clear + MathF.Abs(off))) way = -away;
        person.Position += Mathx.Flat(way * 3f + dir * PushSpeed) * dt;
    }

    private bool Blocked(Placement person, Vector3 way, float room)
    {
        var chest = person.Position + Vector3.UnitY;
        return World.Physics.SphereCast(chest, 0.3f, way, out var wall, MathF.Max(room, 0.05f), SolidMask, caster: person.Object.Get<Collider>()) &&
               wall.Collider != Body;
    }
}
