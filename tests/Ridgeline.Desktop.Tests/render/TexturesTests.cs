using Ridgeline.Desktop.Render;

namespace Ridgeline.Desktop.Tests.Render;

public sealed class TexturesTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(128, 8)]
    public void A_chain_runs_down_to_one_pixel(int side, int levels) => Assert.Equal(levels, Textures.MipLevels(side));

    [Fact]
    public void Each_level_is_the_rounded_mean_of_the_blocks_above_it()
    {
        // A 4 x 4 level: a one-pixel checker of 0 and 255 in red, a ramp in green, blue 10, alpha 255.
        const int side = 4;
        var levels = Textures.MipLevels(side);
        var chain = new byte[(16 + 4 + 1) * 4];
        for (var y = 0; y < side; y++)
        for (var x = 0; x < side; x++)
        {
            var at = (y * side + x) * 4;
            chain[at] = (byte)((x + y) % 2 == 0 ? 255 : 0);
            chain[at + 1] = (byte)(y * side + x);
            chain[at + 2] = 10;
            chain[at + 3] = 255;
        }

        Textures.Downsample(chain, side, levels);

        // Level 1 (2 x 2): the checker averages to 128 (127.5 rounded up); green blocks 0,1,4,5 -> 2.5 -> 3, etc.
        var level1 = chain.AsSpan(64, 16).ToArray();
        Assert.Equal(new byte[] { 128, 3, 10, 255, 128, 5, 10, 255, 128, 11, 10, 255, 128, 13, 10, 255 }, level1);
        // Level 2 (1 x 1): the mean of level 1.
        Assert.Equal(new byte[] { 128, 8, 10, 255 }, chain.AsSpan(80, 4).ToArray());
    }
}
