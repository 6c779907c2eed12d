namespace Ridgeline.Engine;

/// <summary>
/// Base of the physics shapes. The physics layer derives boxes, spheres and capsules
/// from it; the core only needs to know it exists so that trigger hooks can name it.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps instead of blocking movement and casts that skip triggers.</summary>
    public bool IsTrigger { get; set; }
}
