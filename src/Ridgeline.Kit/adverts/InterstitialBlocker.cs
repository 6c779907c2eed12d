using Ridgeline.Engine;

namespace Ridgeline.Kit.Adverts;

/// <summary>
/// Holds interstitials off while it is active: a scene where the player is in play places one,
/// and the network declines every interstitial asked for there (the briefing, say, opens at
/// once). Rewarded videos, which the player asks for, are not held.
/// </summary>
public sealed class InterstitialBlocker : Component
{
    /// <summary>Places a blocker on a root object of its own in the scene being built.</summary>
    public static InterstitialBlocker Create(World world) => new SceneObject(world, "Interstitial Blocker").Add<InterstitialBlocker>();
}
