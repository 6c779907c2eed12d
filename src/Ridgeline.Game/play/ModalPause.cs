using Ridgeline.Engine;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Game.Play;

/// <summary>
/// Holds the match still while a panel covers the view in play: the mission briefing or an
/// advert card. Nobody shoots a player who is reading; closing the panel lets play run on.
/// The pause, settings and end-of-level panels keep their own time, so they are left alone.
/// </summary>
internal sealed class ModalPause : Component
{
    /// <summary>The briefing panel.</summary>
    public SceneObject? Briefing;

    private bool holding;

    /// <summary>True while this component holds the match still.</summary>
    public bool Holding => holding;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var covered = Briefing is { Active: true } || AdNetwork.For(World).Showing != AdCard.None;
        if (covered && !holding && Time.TimeScale > 0f && GameManager.instance is { IsCompleted: false, IsOver: false })
        {
            holding = true;
            Time.TimeScale = 0f;
        }
        else if (!covered && holding)
        {
            holding = false;
            // Only the stop this component made is undone; a pause taken meanwhile stays.
            if (Time.TimeScale == 0f && GameManager.instance is { pnPause.Active: false } or { pnPause: null }) Time.TimeScale = 1f;
        }
    }
}
