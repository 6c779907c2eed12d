using Ridgeline.Engine;

namespace Ridgeline.Game.Unplaced;

/// <summary>
/// Turns its object at a constant rate about any of its own axes (wheels, fans, rotors); per
/// frame, not per second. Stays: the game's component list defines it for props; no level
/// has one that turns yet.
/// </summary>
internal sealed class WheelMover : Component
{
    /// <summary>Degrees turned per frame.</summary>
    public float turnSpeed = 10f;

    /// <summary>Turn about the object's own x axis.</summary>
    public bool X;

    /// <summary>Turn about the object's own y axis.</summary>
    public bool Y;

    /// <summary>Turn about the object's own z axis.</summary>
    public bool Z;

    /// <summary>Sign or factor of the turn.</summary>
    public float direction = 1f;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var step = direction * turnSpeed;
        if (X) Placement.Rotate(new System.Numerics.Vector3(step, 0f, 0f));
        if (Y) Placement.Rotate(new System.Numerics.Vector3(0f, step, 0f));
        if (Z) Placement.Rotate(new System.Numerics.Vector3(0f, 0f, step));
    }
}
