using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// An upright capsule that moves only when told to, by <see cref="Move"/>: it slides along
/// whatever it meets, climbs steps up to <see cref="StepOffset"/>, cannot walk up slopes
/// steeper than <see cref="SlopeLimit"/>, and knows whether it stands on the ground. It is
/// a capsule collider itself, so casts hit it and triggers notice it. Gravity is the
/// caller's business: add it to the motion each step.
/// </summary>
public sealed class CharacterController : CapsuleCollider
{
    private const int MaxSubsteps = 32;
    private const int ResolveIterations = 4;

    private readonly List<PhysicsSystem.Contact> contacts = new();
    private bool controllerRegistered;
    private float cosSlope = MathF.Cos(45f * MathF.PI / 180f);
    private float slopeLimit = 45f;

    /// <summary>Highest step, in units, that the controller climbs while walking.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Steepest slope in degrees that the controller can walk up and stand on.</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set
        {
            slopeLimit = Math.Clamp(value, 0f, 90f);
            cosSlope = MathF.Cos(slopeLimit * MathF.PI / 180f);
        }
    }

    /// <summary>Contacts closer than this count as touching, so standing still on the ground still reads as grounded.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>True when the last move ended on walkable ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The distance actually covered by the last move, divided by the frame or step time it was made in.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units, not per second), sliding along walls
    /// and floors and stepping up low steps. Colliders switched off against this controller
    /// are passed through; triggers never block. Returns what it touched.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) motion = Vector3.Zero;
        var physics = World.Physics;
        physics.Sync();
        var start = Placement.Position;
        var flags = MoveCore(physics, start, motion, out var end);
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        var hLen = horizontal.Length();
        if ((flags & CollisionFlags.Sides) != 0 && StepOffset > 0f && hLen > 1e-5f)
        {
            // Blocked sideways: try the same walk lifted by the step offset, then set back down.
            var dir = horizontal / hLen;
            var plainProgress = Vector3.Dot(end - start, dir);
            var upFlags = MoveCore(physics, start, new Vector3(0f, StepOffset + SkinWidth, 0f), out var lifted);
            if ((upFlags & CollisionFlags.Above) == 0)
            {
                var acrossFlags = MoveCore(physics, lifted, horizontal, out var across);
                var drop = MathF.Min(motion.Y, 0f) - StepOffset - SkinWidth * 2f;
                var downFlags = MoveCore(physics, across, new Vector3(0f, drop, 0f), out var landed);
                var stepProgress = Vector3.Dot(landed - start, dir);
                if ((downFlags & CollisionFlags.Below) != 0 && stepProgress > plainProgress + 1e-3f &&
                    landed.Y - start.Y <= StepOffset + SkinWidth * 2f)
                {
                    end = landed;
                    flags = (acrossFlags & ~CollisionFlags.Below) | downFlags;
                }
            }
        }
        Placement.Position = end;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        var dt = Time.FrameTime > 0f ? Time.FrameTime : Time.FixedStep;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>Joins the physics index and the trigger tests.</summary>
    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (controllerRegistered) return;
        controllerRegistered = true;
        World.Physics.AddController(this);
    }

    /// <summary>Leaves the physics index and the trigger tests.</summary>
    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (!controllerRegistered) return;
        controllerRegistered = false;
        World.Physics.RemoveController(this);
    }

    /// <summary>A copy joins on its own.</summary>
    protected override void OnCopied()
    {
        base.OnCopied();
        controllerRegistered = false;
    }

    // Moves in short pieces so that nothing thinner than the capsule is skipped, pushing out
    // of contacts after each piece.
    private CollisionFlags MoveCore(PhysicsSystem physics, Vector3 from, Vector3 motion, out Vector3 pos)
    {
        var flags = CollisionFlags.None;
        var template = ComputeShape();
        var offset = template.Center - Placement.Position;
        var r = MathF.Max(template.Radius, 0.01f);
        var steps = Math.Clamp((int)MathF.Ceiling(motion.Length() / (r * 0.5f)), 1, MaxSubsteps);
        var piece = motion / steps;
        pos = from;
        for (var s = 0; s < steps; s++)
        {
            pos += piece;
            for (var i = 0; i < ResolveIterations; i++)
                if (!Resolve(physics, template, pos + offset, ref pos, ref flags)) break;
        }
        return flags;
    }

    private bool Resolve(PhysicsSystem physics, in ShapeData template, Vector3 center, ref Vector3 pos, ref CollisionFlags flags)
    {
        var shift = center - template.Center;
        var shape = ShapeData.Round(template.A + shift, template.B + shift, template.Radius);
        physics.GatherContacts(shape, Object, this, SkinWidth, false, contacts);
        var moved = false;
        // An edge that low under the round bottom is a step to ride up, not a wall.
        var stepNormal = 1f - StepOffset / MathF.Max(template.Radius, 0.01f);
        foreach (var c in contacts)
        {
            var n = c.Normal;
            var step = c.Rounded && n.Y > 0f && n.Y >= stepNormal;
            if (n.Y >= cosSlope || step) flags |= CollisionFlags.Below;
            else if (n.Y < -0.7f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;
            if (c.Depth <= 0f) continue;
            var push = n * c.Depth;
            if (n.Y > 0f && n.Y < cosSlope && !step)
            {
                // Too steep to stand on: push straight out sideways so walking never climbs it.
                var flat = new Vector3(n.X, 0f, n.Z);
                var len = flat.Length();
                if (len > 1e-4f) push = flat / len * (c.Depth / len);
            }
            pos += push;
            shape = ShapeData.Round(shape.A + push, shape.B + push, shape.Radius);
            moved = true;
        }
        return moved;
    }
}
