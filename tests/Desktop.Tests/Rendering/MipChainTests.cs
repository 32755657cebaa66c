using TowerRun.Desktop.Rendering;

namespace TowerRun.Desktop.Tests.Rendering;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(64, 64, 7)]
    [InlineData(80, 16, 7)]    // a track row: 80 → 40 → 20 → 10 → 5 → 2 → 1
    [InlineData(128, 48, 8)]   // a step label
    [InlineData(3, 1, 2)]
    public void HasLevelsDownToOnePixelLaidOneAfterAnother(int w, int h, int expected)
    {
        var chain = MipChain.Build(new byte[w * h * 4], w, h, 4, out int levels);
        Assert.Equal(expected, levels);
        int bytes = 0;
        for (int l = 0; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) bytes += w * h * 4;
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void EvenSizesAverageEachBlockPerChannel()
    {
        // 2 × 2, two channels: the first averages 10, 20, 30, 41 (rounded per blend), the second is constant.
        byte[] pixels = { 10, 7, 20, 7, 30, 7, 41, 7 };
        var chain = MipChain.Build(pixels, 2, 2, 2, out int levels);
        Assert.Equal(2, levels);
        Assert.Equal(pixels, chain[..8]);
        Assert.Equal(new byte[] { 26, 7 }, chain[8..]);
    }

    [Fact]
    public void OddSizesSampleBetweenTexelsAtTheNewCentres()
    {
        // 5 → 2 samples at 0.75 and 3.25 texels: a quarter of 0 with three quarters of 1, and so on.
        byte[] row = { 0, 100, 200, 40, 240 };
        var chain = MipChain.Build(row, 5, 1, 1, out _);
        Assert.Equal(new byte[] { 75, 90 }, chain[5..7]);
        Assert.Equal(83, chain[7]);   // 2 → 1: the average
    }

    [Fact]
    public void RefusesPixelsShorterThanTheSize()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2, 4, out _));
    }
}
