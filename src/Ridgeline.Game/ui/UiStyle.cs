using Ridgeline.Engine;

namespace Ridgeline.Game.Ui;

/// <summary>How a button looks: green goes on, blue is a choice, grey goes back, gold pays, red ends.</summary>
public enum ButtonStyle
{
    /// <summary>The way forward (Play, Next, Accept).</summary>
    Primary,

    /// <summary>A choice among several.</summary>
    Neutral,

    /// <summary>Back, close, main menu.</summary>
    Quiet,

    /// <summary>Watch an advert for a reward.</summary>
    Reward,

    /// <summary>Quit.</summary>
    Danger,
}

/// <summary>The one palette and button look every screen uses, so the menus, the HUD and the start-up cards read as one game.</summary>
internal static class UiStyle
{
    public static readonly Rgba Card = new(22, 30, 42, 240);
    public static readonly Rgba Tile = new(34, 46, 62, 230);
    public static readonly Rgba Edge = new(255, 255, 255, 45);
    public static readonly Rgba Gold = new(255, 200, 70);
    public static readonly Rgba Light = new(232, 238, 244);
    public static readonly Rgba Muted = new(160, 174, 190);
    public static readonly Rgba Good = new(96, 210, 120);
    public static readonly Rgba Bad = new(236, 92, 80);

    /// <summary>Behind the level selection.</summary>
    public static readonly Rgba Backdrop = new(14, 20, 28);

    // The main menu's own shades, for cards and bars that lie over its 3D set.
    public static readonly Rgba MenuCard = new(20, 28, 40, 225);
    public static readonly Rgba MenuTile = new(34, 46, 62, 235);
    public static readonly Rgba MenuBar = new(12, 18, 26, 210);
    public static readonly Rgba MenuDim = new(6, 10, 16, 185);

    // In play the world stays in sight under the HUD and the panels.
    public static readonly Rgba PlayDim = new(6, 10, 16, 170);
    public static readonly Rgba FailDim = new(40, 6, 6, 175);
    public static readonly Rgba Hud = new(14, 20, 28, 185);
    public static readonly Rgba Health = new(88, 196, 92);

    /// <summary>Gives a button the normal, hover and pressed colours of its style and the game's rounded corners.</summary>
    public static Button Paint(Button button, ButtonStyle style)
    {
        var (normal, hover, pressed) = style switch
        {
            ButtonStyle.Primary => (new Rgba(40, 150, 84), new Rgba(56, 178, 102), new Rgba(30, 116, 64)),
            ButtonStyle.Reward => (new Rgba(206, 146, 34), new Rgba(230, 168, 52), new Rgba(164, 114, 24)),
            ButtonStyle.Quiet => (new Rgba(64, 76, 94), new Rgba(84, 98, 120), new Rgba(50, 60, 74)),
            ButtonStyle.Danger => (new Rgba(160, 58, 52), new Rgba(190, 74, 66), new Rgba(126, 44, 40)),
            _ => (new Rgba(38, 110, 190), new Rgba(58, 138, 222), new Rgba(26, 80, 146)),
        };
        button.NormalColor = normal;
        button.HoverColor = hover;
        button.PressedColor = pressed;
        button.Roundness = 0.35f;
        return button;
    }

    /// <summary>Greys a button whose action cannot be had now; unlike a disabled one it still takes the press, to say why.</summary>
    public static Button Unavailable(Button button)
    {
        button.NormalColor = new Rgba(62, 66, 72, 210);
        button.HoverColor = new Rgba(72, 76, 84, 220);
        button.PressedColor = new Rgba(52, 56, 62, 220);
        button.LabelColor = Muted;
        return button;
    }
}
