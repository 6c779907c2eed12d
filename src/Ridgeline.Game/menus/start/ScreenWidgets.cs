/*
 * Makes the objects a menu screen is put together from, with every maker going through Node, which
 * creates the object under its parent and positions it. A caller starts with Screen for the root,
 * then passes that root, or any object below it, to the other makers. They return the new
 * component rather than its object, so callers can adjust it further. Nothing is kept between
 * calls.
 */
using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game;

/// <summary>The few widget makers and the palette the start-up and level selection screens share.</summary>
internal static class ScreenWidgets
{
    public static readonly Rgba Backdrop = new(14, 20, 28);
    /// <summary>
    /// This and the colours below take their values from UiStyle, so a change there reaches these
    /// screens too; Backdrop alone is set here.
    /// </summary>
    public static readonly Rgba Card = UiStyle.Card;
    public static readonly Rgba Tile = UiStyle.Tile;
    public static readonly Rgba Edge = UiStyle.Edge;
    public static readonly Rgba Gold = UiStyle.Gold;
    public static readonly Rgba Light = UiStyle.Light;
    public static readonly Rgba Muted = UiStyle.Muted;

    /// <summary>
    /// Positions are canvas coordinates, not offsets from the parent: the splash centres its title
    /// with x = 640 under a root already at 640.
    /// </summary>
    public static SceneObject Node(SceneObject? parent, World world, string name, float x, float y)
    {
        var o = new SceneObject(world, name, parent);
        o.Placement.Position = new Vector3(x, y, 0f);
        return o;
    }

    public static Panel Box(SceneObject parent, string name, float x, float y, float w, float h, Rgba color, Rgba? border = null)
    {
        var panel = Node(parent, parent.World, name, x, y).Add(new Panel { Size = new Vector2(w, h), Color = color, Roundness = 0.12f, BlocksPointer = false });
        if (border is { } b)
        {
            panel.BorderColor = b;
            panel.BorderWidth = 2f;
        }
        return panel;
    }

    /// <summary>
    /// A null colour falls back to Light, which cannot be a default parameter value because it is
    /// not a compile-time constant.
    /// </summary>
    public static Text Label(SceneObject parent, float x, float y, float w, float h, string value, float size, TextAlign align = TextAlign.Center, Rgba? color = null)
    {
        return Node(parent, parent.World, "Text", x, y).Add(new Text { Size = new Vector2(w, h), Value = value, FontSize = size, Align = align, Color = color ?? Light });
    }

    public static Image Picture(SceneObject parent, string name, float x, float y, float w, float h, Sprite sprite, Rgba color)
    {
        return Node(parent, parent.World, name, x, y).Add(new Image { Size = new Vector2(w, h), Sprite = sprite, Color = color });
    }

    public static Button Btn(SceneObject parent, string label, float x, float y, float w, float h, ButtonStyle style)
    {
        // Height picks the label size: 60 or more gives 26, while 56 gives 22.
        var button = Node(parent, parent.World, label + " Button", x, y).Add(new Button { Size = new Vector2(w, h), Label = label, LabelSize = h >= 60 ? 26f : 22f });
        return UiStyle.Paint(button, style);
    }

    /// <summary>A full-screen backdrop under a new root object.</summary>
    public static SceneObject Screen(World world, string name, Rgba color)
    {
        var root = Node(null, world, name, 640f, 360f);
        root.Add(new Panel { Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), Color = color, Roundness = 0f, BlocksPointer = false });
        return root;
    }
}
