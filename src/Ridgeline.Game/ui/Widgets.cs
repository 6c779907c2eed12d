using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Ui;

/// <summary>How big a button's label is for its height.</summary>
public enum ButtonText
{
    /// <summary>The menus' steps: 20, 24 from 56 units high, 32 on the large tiles from 70.</summary>
    Menu,

    /// <summary>The start-up, level selection and play screens' steps: 22, and 26 from 60 units high.</summary>
    Screen,
}

/// <summary>
/// The widget makers every scene builds its canvas from: groups, panels, labels, pictures and
/// buttons placed by their centre in canvas units, in the look of <see cref="UiStyle"/>.
/// Text objects are named "Text" and pictures "Image" unless said otherwise.
/// </summary>
public static class Widgets
{
    /// <summary>An empty object at a canvas place, under <paramref name="parent"/> or as a new root.</summary>
    public static SceneObject Node(SceneObject? parent, World world, string name, float x, float y)
    {
        var o = new SceneObject(world, name, parent);
        o.Placement.Position = new Vector3(x, y, 0f);
        return o;
    }

    /// <summary>An empty object that groups a screen; it sits at the origin so canvas and 3D children keep their own places.</summary>
    public static SceneObject Group(SceneObject parent, string name, bool on = true)
    {
        var o = new SceneObject(parent.World, name, parent);
        if (!on) o.SetActive(false);
        return o;
    }

    /// <summary>A full-screen backdrop under a new root object.</summary>
    public static SceneObject Screen(World world, string name, Rgba color)
    {
        var root = Node(null, world, name, 640f, 360f);
        root.Add(new Panel { Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), Color = color, Roundness = 0f, BlocksPointer = false });
        return FillWindow(root);
    }

    /// <summary>A switched-off group whose child "Dim" covers the screen and holds the pointer while it shows.</summary>
    public static SceneObject Modal(SceneObject parent, string name, Rgba dim)
    {
        var o = Group(parent, name);
        var back = Node(o, parent.World, "Dim", 640f, 360f);
        back.Add(new Panel { Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), Color = dim, Modal = true, Roundness = 0f });
        FillWindow(back);
        o.SetActive(false);
        return o;
    }

    /// <summary>A switched-off object that itself covers the screen and holds the pointer while it shows.</summary>
    public static SceneObject ModalScreen(SceneObject parent, string name, Rgba dim)
    {
        var o = Node(parent, parent.World, name, 640f, 360f);
        o.Add(new Panel { Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), Color = dim, Modal = true, Roundness = 0f });
        FillWindow(o);
        o.SetActive(false);
        return o;
    }

    /// <summary>A plain panel; it lets the pointer through to what lies under it unless <paramref name="blocksPointer"/>.</summary>
    public static Panel Box(SceneObject parent, string name, float x, float y, float w, float h, Rgba color, float roundness = 0.12f, bool blocksPointer = false) =>
        Node(parent, parent.World, name, x, y).Add(new Panel { Size = new Vector2(w, h), Color = color, Roundness = roundness, BlocksPointer = blocksPointer });

    /// <summary>A panel with a thin frame (<see cref="UiStyle.Edge"/> unless given): the cards that hold a screen's content.</summary>
    public static Panel Framed(SceneObject parent, string name, float x, float y, float w, float h, Rgba color, Rgba? edge = null, float roundness = 0.08f)
    {
        var panel = Box(parent, name, x, y, w, h, color, roundness);
        panel.BorderColor = edge ?? UiStyle.Edge;
        panel.BorderWidth = 2f;
        return panel;
    }

    /// <summary>A line of text, <see cref="UiStyle.Light"/> unless given.</summary>
    public static Text Label(SceneObject parent, float x, float y, float w, float h, string value, float size, TextAlign align = TextAlign.Center, Rgba? color = null, bool wrap = false) =>
        Node(parent, parent.World, "Text", x, y).Add(new Text { Size = new Vector2(w, h), Value = value, FontSize = size, Align = align, Color = color ?? UiStyle.Light, Wrap = wrap });

    /// <summary>A sprite in a colour.</summary>
    public static Image Img(SceneObject parent, float x, float y, float w, float h, Sprite sprite, Rgba color, string name = "Image") =>
        Node(parent, parent.World, name, x, y).Add(new Image { Size = new Vector2(w, h), Sprite = sprite, Color = color });

    /// <summary>
    /// A button named "LABEL Button" unless <paramref name="name"/> is given, painted in
    /// <paramref name="style"/>; a null style keeps the engine's own look. It does nothing until bound.
    /// </summary>
    public static Button Btn(SceneObject parent, string label, float x, float y, float w, float h, ButtonStyle? style = ButtonStyle.Neutral, string? name = null, ButtonText text = ButtonText.Menu)
    {
        var size = text == ButtonText.Screen ? (h >= 60 ? 26f : 22f) : h >= 70 ? 32f : h >= 56 ? 24f : 20f;
        var button = Node(parent, parent.World, name ?? label + " Button", x, y).Add(new Button { Size = new Vector2(w, h), Label = label, LabelSize = size });
        // A screen's main action is where the keys and the gamepad start; a button repainted
        // later (a switch showing its side) keeps what it was made as.
        button.FocusFirst = style == ButtonStyle.Primary;
        return style is { } s ? UiStyle.Paint(button, s) : button;
    }

    /// <summary>Marks <paramref name="button"/> as its screen's Back or Close: Esc and the gamepad's right face button press it in the menus.</summary>
    public static Button Cancel(Button button)
    {
        button.Cancels = true;
        return button;
    }

    /// <summary>
    /// Marks <paramref name="button"/> as a card's one answer (a notice's OK, the briefing's
    /// Close): Esc presses it as a Close, and the keys start on it as the card's main action.
    /// </summary>
    public static Button Answer(Button button)
    {
        button.FocusFirst = true;
        return Cancel(button);
    }

    /// <summary>
    /// Keeps <paramref name="o"/> by a side or corner of a window wider or taller than 16:9
    /// (<paramref name="horizontal"/> -1 left, 1 right; <paramref name="vertical"/> -1 top, 1 bottom; 0 centred).
    /// </summary>
    public static SceneObject Anchor(SceneObject o, int horizontal, int vertical)
    {
        o.Add(new CanvasAnchor { Horizontal = horizontal, Vertical = vertical });
        return o;
    }

    /// <summary>Makes the panel on <paramref name="o"/> cover the whole window, whatever its shape.</summary>
    public static SceneObject FillWindow(SceneObject o)
    {
        o.Add(new CanvasAnchor { Fill = true });
        return o;
    }
}
