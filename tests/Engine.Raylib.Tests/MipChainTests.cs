using Engine.RaylibBackend.Rendering;

namespace Engine.RaylibBackend.Tests;

/// <summary>The mipmaps made on the processor: the driver's chain of levels, each texel the sample at its centre of
/// the level above (the mean of the 2 × 2 under it for even sizes), channel by channel.</summary>
public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 5, 3)] // 3 × 5, 1 × 2, 1 × 1
    [InlineData(1024, 1024, 11)]
    [InlineData(500, 180, 9)] // a banner at half size: 500 × 180 … 1 × 1
    public void A_chain_goes_down_to_one_texel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        long bytes = 0;
        for (int w = width, h = height, l = 0; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) bytes += w * h * 4;
        Assert.Equal(bytes, MipChain.Bytes(width, height, 4));
    }

    public static TheoryData<int, int, int, byte[], byte[]> Chains => new()
    {
        // width, height, channels, first level, the levels below it
        // 2 × 2 RGBA: one texel, the rounded mean of each channel (alpha too, not weighted by it)
        { 2, 2, 4, [10, 0, 255, 0, 20, 0, 255, 255, 30, 0, 0, 255, 41, 3, 0, 255], [25, 1, 128, 191] },
        // 4 × 2 grey and alpha: 2 × 1, then 1 × 1 from those
        { 4, 2, 2, [0, 0, 4, 8, 100, 200, 100, 200, 0, 0, 4, 8, 100, 200, 100, 200], [2, 4, 100, 200, 51, 102] },
        // 3 × 1 grey, odd: the centre texel's own value; 3 × 3 → 1 × 1 the same
        { 3, 1, 1, [0, 90, 180], [90] },
        { 3, 3, 1, [0, 0, 0, 0, 77, 0, 0, 0, 0], [77] },
        // 5 × 2 grey: 2 × 1, each sampled between two columns of the level above
        { 5, 2, 1, [0, 40, 80, 120, 160, 0, 40, 80, 120, 160], [30, 130, 80] },
    };

    [Theory, MemberData(nameof(Chains))]
    public void Each_level_samples_the_one_above_at_its_texels_centres(int width, int height, int channels, byte[] first, byte[] below)
    {
        var chain = new byte[MipChain.Bytes(width, height, channels)];
        first.CopyTo(chain, 0);
        MipChain.Fill(chain, width, height, channels);
        Assert.Equal(first, chain[..first.Length]);
        Assert.Equal(below, chain[first.Length..]);
    }
}
