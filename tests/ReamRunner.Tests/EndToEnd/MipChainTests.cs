/*
 * Checks the size and the contents of a mip chain stored as RGBA bytes in one buffer, largest
 * level first.
 */
using ReamRunner.Desktop.Rendering;

namespace ReamRunner.Tests.EndToEnd;

public class MipChainTests
{
    /// <summary>
    /// Sides halve rounding down but stay at least 1: 1×5 gives 1×2, then 1×1, so 5+2+1 texels of 4
    /// bytes.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 2, 3, (8 + 2 + 1) * 4)]
    [InlineData(3, 3, 2, (9 + 1) * 4)]
    [InlineData(1, 5, 3, (5 + 2 + 1) * 4)]
    [InlineData(256, 64, 9, (16384 + 4096 + 1024 + 256 + 64 + 16 + 4 + 2 + 1) * 4)]
    public void Levels_go_down_to_one_texel_on_the_longer_side(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        Assert.Equal(bytes, MipChain.Bytes(width, height));
    }

    [Fact]
    public void Each_level_averages_the_texels_above_it_with_rounding()
    {
        // 4×2 red ramp, green constant, blue 0/255 checker, alpha opaque.
        byte[] pixels = new byte[MipChain.Bytes(4, 2)];
        byte[] red = [0, 10, 20, 31, 40, 50, 60, 70];
        for (int i = 0; i < 8; i++)
        {
            pixels[i * 4] = red[i];
            pixels[i * 4 + 1] = 200;
            // Adding the row number shifts the second row by one, so each 2×2 block holds two 0s
            // and two 255s.
            pixels[i * 4 + 2] = (byte)((i + i / 4) % 2 == 0 ? 0 : 255);
            pixels[i * 4 + 3] = 255;
        }

        // Build fills the rest of the same buffer: level 0 keeps bytes 0 to 31, level 1 starts at
        // 32 and level 2 at 40.
        MipChain.Build(pixels, 4, 2);

        // Level 1 is 2×1: (0+10+40+50)/4 = 25, (20+31+60+70)/4 = 45.25 → 45; the checker averages to 127.5 → 128.
        Assert.Equal(new byte[] { 25, 200, 128, 255, 45, 200, 128, 255 }, pixels[32..40]);
        // Level 2 is 1×1 from level 1's two texels (the single row counts twice): (25+45+25+45+2)/4 = 35.
        Assert.Equal(new byte[] { 35, 200, 128, 255 }, pixels[40..44]);
    }
}
