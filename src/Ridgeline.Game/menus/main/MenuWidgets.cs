/*
 * Builds the main menu's interface pieces in code: each builder makes a new scene object under the
 * given parent, places it, adds one engine component and hands back the object or that component
 * for further wiring. Coordinates are canvas units on a 1280 by 720 layout and give a piece's
 * centre. Modal builds on Group, and the builders share the palette fields as their colours.
 */
using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game;

/// <summary>The main menu's palette and the small builders its panels are made of.</summary>
internal static class MenuWidgets
{
    public static readonly Rgba Dim = new(6, 10, 16, 185);
    public static readonly Rgba Card = new(20, 28, 40, 225);
    public static readonly Rgba Tile = new(34, 46, 62, 235);
    public static readonly Rgba Bar = new(12, 18, 26, 210);
    public static readonly Rgba Edge = UiStyle.Edge;
    public static readonly Rgba Gold = UiStyle.Gold;
    public static readonly Rgba Light = UiStyle.Light;
    public static readonly Rgba Muted = UiStyle.Muted;
    public static readonly Rgba Good = UiStyle.Good;
    public static readonly Rgba Bad = UiStyle.Bad;

    /// <summary>An empty object that groups a screen; it sits at the origin so canvas and 3D children keep their own places.</summary>
    public static SceneObject Group(SceneObject parent, string name, bool on = true)
    {
        var o = new SceneObject(parent.World, name, parent);
        if (!on) o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Returns the group switched off, so the caller must activate it to show the dialog. The
    /// backdrop is centred at (640, 360) and covers the whole canvas; it is added first, so content
    /// parented to the result comes after it.
    /// </summary>
    public static SceneObject Modal(SceneObject parent, string name, Rgba dim)
    {
        var o = Group(parent, name);
        var back = new SceneObject(parent.World, "Dim", o);
        back.Placement.Position = new Vector3(640, 360, 0);
        back.Add(new Panel { Size = new Vector2(1280, 720), Color = dim, Modal = true, Roundness = 0f });
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// The panel lets the pointer through, so a box can sit behind or around buttons. A border also
    /// lowers the roundness from 0.12 to 0.08.
    /// </summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h, Rgba color, bool border = false)
    {
        var o = new SceneObject(parent.World, name, parent);
        o.Placement.Position = new Vector3(x, y, 0);
        var p = o.Add(new Panel { Size = new Vector2(w, h), Color = color, Roundness = 0.12f, BlocksPointer = false });
        if (border)
        {
            p.BorderColor = Edge;
            p.BorderWidth = 2f;
            p.Roundness = 0.08f;
        }
        return o;
    }

    /// <summary>
    /// A null colour means Light, because a static readonly field cannot be a default argument.
    /// </summary>
    public static Text Label(SceneObject parent, float x, float y, float w, float h, string value, float size, TextAlign align = TextAlign.Center, Rgba? color = null, bool wrap = false)
    {
        var o = new SceneObject(parent.World, "Text", parent);
        o.Placement.Position = new Vector3(x, y, 0);
        return o.Add(new Text { Size = new Vector2(w, h), Value = value, FontSize = size, Align = align, Color = color ?? Light, Wrap = wrap });
    }

    public static Image Img(SceneObject parent, float x, float y, float w, float h, Sprite sprite, Rgba color)
    {
        var o = new SceneObject(parent.World, "Image", parent);
        o.Placement.Position = new Vector3(x, y, 0);
        return o.Add(new Image { Size = new Vector2(w, h), Sprite = sprite, Color = color });
    }

    public static Button Btn(SceneObject parent, string label, float x, float y, float w, float h, ButtonStyle style = ButtonStyle.Neutral, string? name = null)
    {
        // The concatenation binds tighter than ??, so "Play" without a name becomes "Play Button",
        // while a given name is used unchanged.
        var o = new SceneObject(parent.World, name ?? label + " Button", parent);
        o.Placement.Position = new Vector3(x, y, 0);
        // Label size follows height: 70 or more gives 32, 56 up to 70 gives 24, anything lower 20;
        // a 64-high button gets 24.
        return UiStyle.Paint(o.Add(new Button { Size = new Vector2(w, h), Label = label, LabelSize = h >= 70 ? 32f : h >= 56 ? 24f : 20f }), style);
    }
}
