using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// Base of the canvas widgets. The object's world position (x, y) is the widget's centre
/// in canvas units; <see cref="Size"/> is its width and height. Widgets draw in scene
/// order: a child over its parent, a later sibling over an earlier one.
/// </summary>
public abstract class UiElement : Component
{
    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size { get; set; } = new(100f, 40f);

    /// <summary>Whether the widget catches the pointer (blocks clicks on what lies behind it).</summary>
    public virtual bool TakesPointer => false;

    /// <summary>The centre in canvas units.</summary>
    public Vector2 Center
    {
        get
        {
            var p = Placement.Position;
            return new Vector2(p.X, p.Y);
        }
        set => Placement.Position = new Vector3(value.X, value.Y, Placement.Position.Z);
    }

    /// <summary>The top-left corner in canvas units.</summary>
    public Vector2 TopLeft => Center - Size * 0.5f;

    /// <summary>Whether a canvas point lies on the widget.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        var half = Size * 0.5f;
        var c = Center;
        return canvasPoint.X >= c.X - half.X && canvasPoint.X <= c.X + half.X &&
               canvasPoint.Y >= c.Y - half.Y && canvasPoint.Y <= c.Y + half.Y;
    }

    /// <summary>Puts the widget at a centre with a size, in canvas units.</summary>
    public void Place(float centerX, float centerY, float width, float height)
    {
        Center = new Vector2(centerX, centerY);
        Size = new Vector2(width, height);
    }
}

/// <summary>A filled rectangle behind other widgets, optionally rounded and outlined.</summary>
public sealed class Panel : UiElement
{
    /// <summary>Fill colour.</summary>
    public Rgba Color { get; set; } = new(20, 26, 34, 220);

    /// <summary>Outline colour (drawn when <see cref="BorderWidth"/> is above 0).</summary>
    public Rgba BorderColor { get; set; } = new(255, 255, 255, 60);

    /// <summary>Outline width in canvas units.</summary>
    public float BorderWidth { get; set; }

    /// <summary>Corner roundness, 0 square to 1 fully round.</summary>
    public float Roundness { get; set; } = 0.15f;

    /// <summary>A modal panel gives the cursor back to the player while it shows.</summary>
    public bool Modal { get; set; }

    /// <summary>Whether the panel swallows clicks aimed at what lies behind it.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <inheritdoc />
    public override bool TakesPointer => BlocksPointer;

    // The canvas keeps the panels that show, so asking whether a modal shows walks only them.
    /// <inheritdoc />
    protected override void OnEnabled() => World.Canvas.livePanels.Add(this);

    /// <inheritdoc />
    protected override void OnDisabled() => World.Canvas.livePanels.Remove(this);
}

/// <summary>How text lines up inside its box.</summary>
public enum TextAlign
{
    /// <summary>Against the left (or top) edge.</summary>
    Start,

    /// <summary>Centred.</summary>
    Center,

    /// <summary>Against the right (or bottom) edge.</summary>
    End,
}

/// <summary>A text in its box: size, colour, alignment and wrapping.</summary>
public sealed class Text : UiElement, ITextView
{
    /// <summary>The text shown.</summary>
    public string Value { get; set; } = "";

    /// <inheritdoc />
    string ITextView.Text => Value;

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>Text colour.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Horizontal alignment.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Vertical alignment.</summary>
    public TextAlign VerticalAlign { get; set; } = TextAlign.Center;

    /// <summary>Whether long lines break at spaces to fit the box width.</summary>
    public bool Wrap { get; set; }

    /// <summary>A dark drop shadow, so text reads over the 3D view.</summary>
    public bool Shadow { get; set; } = true;

    /// <inheritdoc />
    public override string ToString() => Value;
}

/// <summary>Where a partly filled image fills from.</summary>
public enum FillOrigin
{
    /// <summary>From the left edge rightwards.</summary>
    Left,

    /// <summary>From the bottom edge upwards.</summary>
    Bottom,

    /// <summary>Clockwise from the top, as a pie.</summary>
    Radial,
}

/// <summary>A coloured generated sprite; <see cref="FillAmount"/> below 1 draws a part of a plain shape (bars, timers).</summary>
public sealed class Image : UiElement
{
    /// <summary>Tint.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>The sprite drawn.</summary>
    public Sprite Sprite { get; set; } = Sprite.Rectangle;

    /// <summary>How much of the sprite shows, 0 to 1.</summary>
    public float FillAmount
    {
        get => fill;
        set => fill = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where the fill starts.</summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Whether it catches the pointer.</summary>
    public bool BlocksPointer { get; set; }

    /// <inheritdoc />
    public override bool TakesPointer => BlocksPointer;

    private float fill = 1f;
}
