using Ridgeline.Engine;

namespace Ridgeline.Kit.Npc;

/// <summary>
/// An ordered list of waypoint placements that soldiers patrol. The scene fills
/// <see cref="Waypoints"/>; left empty, the group takes its children in order when it
/// is created.
/// </summary>
public sealed class WaypointGroup : Component
{
    /// <summary>The waypoints in patrol order.</summary>
    public List<Placement> Waypoints = new();

    /// <summary>How many waypoints there are.</summary>
    public int Count => Waypoints.Count;

    /// <summary>The waypoint at a list position (from 0), or null outside the list.</summary>
    public Placement? At(int index) => index >= 0 && index < Waypoints.Count ? Waypoints[index] : null;

    /// <summary>The list position of a waypoint, -1 when it is not in the list.</summary>
    public int IndexOf(Placement? waypoint) => waypoint == null ? -1 : Waypoints.IndexOf(waypoint);

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (Waypoints.Count > 0) return;
        foreach (var child in Object.Children) Waypoints.Add(child.Placement);
    }
}
