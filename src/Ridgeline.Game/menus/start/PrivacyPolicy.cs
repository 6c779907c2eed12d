using Ridgeline.Engine;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Menus.Main;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Menus.Start;

/// <summary>
/// The privacy notice over the main menu: shown, with the menu's 3D view off, until the
/// player accepts it once on this device. The main menu must start before it.
/// </summary>
internal sealed class PrivacyPolicy : Component
{
    /// <summary>The notice panel.</summary>
    public SceneObject? PrivacyPolicyPan;

    /// <summary>Address of the privacy-policy document (a setting; empty when not set).</summary>
    public string PolicyLink = "";

    /// <summary>Where the policy button says the document is not available.</summary>
    public ShortNotice? Notice;

    /// <inheritdoc />
    protected override void OnStart()
    {
        var accepted = World.Store.GetInt(GameKeys.Accept) == 1;
        MenuBridge.Set3DView(World, accepted);
        PrivacyPolicyPan?.SetActive(!accepted);
    }

    /// <summary>The Accept button: remembered for good, and the menu shows.</summary>
    public void btn_Accept()
    {
        World.Store.SetInt(GameKeys.Accept, 1);
        PrivacyPolicyPan?.SetActive(false);
        MenuBridge.Set3DView(World, true);
    }

    /// <summary>The policy button: opens the document, or says it is not available; the notice stays.</summary>
    public void btn_Policy() => LinkSettings.Open(World, PolicyLink, Notice);
}
