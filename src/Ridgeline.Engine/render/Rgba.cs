namespace Ridgeline.Engine;

/// <summary>A colour with 8-bit red, green, blue and alpha.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
#pragma warning disable CS1591 // plain colour names
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);
    public static readonly Rgba Red = new(220, 50, 47);
    public static readonly Rgba Green = new(76, 175, 80);
    public static readonly Rgba Blue = new(52, 120, 220);
    public static readonly Rgba Yellow = new(250, 204, 21);
    public static readonly Rgba Orange = new(245, 140, 30);
    public static readonly Rgba Grey = new(128, 128, 128);
#pragma warning restore CS1591

    /// <summary>A colour from 0xRRGGBB and an alpha.</summary>
    public static Rgba FromHex(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>The same colour with another alpha.</summary>
    public Rgba WithAlpha(byte alpha) => this with { A = alpha };

    /// <summary>Each channel times <paramref name="factor"/> (alpha kept); above 1 brightens.</summary>
    public Rgba Shade(float factor) => new(Clamp(R * factor), Clamp(G * factor), Clamp(B * factor), A);

    /// <summary>Linear blend from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(Clamp(a.R + (b.R - a.R) * t), Clamp(a.G + (b.G - a.G) * t), Clamp(a.B + (b.B - a.B) * t), Clamp(a.A + (b.A - a.A) * t));
    }

    private static byte Clamp(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
