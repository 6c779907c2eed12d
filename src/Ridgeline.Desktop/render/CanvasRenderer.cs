/*
 * Paints the game's UI with raylib each time Draw is called. Draw first copies the canvas, its
 * scale and its offset into fields that the other instance methods read, so none of them may run
 * before it. Walk then goes through the scene tree and hands each live UI component to its own
 * draw method, and the busy ring and the platform's notice follow on top. Elements are laid out in
 * canvas units and become pixels only here, while all text ends in DrawString. Wrapped text is
 * kept between frames, because measuring it word by word is costly.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Ridgeline.Engine;
using EngineImage = Ridgeline.Engine.Image;

namespace Ridgeline.Desktop.Render;

/// <summary>Draws the canvas over the 3D view in scene order, scaled to the window, then the busy indicator.</summary>
internal sealed class CanvasRenderer
{
    // Below 4 raylib picks the segments of a curve from its radius in pixels (half a pixel of
    // error): a radar dot gets a handful, a large ring a few dozen, and all stay round.
    private const int AutoSegments = 0;

    private readonly Fonts fonts;
    /// <summary>
    /// Keyed by the element itself, so an entry keeps its Text referenced until the cache is
    /// cleared.
    /// </summary>
    private readonly Dictionary<Text, WrapCache> wraps = new();
    private Canvas canvas = null!;
    /// <summary>
    /// Pixels per canvas unit, taken again from the canvas on every Draw, so a resized window takes
    /// effect on the next frame.
    /// </summary>
    private float scale;
    /// <summary>
    /// The notice and the pixel size that noticeLines was wrapped for; null at first, so the first
    /// notice is wrapped.
    /// </summary>
    private string? noticeSource;
    private float noticePixels;
    private string noticeLines = "";
    private Vector2 offset;

    public CanvasRenderer(Fonts fonts) => this.fonts = fonts;

    public void Draw(World world, double realTime)
    {
        canvas = world.Canvas;
        scale = canvas.Scale;
        offset = canvas.Offset;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i]);
        var busy = world.Platform.Busy;
        if (busy.Running) DrawBusy(busy.Style, (float)realTime);
        if (world.Platform.Notice is { Length: > 0 } notice) DrawNotice(notice);
    }

    /// <summary>
    /// Depth first, an object's own components before its children, so children paint over their
    /// parent and later siblings over earlier ones. An inactive object hides its whole subtree,
    /// whereas a component that is not live skips only itself.
    /// </summary>
    private void Walk(SceneObject obj)
    {
        if (!obj.Active) return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Panel { IsLive: true } p: DrawPanel(p); break;
                case EngineImage { IsLive: true } im: DrawImage(im); break;
                case Button { IsLive: true } b: DrawButton(b); break;
                case Text { IsLive: true } t: DrawText(t); break;
            }
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i]);
    }

    /// <summary>
    /// Canvas units to window pixels: scale first, then shift by the offset, which is already in
    /// pixels.
    /// </summary>
    private Rectangle ScreenRect(UiElement e)
    {
        var tl = e.TopLeft * scale + offset;
        return new Rectangle(tl.X, tl.Y, e.Size.X * scale, e.Size.Y * scale);
    }

    private void DrawPanel(Panel p)
    {
        var r = ScreenRect(p);
        Raylib.DrawRectangleRounded(r, p.Roundness, AutoSegments, SceneRenderer.ToColor(p.Color));
        if (p.BorderWidth > 0f)
            Raylib.DrawRectangleRoundedLinesEx(r, p.Roundness, AutoSegments, p.BorderWidth * scale, SceneRenderer.ToColor(p.BorderColor));
    }

    private void DrawButton(Button b)
    {
        var r = ScreenRect(b);
        var look = b.Look;
        var fill = b.CurrentColor;
        var lip = 4f * scale;
        // A pressed face drops 2.4 of the lip's 4 canvas units, so 1.6 of the lip still shows
        // below it. The lip itself stays put, and the outline, focus ring and label follow the
        // face.
        var sink = look == ButtonLook.Pressed ? lip * 0.6f : 0f;
        // A darker lip under the face makes it read as something to press.
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + lip, r.Width, r.Height), b.Roundness, AutoSegments, SceneRenderer.ToColor(fill.Shade(0.55f)));
        var face = new Rectangle(r.X, r.Y + sink, r.Width, r.Height);
        Raylib.DrawRectangleRounded(face, b.Roundness, AutoSegments, SceneRenderer.ToColor(fill));
        if (look == ButtonLook.Hover)
            Raylib.DrawRectangleRoundedLinesEx(face, b.Roundness, AutoSegments, 2f * scale, new Color(255, 255, 255, 150));
        if (canvas.Focused == b)
        {
            // Where the keys or the gamepad are: a gold ring just outside the face.
            var ring = 4f * scale;
            var outside = new Rectangle(face.X - ring, face.Y - ring, face.Width + 2f * ring, face.Height + 2f * ring);
            Raylib.DrawRectangleRoundedLinesEx(outside, b.Roundness, AutoSegments, 3f * scale, new Color(255, 206, 84, 235));
        }
        if (b.Label.Length == 0) return;
        var color = look == ButtonLook.Disabled ? b.LabelColor.Shade(0.6f) : b.LabelColor;
        DrawString(b.Label, b.LabelSize, new Vector2(face.X + face.Width * 0.5f, face.Y + face.Height * 0.5f), TextAlign.Center, TextAlign.Center, color, shadow: true);
    }

    private void DrawText(Text t)
    {
        if (t.Value.Length == 0) return;
        var r = ScreenRect(t);
        var value = t.Wrap ? Wrapped(t) : t.Value;
        // The anchor is the edge or centre of the box that the alignment names; DrawString applies
        // the same alignment to the measured text, so the two must agree.
        var anchor = new Vector2(
            t.Align switch { TextAlign.Start => r.X, TextAlign.End => r.X + r.Width, _ => r.X + r.Width * 0.5f },
            t.VerticalAlign switch { TextAlign.Start => r.Y, TextAlign.End => r.Y + r.Height, _ => r.Y + r.Height * 0.5f });
        DrawString(value, t.FontSize, anchor, t.Align, t.VerticalAlign, t.Color, t.Shadow);
    }

    private void DrawString(string text, float canvasSize, Vector2 anchor, TextAlign h, TextAlign v, Rgba color, bool shadow)
    {
        // Text never goes below 6 pixels, however small the window. Wrapped and DrawNotice repeat
        // this minimum, because lines broken for one size would not fit when drawn at another.
        var px = MathF.Max(6f, canvasSize * scale);
        var font = fonts.For(px);
        var spacing = px * 0.02f;
        // This is global raylib state that both measuring and drawing read, so it has to be set
        // before either. At 20 pixels it is 5.
        Raylib.SetTextLineSpacing((int)(px * 0.25f));
        var size = Raylib.MeasureTextEx(font, text, px, spacing);
        var x = h switch { TextAlign.Start => anchor.X, TextAlign.End => anchor.X - size.X, _ => anchor.X - size.X * 0.5f };
        var y = v switch { TextAlign.Start => anchor.Y, TextAlign.End => anchor.Y - size.Y, _ => anchor.Y - size.Y * 0.5f };
        // Whole pixels keep the glyphs aligned with the screen, as the font textures are filtered
        // bilinearly and would blur at fractions.
        var at = new Vector2(MathF.Round(x), MathF.Round(y));
        if (shadow)
        {
            var d = MathF.Max(1f, px * 0.06f);
            // The shadow's alpha follows the text's, so text that fades out takes its shadow
            // along.
            Raylib.DrawTextEx(font, text, at + new Vector2(d, d), px, spacing, new Color(0, 0, 0, (int)(color.A * 0.6f)));
        }
        Raylib.DrawTextEx(font, text, at, px, spacing, SceneRenderer.ToColor(color));
    }

    private string Wrapped(Text t)
    {
        var px = MathF.Max(6f, t.FontSize * scale);
        var width = t.Size.X * scale;
        // The string is compared by reference, which is cheap every frame; an equal string in a
        // new instance is only wrapped again.
        if (wraps.TryGetValue(t, out var cache) && ReferenceEquals(cache.Source, t.Value) && cache.Pixels == px && cache.Width == width)
            return cache.Result;
        var result = WrapWords(t.Value, px, width);
        wraps[t] = new WrapCache(t.Value, px, width, result);
        // Bounds the cache and lets go of elements no longer drawn. Text still on screen is
        // wrapped again when next drawn.
        if (wraps.Count > 512) wraps.Clear();
        return result;
    }

    /// <summary>
    /// Greedy wrapping: words join the line until the next would pass the width. With room for five
    /// equal letters, "aa bb cc" becomes "aa bb" and "cc". A single word wider than the box is not
    /// split and sticks out. Blank lines inside the text survive, those at its end are trimmed.
    /// </summary>
    private string WrapWords(string text, float px, float width)
    {
        var font = fonts.For(px);
        // Must equal the spacing in DrawString, or the measured widths would differ from the drawn
        // ones.
        var spacing = px * 0.02f;
        var sb = new StringBuilder();
        var line = new StringBuilder();
        foreach (var paragraph in text.Split('\n'))
        {
            line.Clear();
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, px, spacing).X > width)
                {
                    sb.Append(line).Append('\n');
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }
            sb.Append(line).Append('\n');
        }
        return sb.ToString().TrimEnd('\n');
    }

    // The platform's own message (progress that cannot be saved) on a strip over the top of everything.
    private void DrawNotice(string notice)
    {
        const float canvasSize = 20f, margin = 12f;
        var px = MathF.Max(6f, canvasSize * scale);
        var width = (Canvas.ReferenceWidth - 2 * margin) * scale;
        if (!ReferenceEquals(noticeSource, notice) || noticePixels != px)
        {
            noticeSource = notice;
            noticePixels = px;
            noticeLines = WrapWords(notice, px, width);
        }
        var lines = 1 + noticeLines.AsSpan().Count('\n');
        // Each line takes 1.25 times the text size, matching the line spacing set in DrawString,
        // plus a margin above and below: one line gives 20 * 1.25 + 24 = 49 canvas units, two give
        // 74.
        var height = (lines * canvasSize * 1.25f + 2 * margin) * scale;
        Raylib.DrawRectangleRec(new Rectangle(offset.X, offset.Y, Canvas.ReferenceWidth * scale, height), new Color(140, 20, 20, 235));
        DrawString(noticeLines, canvasSize, offset + new Vector2(margin, margin) * scale, TextAlign.Start, TextAlign.Start, new Rgba(255, 255, 255), shadow: false);
    }

    private void DrawImage(EngineImage im)
    {
        var r = ScreenRect(im);
        var c = SceneRenderer.ToColor(im.Color);
        var fill = im.FillAmount;
        if (fill <= 0f) return;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var radius = MathF.Min(r.Width, r.Height) * 0.5f;
        switch (im.Sprite.Shape)
        {
            case SpriteShape.Marks:
                DrawMarks(im.Sprite, centre, radius, im.Color);
                break;
            case SpriteShape.Circle:
                // Angles run clockwise from the right, so -90 starts at the top; a fill of 0.25
                // sweeps from the top to the right-hand side.
                if (im.FillOrigin == FillOrigin.Radial || fill >= 1f)
                    Raylib.DrawCircleSector(centre, radius, -90f, -90f + 360f * fill, AutoSegments, c);
                else
                    Raylib.DrawRectangleRec(FillRect(r, im.FillOrigin, fill), c);
                break;
            case SpriteShape.Ring:
                Raylib.DrawRing(centre, radius * 0.78f, radius, -90f, -90f + 360f * fill, AutoSegments, c);
                break;
            case SpriteShape.Gradient:
                // Fades downwards to the same colour at zero alpha, so the hue stays constant. The
                // fill amount does not shorten it.
                Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, c, new Color(c.R, c.G, c.B, (byte)0));
                break;
            case SpriteShape.Rounded:
            {
                var f = FillRect(r, im.FillOrigin, fill);
                // Slivers thinner than a pixel are skipped.
                if (f.Width >= 1f && f.Height >= 1f) Raylib.DrawRectangleRounded(f, 0.5f, AutoSegments, c);
                break;
            }
            default:
                Raylib.DrawRectangleRec(FillRect(r, im.FillOrigin, fill), c);
                break;
        }
    }

    // A picture the game drew from marks, in units of the image's half size.
    private static void DrawMarks(Sprite sprite, Vector2 centre, float radius, Rgba tint)
    {
        var shadow = new Color(0, 0, 0, 140);
        // Pass 0 draws the shadows, one pixel down and right, and pass 1 the marks. Finishing all
        // shadows first keeps one mark's shadow from falling on another mark.
        for (var pass = sprite.Shadow ? 0 : 1; pass < 2; pass++)
        {
            var at = pass == 0 ? centre + Vector2.One : centre;
            var marks = sprite.Marks;
            for (var i = 0; i < marks.Count; i++)
            {
                var m = marks[i];
                // A mark's own colour wins over the image's tint; without one it takes the tint,
                // shaded unless the shade is 1.
                var color = pass == 0 ? shadow : SceneRenderer.ToColor(m.Color ?? (m.Shade == 1f ? tint : tint.Shade(m.Shade)));
                var p = at + m.At * radius;
                switch (m.Shape)
                {
                    case MarkShape.Disc:
                        Disc(p, MathF.Max(m.MinPixels, m.Size.X * radius), color);
                        break;
                    case MarkShape.Ring:
                        Raylib.DrawRing(p, m.Size.X * radius, m.Size.Y * radius, 0f, 360f, AutoSegments, color);
                        break;
                    case MarkShape.Triangle:
                        // B and C are measured from the picture's centre, not from the first
                        // corner. Raylib expects the corners in counter-clockwise order.
                        Raylib.DrawTriangle(p, at + m.B * radius, at + m.C * radius, color);
                        break;
                    default:
                    {
                        // Only the thinner side is held to the minimum, so a fine line stays
                        // visible without growing longer. At radius 20, a mark of 0.02 by 0.5 is
                        // 0.4 by 10 pixels, and a minimum of 1 makes it 1 by 10.
                        var w = MathF.Max(m.Size.X * radius, m.Size.X <= m.Size.Y ? m.MinPixels : 0f);
                        var h = MathF.Max(m.Size.Y * radius, m.Size.Y < m.Size.X ? m.MinPixels : 0f);
                        Raylib.DrawRectangleRec(new Rectangle(p.X - w / 2, p.Y - h / 2, w, h), color);
                        break;
                    }
                }
            }
        }
    }

    private static void Disc(Vector2 centre, float radius, Color color) =>
        Raylib.DrawCircleSector(centre, radius, 0f, 360f, AutoSegments, color);

    /// <summary>
    /// From the bottom, the top edge moves: a height of 100 filled to 0.25 starts 75 down and is 25
    /// tall. Other origins, Radial included, grow from the left.
    /// </summary>
    private static Rectangle FillRect(Rectangle r, FillOrigin origin, float fill) => origin switch
    {
        FillOrigin.Bottom => new Rectangle(r.X, r.Y + r.Height * (1f - fill), r.Width, r.Height * fill),
        _ => new Rectangle(r.X, r.Y, r.Width * fill, r.Height),
    };

    private void DrawBusy(BusyStyle style, float time)
    {
        var large = style is BusyStyle.Large or BusyStyle.InversedLarge;
        var inverted = style is BusyStyle.InversedLarge or BusyStyle.InversedSmall;
        var radius = (large ? 36f : 16f) * scale;
        // The large ring sits in the middle of the canvas; the small one, 26 units in from the
        // bottom right corner with a radius of 16, leaves a margin of 10.
        var centre = large
            ? offset + new Vector2(Canvas.ReferenceWidth * 0.5f, Canvas.ReferenceHeight * 0.5f) * scale
            : offset + new Vector2(Canvas.ReferenceWidth - 26f, Canvas.ReferenceHeight - 26f) * scale;
        var ring = inverted ? new Color(30, 30, 30, 230) : new Color(255, 255, 255, 235);
        var track = inverted ? new Color(0, 0, 0, 60) : new Color(255, 255, 255, 50);
        // 300 degrees a second, one turn in 1.2 seconds. The arc covers 260 degrees, and the faint
        // track shows through the remaining 100.
        var start = time * 300f % 360f;
        Raylib.DrawRing(centre, radius * 0.72f, radius, 0f, 360f, AutoSegments, track);
        Raylib.DrawRing(centre, radius * 0.72f, radius, start, start + 260f, AutoSegments, ring);
    }

    /// <summary>
    /// Holds a wrapped result with the inputs that produced it; a change in any of them makes it
    /// stale.
    /// </summary>
    private readonly record struct WrapCache(string Source, float Pixels, float Width, string Result);
}
