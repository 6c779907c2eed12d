using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>A box that turns and scales with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full size along the object's own axes, before the object's scale.</summary>
    public Vector3 Size
    {
        get => size;
        set { size = Vector3.Abs(value); ShapeChanged(); }
    }

    internal override ShapeData ComputeShape()
    {
        var p = Object.Placement;
        var scale = Vector3.Abs(p.LossyScale);
        return ShapeData.Box(p.TransformPoint(Center), size * scale * 0.5f, p.Rotation);
    }
}

/// <summary>A sphere; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius before the object's scale.</summary>
    public float Radius
    {
        get => radius;
        set { radius = MathF.Max(0f, value); ShapeChanged(); }
    }

    internal override ShapeData ComputeShape()
    {
        var p = Object.Placement;
        var s = Vector3.Abs(p.LossyScale);
        var c = p.TransformPoint(Center);
        return ShapeData.Round(c, c, radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}

/// <summary>The axis a capsule lies along, in its object's own axes.</summary>
public enum CapsuleAxis
{
    /// <summary>Along the object's right axis.</summary>
    X,

    /// <summary>Along the object's up axis (standing).</summary>
    Y,

    /// <summary>Along the object's forward axis.</summary>
    Z,
}

/// <summary>A capsule: a cylinder with round ends; <see cref="Height"/> includes both ends.</summary>
public class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleAxis axis = CapsuleAxis.Y;

    /// <summary>Radius before the object's scale.</summary>
    public float Radius
    {
        get => radius;
        set { radius = MathF.Max(0f, value); ShapeChanged(); }
    }

    /// <summary>End-to-end height before the object's scale; never less than twice the radius in effect.</summary>
    public float Height
    {
        get => height;
        set { height = MathF.Max(0f, value); ShapeChanged(); }
    }

    /// <summary>The axis the capsule lies along.</summary>
    public CapsuleAxis Axis
    {
        get => axis;
        set { axis = value; ShapeChanged(); }
    }

    internal override ShapeData ComputeShape()
    {
        var p = Object.Placement;
        var s = Vector3.Abs(p.LossyScale);
        var (along, across, unit) = axis switch
        {
            CapsuleAxis.X => (s.X, MathF.Max(s.Y, s.Z), Vector3.UnitX),
            CapsuleAxis.Z => (s.Z, MathF.Max(s.X, s.Y), Vector3.UnitZ),
            _ => (s.Y, MathF.Max(s.X, s.Z), Vector3.UnitY),
        };
        var r = radius * across;
        var half = MathF.Max(0f, height * along * 0.5f - r);
        var c = p.TransformPoint(Center);
        var dir = Vector3.Transform(unit, p.Rotation);
        return ShapeData.Round(c - dir * half, c + dir * half, r);
    }
}
