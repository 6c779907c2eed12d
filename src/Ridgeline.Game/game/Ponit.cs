using Ridgeline.Engine;

namespace Ridgeline.Game;

/// <summary>A marker with an assigned flag, cleared when it starts.</summary>
public sealed class Ponit : Component
{
    public bool Assigned;

    protected override void OnStart() => Assigned = false;
}
