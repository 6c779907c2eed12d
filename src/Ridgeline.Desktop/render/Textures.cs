using Raylib_cs;
using Ridgeline.Engine;

namespace Ridgeline.Desktop.Render;

/// <summary>The generated surface textures: light greys that the view's colour tints, mipmapped so they stay calm in the distance.</summary>
internal static class Textures
{
    private const int Side = 128;

    public static unsafe Texture2D Make(SurfacePattern pattern)
    {
        // Filled straight in the image's own RGBA bytes (drawing it pixel by pixel slowed the
        // start), with the smaller levels averaged here too: the driver's own mipmap pass costs
        // a software rasteriser a shader build of its own, about 90 ms at start.
        var levels = MipLevels(Side);
        var bytes = 0;
        for (var l = 0; l < levels; l++) bytes += (Side >> l) * (Side >> l) * 4;
        var pixels = (byte*)Raylib.MemAlloc((uint)bytes);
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
                SurfacePattern.Slabs => Slabs(x, y, rng),
                SurfacePattern.Dirt => Dirt(x, y, rng),
                SurfacePattern.Asphalt => Asphalt(x, y, rng),
                _ => 1f,
            };
            var b = (byte)Math.Clamp((int)(v * 255f), 0, 255);
            var at = pixels + (y * Side + x) * 4;
            at[0] = at[1] = at[2] = b;
            at[3] = 255;
        }
        Downsample(new Span<byte>(pixels, bytes), Side, levels);
        var image = new Raylib_cs.Image
        {
            Data = pixels,
            Width = Side,
            Height = Side,
            Mipmaps = levels,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    /// <summary>Levels of a full mipmap chain of a square <paramref name="side"/> wide, down to one pixel.</summary>
    internal static int MipLevels(int side)
    {
        var levels = 1;
        while (side > 1) { side /= 2; levels++; }
        return levels;
    }

    /// <summary>
    /// Fills the levels after the first in <paramref name="chain"/> (square RGBA levels laid end
    /// to end) with the rounded mean of each 2 x 2 block of the level above.
    /// </summary>
    internal static void Downsample(Span<byte> chain, int side, int levels)
    {
        var from = 0;
        for (var l = 1; l < levels; l++)
        {
            var big = side >> (l - 1);
            var small = side >> l;
            var to = from + big * big * 4;
            for (var y = 0; y < small; y++)
            for (var x = 0; x < small; x++)
            for (var c = 0; c < 4; c++)
            {
                var a = from + ((2 * y) * big + 2 * x) * 4 + c;
                var b = a + big * 4;
                chain[to + (y * small + x) * 4 + c] = (byte)((chain[a] + chain[a + 4] + chain[b] + chain[b + 4] + 2) / 4);
            }
            from = to;
        }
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

    // Two slabs a side, each of its own faint tone, a thin joint round them, grain and soft stains over all.
    private static float Slabs(int x, int y, Random rng)
    {
        const int slab = Side / 2;
        var joint = x % slab < 2 || y % slab < 2;
        var tone = (Hash(x / slab, y / slab, 11) - 0.5f) * 0.05f;
        var stain = 0.06f * (Smooth(x, y, 32) - 0.5f) + 0.04f * (Smooth(x, y, 8) - 0.5f);
        var grain = 0.05f * ((float)rng.NextDouble() - 0.5f);
        return (joint ? 0.8f : 0.93f) + tone + stain + grain;
    }

    // Earth in soft patches, with a scatter of pebbles lighter and darker than the ground.
    private static float Dirt(int x, int y, Random rng)
    {
        var v = 0.84f + 0.16f * (Smooth(x, y, 16) - 0.5f) + 0.1f * (Smooth(x, y, 4) - 0.5f) + 0.05f * ((float)rng.NextDouble() - 0.5f);
        var pebble = Hash(x / 3, y / 3, 17);
        if (pebble > 0.97f) v += 0.12f;
        else if (pebble < 0.03f) v -= 0.14f;
        return v;
    }

    // Speckled grain, a few darker patches, no seams to show the tile.
    private static float Asphalt(int x, int y, Random rng)
    {
        var speck = (float)rng.NextDouble();
        var v = 0.86f + 0.08f * (Smooth(x, y, 32) - 0.5f) + 0.1f * (speck - 0.5f);
        if (speck > 0.985f) v += 0.1f;
        return v;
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
