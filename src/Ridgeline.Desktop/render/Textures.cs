using Raylib_cs;
using Ridgeline.Engine;

namespace Ridgeline.Desktop.Render;

/// <summary>The generated surface textures: light greys that the view's colour tints, mipmapped so they stay calm in the distance.</summary>
internal static class Textures
{
    private const int Side = 128;

    public static unsafe Texture2D Make(SurfacePattern pattern)
    {
        // Filled straight in the image's own RGBA bytes: drawing it pixel by pixel slowed the start.
        var image = Raylib.GenImageColor(Side, Side, Color.White);
        var pixels = (byte*)image.Data;
        var rng = new Random(7 + (int)pattern);
        for (var y = 0; y < Side; y++)
        for (var x = 0; x < Side; x++)
        {
            var v = pattern switch
            {
                SurfacePattern.Checker => ((x / 64) + (y / 64)) % 2 == 0 ? 1f : 0.78f,
                SurfacePattern.Noise => Noise(x, y, rng),
                SurfacePattern.Brick => Brick(x, y, rng),
                SurfacePattern.Stripes => (x / 16) % 2 == 0 ? 1f : 0.8f,
                _ => 1f,
            };
            var b = (byte)Math.Clamp((int)(v * 255f), 0, 255);
            var at = pixels + (y * Side + x) * 4;
            at[0] = at[1] = at[2] = b;
            at[3] = 255;
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    // Smooth value noise over a few octaves that tiles across the texture's edges.
    private static float Noise(int x, int y, Random rng)
    {
        var v = 0f;
        var amp = 0.5f;
        for (var cell = 32; cell >= 4; cell /= 2)
        {
            v += amp * Smooth(x, y, cell);
            amp *= 0.5f;
        }
        return 0.74f + 0.26f * v + 0.04f * (float)rng.NextDouble();
    }

    private static float Smooth(int x, int y, int cell)
    {
        var cells = Side / cell;
        var cx = x / cell;
        var cy = y / cell;
        var fx = (x % cell) / (float)cell;
        var fy = (y % cell) / (float)cell;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float H(int i, int j) => Hash((i % cells + cells) % cells, (j % cells + cells) % cells, cell);
        var a = H(cx, cy) + (H(cx + 1, cy) - H(cx, cy)) * fx;
        var b = H(cx, cy + 1) + (H(cx + 1, cy + 1) - H(cx, cy + 1)) * fx;
        return a + (b - a) * fy;
    }

    private static float Hash(int i, int j, int salt)
    {
        var h = (uint)(i * 374761393 + j * 668265263 + salt * 1274126177);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xffff) / 65535f;
    }

    private static float Brick(int x, int y, Random rng)
    {
        const int h = 32, w = 64;
        var row = y / h;
        var shifted = x + (row % 2 == 0 ? 0 : w / 2);
        var mortar = y % h < 3 || shifted % w < 3;
        if (mortar) return 0.62f;
        var tone = Hash(shifted / w, row, 3) * 0.14f;
        return 0.86f + tone + 0.03f * (float)rng.NextDouble() - 0.07f;
    }
}
