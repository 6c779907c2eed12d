using Ridgeline.Engine;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Game.Play;

/// <summary>
/// Esc and the gamepad's Start (the input's "Pause" button) do what the card on top offers:
/// resume from the pause card, go back from the settings or the key page, close an advert,
/// the briefing or a notice. Only with no card on top do they pause; on the end-of-level
/// panels they do nothing. A window that loses the focus in play opens the pause card too,
/// and the player resumes from it.
/// </summary>
internal sealed class PauseShortcut : Component
{
    /// <summary>The input button that pauses.</summary>
    public const string PauseButton = "Pause";

    public GameManager? GameManager;
    public GamePlayUiRefs? Ui;

    protected override void OnEnabled() => World.Input.FocusChanged += FocusChanged;

    protected override void OnDisabled() => World.Input.FocusChanged -= FocusChanged;

    private void FocusChanged(bool focused)
    {
        var gm = GameManager;
        if (focused || gm == null || Ui == null) return;
        if (Ui.pnGamePlay.Active && !gm.IsCompleted && !gm.IsOver) gm.btn_pause();
    }

    protected override void OnFrame()
    {
        var gm = GameManager;
        var ui = Ui;
        if (gm == null || ui == null || !World.Input.GetButtonDown(PauseButton)) return;
        // An advert is drawn over everything: Esc is its close (once that is live), never a
        // pause or a resume under it.
        if (AdNetwork.For(World).Showing != AdCard.None) World.Canvas.PressCancel();
        else if (ui.AdsNotAvailable.Active) gm.AdsNotAvai();
        else if (ui.keysPanel.Active)
        {
            // Esc while the page waits for a key keeps the old key; the page sees to that.
            if (ui.Keys.OwnsKeys) return;
            ui.keysPanel.SetActive(false);
            ui.settingPanel.SetActive(true);
        }
        else if (ui.customizationPanel.Active) gm.CustomizationSave();
        else if (ui.settingPanel.Active)
        {
            gm.SetingBack();
            gm.btn_pause();
        }
        else if (ui.pnPause.Active) gm.btn_resume();
        // Any other card (the briefing, a notice) closes by its own Close; one without (the
        // end of the level) keeps Esc. Play under a card is never paused behind it.
        else if (World.Canvas.ModalOpen) World.Canvas.PressCancel();
        else if (ui.pnGamePlay.Active && !gm.IsCompleted && !gm.IsOver) gm.btn_pause();
    }
}
