using Ridgeline.Engine;
using Ridgeline.Game.Settings;

namespace Ridgeline.Game.Missions;

/// <summary>
/// The keyboard way to the briefing: its key (M unless the player chose another) opens and
/// closes it.
/// </summary>
internal sealed class BriefingShortcut : Component
{
    /// <summary>The briefing served.</summary>
    public MissionUI Briefing = null!;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        // The player's settings bind it when they are in the game; on its own it answers M.
        var input = World.Input;
        if (!input.HasButton(BindableAction.Briefing)) input.RegisterButton(BindableAction.Briefing).Keys.Add(Key.M);
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.GetButtonDown(BindableAction.Briefing) && Briefing.panelMission != null)
        {
            if (Briefing.panelMission.Active) Briefing.btnCloseBriefing();
            else Briefing.btnOpenBriefing();
        }
    }
}
