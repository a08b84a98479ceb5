using Atelier.Engine;

namespace Atelier.Desktop.Tests;

/// <summary>The mip maps made for the GPU: as many levels as GL expects, each the average of the level above.</summary>
public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 3, 2)]     // 3 → 1: odd sizes round down
    [InlineData(460, 317, 9)] // 460 230 115 57 28 14 7 3 1
    [InlineData(2048, 512, 12)]
    public void A_chain_goes_down_to_one_pixel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        var expected = 0;
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) expected += w * h;
        Assert.Equal(expected, MipChain.Build(new Color32[width * height], width, height).Length);
    }

    [Fact]
    public void Each_level_averages_the_pixels_under_it_and_a_single_row_keeps_to_its_row()
    {
        // 5 × 2: the next level is 2 × 1 (the fifth column is left out, as GL halves), then 1 × 1.
        var grey = (byte v) => new Color32(v, v, v, 255);
        Color32[] image = [grey(0), grey(100), grey(200), grey(40), grey(9), grey(20), grey(80), grey(0), grey(60), grey(9)];
        var chain = MipChain.Build(image, 5, 2);
        Assert.Equal(10 + 2 + 1, chain.Length);
        Assert.Equal(image, chain[..10]);
        Assert.Equal(grey(50), chain[10]);  // (0 + 100 + 20 + 80) / 4
        Assert.Equal(grey(75), chain[11]);  // (200 + 40 + 0 + 60) / 4
        Assert.Equal(grey(63), chain[12]);  // (50 + 75) / 2, rounded
        Assert.Equal(255, chain[12].a);
    }
}
