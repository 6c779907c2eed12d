using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Kit.Media;

/// <summary>The HUD's icons, drawn from marks: the gun sight, health and coins.</summary>
public static class KitSprites
{
    /// <summary>A gun sight: four ticks around a dot.</summary>
    public static readonly Sprite Crosshair = new(nameof(Crosshair),
    [
        Tick(0f, -0.6f, vertical: true),
        Tick(0f, 0.6f, vertical: true),
        Tick(-0.6f, 0f, vertical: false),
        Tick(0.6f, 0f, vertical: false),
        new(MarkShape.Disc, Vector2.Zero, new Vector2(0.084f)) { MinPixels = 1.4f },
    ], shadow: true);

    /// <summary>A heart (health).</summary>
    public static readonly Sprite Heart = new(nameof(Heart),
    [
        new(MarkShape.Disc, new Vector2(-0.45f, -0.2f), new Vector2(0.5f)),
        new(MarkShape.Disc, new Vector2(0.45f, -0.2f), new Vector2(0.5f)),
        new(MarkShape.Triangle, new Vector2(-0.93f, -0.05f), default, new Vector2(0f, 0.95f), new Vector2(0.93f, -0.05f)),
    ]);

    /// <summary>A coin: a disc with a darker rim and a glint.</summary>
    public static readonly Sprite Coin = new(nameof(Coin),
    [
        new(MarkShape.Disc, Vector2.Zero, new Vector2(1f)),
        new(MarkShape.Ring, Vector2.Zero, new Vector2(0.72f, 0.84f)) { Shade = 0.7f },
        new(MarkShape.Disc, new Vector2(-0.3f, -0.3f), new Vector2(0.18f)) { Color = new Rgba(255, 255, 255, 120) },
    ]);

    // A tick 0.6 long and 0.12 thick (never under two pixels), its middle at (x, y).
    private static SpriteMark Tick(float x, float y, bool vertical) =>
        new(MarkShape.Bar, new Vector2(x, y), vertical ? new Vector2(0.12f, 0.6f) : new Vector2(0.6f, 0.12f)) { MinPixels = 2f };
}
