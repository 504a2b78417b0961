using Engine.Rendering;
using Xunit;

namespace Tests.Rendering;

public class MipChainTests
{
    // the upload reads level after level, each side halved (rounded down, never under 1): a chain laid
    // out otherwise shows the wrong pixels at a distance, or reads past the buffer
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 4, 3, (16 + 4 + 1) * 4)]
    [InlineData(5, 3, 3, (15 + 2 + 1) * 4)]
    [InlineData(8, 2, 4, (16 + 4 + 2 + 1) * 4)]
    public void Chain_runs_down_to_one_pixel_in_the_uploads_layout(int w, int h, int levels, int bytes)
    {
        var chain = MipChain.Build(new byte[w * h * 4], w, h, out int made);
        Assert.Equal(levels, made);
        Assert.Equal(levels, MipChain.LevelCount(w, h));
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void Each_level_averages_the_two_by_two_above_it()
    {
        // 3×2 halves to 1×1: columns 0-1 pair up, the odd column 2 is left out as the GPU leaves it
        byte[] px =
        [
            0, 0, 0, 255,   100, 0, 0, 255,   200, 40, 0, 0,
            0, 0, 0, 255,   100, 0, 0, 255,   200, 40, 0, 0,
        ];
        var chain = MipChain.Build(px, 3, 2, out int levels);
        Assert.Equal(2, levels);
        Assert.Equal(px, chain[..px.Length]);
        Assert.Equal(new byte[] { 50, 0, 0, 255 }, chain[px.Length..]);
    }
}
