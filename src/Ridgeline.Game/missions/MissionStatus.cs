using System.Globalization;
using Ridgeline.Engine;

namespace Ridgeline.Game.Missions;

/// <summary>
/// The mission's own HUD lines while its level runs: the kills still needed in the sniper
/// kinds and the bomb's state with its seconds. Texts change only when their figure does.
/// </summary>
internal sealed class MissionStatus : Component
{
    /// <summary>The mission shown.</summary>
    public MissionAI Objective = null!;

    /// <summary>Box of the kill counter (sniper kinds).</summary>
    public SceneObject? KillBox;

    /// <summary>Kills still needed.</summary>
    public Text? KillText;

    /// <summary>Box of the bomb prompt (bomb kind).</summary>
    public SceneObject? BombBox;

    /// <summary>The bomb prompt.</summary>
    public Text? BombText;

    private int shownKills = int.MinValue;
    private BombState shownState = (BombState)(-1);
    private int shownSeconds = -1;

    /// <inheritdoc />
    protected override void OnStart()
    {
        var sniper = MissionKinds.IsSniper(Objective.mission);
        KillBox?.SetActive(sniper);
        BombBox?.SetActive(Objective.mission == Mission.Mission5);
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (KillText != null && MissionKinds.IsSniper(Objective.mission))
        {
            var left = Math.Max(0, Objective.EnemiesToKill);
            if (left != shownKills)
            {
                shownKills = left;
                KillText.Value = left.ToString(CultureInfo.InvariantCulture);
            }
        }
        if (BombText != null && Objective.mission == Mission.Mission5)
        {
            var state = Objective.Bomb;
            var seconds = (int)MathF.Ceiling(Objective.BombSecondsLeft);
            if (state == shownState && seconds == shownSeconds) return;
            shownState = state;
            shownSeconds = seconds;
            BombText.Value = state switch
            {
                BombState.Waiting => "Plant the bomb on the yellow spot",
                BombState.Armed => "Bomb armed - get 8 m clear!  " + seconds.ToString(CultureInfo.InvariantCulture),
                BombState.Exploded => "Boom! Stay clear...",
                _ => "",
            };
            if (state == BombState.Judged) BombBox?.SetActive(false);
        }
    }
}
