using Ridgeline.Engine;

namespace Ridgeline.Game;

/// <summary>
/// The privacy notice over the main menu: shown, with the menu's 3D view off, until the
/// player accepts it once on this device. The main menu must start before it.
/// </summary>
public sealed class PrivacyPolicy : Component
{
    /// <summary>Where the privacy-policy document is published.</summary>
    public const string DefaultPolicyLink = "https://ridgeline.example/privacy";

    /// <summary>The notice panel.</summary>
    public SceneObject? PrivacyPolicyPan;

    /// <summary>Address of the privacy-policy document (a setting).</summary>
    public string PolicyLink = DefaultPolicyLink;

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

    /// <summary>The policy button: opens the document; the notice stays.</summary>
    public void btn_Policy() => World.Platform.OpenLink(PolicyLink);
}
