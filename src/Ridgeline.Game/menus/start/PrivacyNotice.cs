using Ridgeline.Engine;
using Ridgeline.Game.Ui;
using static Ridgeline.Game.Ui.UiStyle;
using static Ridgeline.Game.Ui.Widgets;

namespace Ridgeline.Game.Menus.Start;

/// <summary>Builds the privacy notice for the main menu: the notice panel, its two buttons and the component that shows it.</summary>
internal static class PrivacyNotice
{
    /// <summary>
    /// Builds the notice under <paramref name="parent"/> (null: a new root). Build it after
    /// the main menu's controller, so the menu starts first, and after the menu's widgets,
    /// so it draws over them.
    /// </summary>
    public static PrivacyPolicy Build(World world, SceneObject? parent)
    {
        var holder = Node(parent, world, "Privacy Policy", 640f, 360f);
        var policy = holder.Add<PrivacyPolicy>();

        var pan = Node(holder, world, "PrivacyPolicyPan", 640f, 360f);
        pan.Add(new Panel { Size = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight), Color = new Rgba(6, 10, 16, 215), Roundness = 0f, Modal = true });
        FillWindow(pan);
        Framed(pan, "Card", 640, 360, 680, 420, Card);
        Label(pan, 640, 196, 620, 50, "YOUR PRIVACY", 36f, TextAlign.Center, Gold);
        var body = Label(pan, 640, 300, 600, 130,
            "Ridgeline keeps your progress, coins and settings on this computer only. " +
            "The adverts in the game come from a local stand-in network and send nothing anywhere. " +
            "Read the policy for the details, and accept to play.",
            20f, TextAlign.Center, Light);
        body.Wrap = true;
        Btn(pan, "Read the Policy", 640, 422, 360, 56, ButtonStyle.Neutral, text: ButtonText.Screen).Bind(policy, nameof(PrivacyPolicy.btn_Policy));
        Btn(pan, "Accept", 640, 498, 360, 64, ButtonStyle.Primary, text: ButtonText.Screen).Bind(policy, nameof(PrivacyPolicy.btn_Accept));

        // Hidden until the component decides, so a player who accepted never sees it flash.
        pan.SetActive(false);
        policy.PrivacyPolicyPan = pan;
        return policy;
    }
}
