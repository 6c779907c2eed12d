using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// Moves its object under gravity and drag and keeps it out of solid colliders, so that
/// debris falls and comes to rest. Bodies do not turn and do not push one another. The
/// body uses the colliders on its own object; without one it collides as a small point.
/// It may be added at any time.
/// </summary>
public sealed class RigidBody : Component
{
    private const float PointRadius = 0.05f;
    private const float RestSpeed = 0.1f;
    private const float RestSeconds = 0.3f;
    private const float GroundFriction = 8f;

    private readonly List<PhysicsSystem.Contact> contacts = new();
    private readonly List<Collider> own = new();
    private Vector3 velocity;
    private Vector3 force;
    private float restTime;
    private bool registered;

    /// <summary>Velocity in units per second. Setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set { velocity = value; IsSleeping = false; restTime = 0f; }
    }

    /// <summary>Linear drag: the velocity shrinks by the factor 1 / (1 + drag × step) every step.</summary>
    public float Drag { get; set; }

    /// <summary>Mass, used only to turn forces into acceleration.</summary>
    public float Mass { get; set; } = 1f;

    /// <summary>Whether gravity pulls the body.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is moved by code only; physics leaves it alone.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>True while the body lies at rest; forces and new velocities wake it.</summary>
    public bool IsSleeping { get; private set; }

    /// <summary>True when the last step left the body on something it can lie on.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Adds a force (mass × acceleration) for the next physics step.</summary>
    public void AddForce(Vector3 f)
    {
        force += f;
        IsSleeping = false;
        restTime = 0f;
    }

    /// <summary>Joins the physics steps.</summary>
    protected override void OnEnabled()
    {
        if (registered) return;
        registered = true;
        World.Physics.AddBody(this);
    }

    /// <summary>Leaves the physics steps.</summary>
    protected override void OnDisabled()
    {
        if (!registered) return;
        registered = false;
        World.Physics.RemoveBody(this);
    }

    /// <summary>A copy joins the physics steps on its own.</summary>
    protected override void OnCopied()
    {
        registered = false;
        IsSleeping = false;
        restTime = 0f;
    }

    internal void Integrate(PhysicsSystem physics, float dt)
    {
        if (IsKinematic || IsSleeping || dt <= 0f) return;
        var accel = force / (Mass > 0f ? Mass : 1f);
        if (UseGravity) accel += physics.Gravity;
        force = Vector3.Zero;
        velocity += accel * dt;
        if (Drag > 0f) velocity /= 1f + Drag * dt;

        own.Clear();
        foreach (var c in Object.components)
            if (c is Collider { registered: true, IsTrigger: false } col) own.Add(col);
        var size = PointRadius;
        if (own.Count > 0)
        {
            size = float.MaxValue;
            foreach (var c in own)
            {
                var s = c.ComputeShape().Bounds.Size;
                size = MathF.Min(size, MathF.Min(s.X, MathF.Min(s.Y, s.Z)) * 0.5f);
            }
            size = MathF.Max(size, PointRadius);
        }
        var delta = velocity * dt;
        var steps = Math.Clamp((int)MathF.Ceiling(delta.Length() / size), 1, 16);
        var stepDelta = delta / steps;
        var p = Placement;
        var pos = p.Position;
        IsGrounded = false;
        for (var s = 0; s < steps; s++)
        {
            pos += stepDelta;
            p.Position = pos;
            for (var iteration = 0; iteration < 4; iteration++)
            {
                if (!Resolve(physics, ref pos)) break;
                p.Position = pos;
            }
        }
        if (IsGrounded)
        {
            var keep = MathF.Max(0f, 1f - GroundFriction * dt);
            velocity.X *= keep;
            velocity.Z *= keep;
        }
        if (IsGrounded && velocity.Length() < RestSpeed)
        {
            restTime += dt;
            if (restTime >= RestSeconds)
            {
                IsSleeping = true;
                velocity = Vector3.Zero;
            }
        }
        else
        {
            restTime = 0f;
        }
    }

    // One pass of pushing the body out of whatever it sinks into; true when it moved.
    private bool Resolve(PhysicsSystem physics, ref Vector3 pos)
    {
        var moved = false;
        var count = Math.Max(own.Count, 1);
        for (var i = 0; i < count; i++)
        {
            var shape = own.Count > 0 ? own[i].ComputeShape() : ShapeData.Round(pos, pos, PointRadius);
            physics.GatherContacts(shape, Object, own.Count > 0 ? own[i] : null, 0f, true, contacts);
            foreach (var c in contacts)
            {
                if (c.Depth <= 0f) continue;
                pos += c.Normal * c.Depth;
                var into = Vector3.Dot(velocity, c.Normal);
                if (into < 0f) velocity -= c.Normal * into;
                if (c.Normal.Y > 0.7f) IsGrounded = true;
                moved = true;
                shape = Shift(shape, c.Normal * c.Depth);
            }
        }
        return moved;
    }

    private static ShapeData Shift(in ShapeData s, Vector3 by) =>
        s.Kind == ShapeKind.Box ? ShapeData.Box(s.Center + by, s.HalfExtents, s.Rotation) : ShapeData.Round(s.A + by, s.B + by, s.Radius);
}
