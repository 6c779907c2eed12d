using Ridgeline.Engine;

namespace Ridgeline.Game.Play;

#pragma warning disable CS8981 // the game's component list fixes this lower-case name
/// <summary>A fail volume: the level is lost when the player walks or falls into its trigger.</summary>
internal sealed class gameover : Component
#pragma warning restore CS8981
{
    /// <summary>Tag of the collider that loses the level.</summary>
    public const string PlayerTag = "Player";

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Object.Tag == PlayerTag) GameManager.instance?.GameOver();
    }
}
