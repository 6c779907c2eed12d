using Ridgeline.Engine;

namespace Ridgeline.Game.Unplaced;

// Components the game defines that no scene places yet; each is kept whole, with its tests,
// for the level that puts it to use. See the first comment of each file for why it stays.

/// <summary>
/// A marker with an assigned flag, cleared when it starts. Stays: the game's component list
/// defines it beside the level counters, though nothing reads the flag yet.
/// </summary>
internal sealed class Ponit : Component
{
    public bool Assigned;

    protected override void OnStart() => Assigned = false;
}
