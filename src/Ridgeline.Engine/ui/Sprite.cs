using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>The ways a sprite is drawn.</summary>
public enum SpriteShape
{
    /// <summary>A plain rectangle.</summary>
    Rectangle,

    /// <summary>A rectangle with round corners.</summary>
    Rounded,

    /// <summary>A filled circle.</summary>
    Circle,

    /// <summary>A ring.</summary>
    Ring,

    /// <summary>Top-to-bottom fade from the colour to transparent.</summary>
    Gradient,

    /// <summary>A picture made of <see cref="Sprite.Marks"/>, drawn whole.</summary>
    Marks,
}

/// <summary>The kinds of mark a drawn sprite is made of.</summary>
public enum MarkShape
{
    /// <summary>A filled circle: centre <see cref="SpriteMark.At"/>, radius <see cref="SpriteMark.Size"/>.X.</summary>
    Disc,

    /// <summary>A ring about <see cref="SpriteMark.At"/> from radius Size.X to Size.Y.</summary>
    Ring,

    /// <summary>A filled triangle with corners At, <see cref="SpriteMark.B"/> and <see cref="SpriteMark.C"/>.</summary>
    Triangle,

    /// <summary>A rectangle centred on At, Size wide and high.</summary>
    Bar,
}

/// <summary>
/// One mark of a drawn sprite. Positions and sizes are in half the image's smaller side, from
/// its centre (x right, y down), so the picture scales with the image.
/// </summary>
public readonly record struct SpriteMark(MarkShape Shape, Vector2 At, Vector2 Size, Vector2 B = default, Vector2 C = default)
{
    /// <summary>Brightness times the image's colour.</summary>
    public float Shade { get; init; } = 1f;

    /// <summary>A colour of its own instead of the image's.</summary>
    public Rgba? Color { get; init; }

    /// <summary>The least size in pixels of a bar's thin side or a disc's radius, so a small picture stays visible.</summary>
    public float MinPixels { get; init; }
}

/// <summary>
/// What an image shows: one of the plain shapes, or a picture drawn from marks that the game
/// defines as data (for example an icon of its own).
/// </summary>
public sealed class Sprite
{
    /// <summary>A plain rectangle.</summary>
    public static readonly Sprite Rectangle = new(SpriteShape.Rectangle, nameof(Rectangle));

    /// <summary>A rectangle with round corners.</summary>
    public static readonly Sprite Rounded = new(SpriteShape.Rounded, nameof(Rounded));

    /// <summary>A filled circle.</summary>
    public static readonly Sprite Circle = new(SpriteShape.Circle, nameof(Circle));

    /// <summary>A ring.</summary>
    public static readonly Sprite Ring = new(SpriteShape.Ring, nameof(Ring));

    /// <summary>Top-to-bottom fade from the colour to transparent.</summary>
    public static readonly Sprite Gradient = new(SpriteShape.Gradient, nameof(Gradient));

    private Sprite(SpriteShape shape, string name)
    {
        Shape = shape;
        Name = name;
        Marks = [];
    }

    /// <summary>A picture drawn from <paramref name="marks"/> in order; with <paramref name="shadow"/> a dark copy of the whole picture lies one pixel down and right beneath it.</summary>
    public Sprite(string name, IReadOnlyList<SpriteMark> marks, bool shadow = false)
    {
        if (marks.Count == 0) throw new ArgumentException($"sprite {name} has no marks", nameof(marks));
        Shape = SpriteShape.Marks;
        Name = name;
        Marks = marks;
        Shadow = shadow;
    }

    /// <summary>How it is drawn.</summary>
    public SpriteShape Shape { get; }

    /// <summary>The name tests and logs know it by.</summary>
    public string Name { get; }

    /// <summary>The marks of a drawn picture, in drawing order; empty for the plain shapes.</summary>
    public IReadOnlyList<SpriteMark> Marks { get; }

    /// <summary>Whether a dark copy lies beneath the picture, so it reads over any background.</summary>
    public bool Shadow { get; }

    /// <inheritdoc />
    public override string ToString() => Name;
}
