namespace Ridgeline.Engine;

// The world's physics, created on first use and stepped like any other system.
public sealed partial class World
{
    private PhysicsSystem? physics;

    /// <summary>Colliders, casts, rigid bodies, character controllers and trigger volumes.</summary>
    public PhysicsSystem Physics => physics ??= AddSystem(new PhysicsSystem(this));
}
