using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game;

/// <summary>The few widget makers and the palette the start-up and level selection screens share.</summary>
internal static class ScreenWidgets
{
    public static readonly Rgba Backdrop = new(14, 20, 28);
    public static readonly Rgba Card = new(22, 30, 42, 240);
    public static readonly Rgba Tile = new(34, 46, 62, 230);
    public static readonly Rgba Edge = new(255, 255, 255, 45);
    public static readonly Rgba Gold = new(255, 200, 70);
    public static readonly Rgba Light = new(232, 238, 244);
    public static readonly Rgba Muted = new(160, 174, 190);

    /// <summary>Button colours: green for going on, blue for a choice, grey for going back.</summary>
    public enum Style
    {
        Primary,
        Neutral,
        Quiet,
    }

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

    public static Text Label(SceneObject parent, float x, float y, float w, float h, string value, float size, TextAlign align = TextAlign.Center, Rgba? color = null)
    {
        return Node(parent, parent.World, "Text", x, y).Add(new Text { Size = new Vector2(w, h), Value = value, FontSize = size, Align = align, Color = color ?? Light });
    }

    public static Image Picture(SceneObject parent, string name, float x, float y, float w, float h, Sprite sprite, Rgba color)
    {
        return Node(parent, parent.World, name, x, y).Add(new Image { Size = new Vector2(w, h), Sprite = sprite, Color = color });
    }

    public static Button Btn(SceneObject parent, string label, float x, float y, float w, float h, Style style)
    {
        var (normal, hover, pressed) = style switch
        {
            Style.Primary => (new Rgba(40, 150, 84), new Rgba(56, 178, 102), new Rgba(30, 116, 64)),
            Style.Quiet => (new Rgba(64, 76, 94), new Rgba(84, 98, 120), new Rgba(50, 60, 74)),
            _ => (new Rgba(38, 110, 190), new Rgba(58, 138, 222), new Rgba(26, 80, 146)),
        };
        return Node(parent, parent.World, label + " Button", x, y).Add(new Button
        {
            Size = new Vector2(w, h), Label = label, LabelSize = h >= 60 ? 26f : 22f,
            NormalColor = normal, HoverColor = hover, PressedColor = pressed, Roundness = 0.35f,
        });
    }

    /// <summary>A full-screen backdrop under a new root object.</summary>
    public static SceneObject Screen(World world, string name, Rgba color)
    {
        var root = Node(null, world, name, 640f, 360f);
        root.Add(new Panel { Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), Color = color, Roundness = 0f, BlocksPointer = false });
        return root;
    }
}
