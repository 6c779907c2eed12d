using System.Collections;
using Ridgeline.Engine;
using Ridgeline.Game.Missions;

namespace Ridgeline.Game.Unplaced;

#pragma warning disable CS8981 // the game's component list fixes this lower-case name
/// <summary>
/// Hides a text object 0.8 seconds after it starts. Stays: the game's component list defines
/// it beside <see cref="textscript"/> for captions; no scene shows such a text yet.
/// </summary>
internal sealed class textoffscript : Component
#pragma warning restore CS8981
{
    /// <summary>Seconds before the text goes.</summary>
    public const float Delay = 0.8f;

    public SceneObject? txt;

    /// <summary>The last one created.</summary>
    public static textoffscript? instance;

    /// <inheritdoc />
    protected override void OnCreated() => instance = this;

    /// <inheritdoc />
    protected override void OnEnabled() => StartRoutine(txtoff());

    private IEnumerator txtoff()
    {
        yield return Wait.Seconds(Delay);
        txt?.SetActive(false);
    }
}
