/*
 * Checks the mip chain that MipChain.Build packs into one array, largest level first and each
 * smaller level straight after it. One test pins the level count and total length, the other the
 * averaged texel values.
 */
using Gritline.Platform.Desktop;

namespace Gritline.Platform.Tests;

public class MipChainTests
{
    /// <summary>
    /// Each side halves, rounding down but never below 1, until the level is 1 × 1: 5 × 3 gives 15
    /// texels, then 2 × 1, then 1.
    /// </summary>
    [Theory]
    [InlineData(4, 4, new[] { 16, 4, 1 })]
    [InlineData(5, 3, new[] { 15, 2, 1 })]
    [InlineData(1, 8, new[] { 8, 4, 2, 1 })]
    [InlineData(1, 1, new[] { 1 })]
    public void A_chain_holds_every_level_in_the_sizes_the_GL_expects(int width, int height, int[] texelsPerLevel)
    {
        var top = new Color32[width * height];
        var chain = MipChain.Build(top, width, height, out int levels);
        Assert.Equal(texelsPerLevel.Length, levels);
        Assert.Equal(texelsPerLevel.Sum(), chain.Length);
    }

    [Fact]
    public void Each_texel_below_is_the_mean_of_the_four_above_and_the_top_is_kept()
    {
        var top = new[]
        {
            new Color32(0, 0, 0, 255), new Color32(255, 0, 0, 255), new Color32(10, 10, 10, 0), new Color32(30, 30, 30, 0),
            new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255), new Color32(50, 50, 50, 0), new Color32(70, 70, 70, 0),
        };
        var chain = MipChain.Build(top, 4, 2, out int levels);
        Assert.Equal(3, levels);
        Assert.Equal(top, chain[..8]);
        // Means round to nearest: 255 / 4 = 63.75 gives 64, and the last level's alpha, 255 / 2 =
        // 127.5, gives 128.
        Assert.Equal(new Color32(64, 64, 64, 255), chain[8]);
        Assert.Equal(new Color32(40, 40, 40, 0), chain[9]);
        Assert.Equal(new Color32(52, 52, 52, 128), chain[10]);
    }
}
