using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>Where a cast met a collider.</summary>
public readonly struct RaycastHit
{
    /// <summary>Creates a hit record.</summary>
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>The point on the collider's surface.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at <see cref="Point"/>, facing the caster.</summary>
    public Vector3 Normal { get; }

    /// <summary>How far along the cast the hit lies (for a sphere cast, how far the sphere's centre travelled).</summary>
    public float Distance { get; }

    /// <summary>The collider that was hit.</summary>
    public Collider Collider { get; }

    /// <summary>The object the hit collider is on.</summary>
    public SceneObject Object => Collider.Object;

    /// <summary>The placement of the hit object.</summary>
    public Placement Placement => Collider.Object.Placement;
}

/// <summary>Which sides a character controller touched during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    /// <summary>Touched nothing.</summary>
    None = 0,

    /// <summary>Touched a wall or a slope too steep to stand on.</summary>
    Sides = 1,

    /// <summary>Touched something overhead.</summary>
    Above = 2,

    /// <summary>Stood on ground it can walk on.</summary>
    Below = 4,
}

/// <summary>Layer masks: bit n stands for layer n.</summary>
public static class Layers
{
    /// <summary>Every layer.</summary>
    public const int All = ~0;

    /// <summary>No layer.</summary>
    public const int None = 0;

    /// <summary>The mask of one layer (0 to 31).</summary>
    public static int Mask(int layer) => layer is >= 0 and <= 31 ? 1 << layer : 0;

    /// <summary>The mask of several layers; numbers outside 0 to 31 are left out. A release build allocates nothing here, but a mask is best worked out once.</summary>
    public static int Mask(params ReadOnlySpan<int> layers)
    {
        var mask = 0;
        foreach (var l in layers) mask |= Mask(l);
        return mask;
    }

    /// <summary>True when the mask holds the layer.</summary>
    public static bool Contains(int mask, int layer) => (mask & Mask(layer)) != 0;
}
