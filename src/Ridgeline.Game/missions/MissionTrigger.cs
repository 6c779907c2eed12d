using Ridgeline.Engine;

namespace Ridgeline.Game.Missions;

/// <summary>
/// An objective volume: reaching it is the mission's objective event. It answers the player
/// (by tag) walking in, or a watched object (the mission car) whose centre comes inside the box.
/// </summary>
internal sealed class MissionTrigger : Component
{
    /// <summary>The mission told.</summary>
    public MissionAI? Mission;

    /// <summary>Tag of the bodies that count when they enter; empty for none.</summary>
    public string Tag = MissionAI.PlayerTag;

    /// <summary>An object that counts when its position comes inside the box (the car); null for none.</summary>
    public SceneObject? Watched;

    /// <summary>The volume; found on this object when not set.</summary>
    public BoxCollider? Box;

    private bool watchedInside;

    /// <inheritdoc />
    protected override void OnCreated() => Box ??= Get<BoxCollider>();

    /// <inheritdoc />
    protected override void OnTriggerEntered(Collider other)
    {
        if (Tag.Length > 0 && other.Object.Tag == Tag) Mission?.MissionDone();
    }

    // The car is moved by its own code, not by a body, so the volume looks for it itself.
    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (Watched == null || Box == null || !Watched.Active) return;
        var local = Placement.InverseTransformPoint(Watched.Placement.Position) - Box.Center;
        var half = Box.Size * 0.5f;
        var inside = MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y + 1f && MathF.Abs(local.Z) <= half.Z;
        if (inside && !watchedInside) Mission?.MissionDone();
        watchedInside = inside;
    }
}
