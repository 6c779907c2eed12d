using Ridgeline.Engine;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Game.Missions;

/// <summary>The level's briefing: its text, and the panel the player opens and closes.</summary>
internal sealed class MissionUI : Component
{
    public Text? txtMission;
    public SceneObject? panelMission;
    public string[] missions = [];

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (txtMission == null) return;
        var index = Preferences.Instance.Level - 1;
        if (index >= 0 && index < missions.Length)
        {
            txtMission.Value = missions[index];
        }
        else
        {
            // A stored level outside the briefings: say so instead of failing the scene.
            Log($"No briefing for level {index + 1}");
            txtMission.Value = "";
        }
    }

    /// <summary>Opens the briefing, after asking for an interstitial; the panel opens whether or not one shows.</summary>
    public void btnOpenBriefing()
    {
        AdNetwork.For(World).ShowInterstitial();
        panelMission?.SetActive(true);
    }

    /// <summary>Closes the briefing.</summary>
    public void btnCloseBriefing() => panelMission?.SetActive(false);
}
