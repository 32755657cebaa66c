using TowerRun.Desktop.Rendering;

namespace TowerRun.Desktop.Tests.Rendering;

/// <summary>The step labels' outline and ink are stamped over each other with straight-alpha blending.</summary>
public class LabelStampTests
{
    static readonly Raylib_cs.Color Navy = new(40, 40, 80, 255), White = new(255, 255, 255, 255);

    // One white pixel of the given coverage, stamped tinted over a 1×1 picture of the given colour.
    [Theory]
    [InlineData(255, 0, 0, 0, 0, 40, 40, 80, 255)]            // opaque ink on a clear picture: the tint
    [InlineData(0, 10, 20, 30, 255, 10, 20, 30, 255)]         // no coverage: the picture stays
    [InlineData(128, 255, 255, 255, 255, 147, 147, 167, 255)] // half over opaque white: halfway to the tint
    [InlineData(128, 0, 0, 0, 0, 40, 40, 80, 128)]            // half on clear: the tint, half covered
    public void BlendsTheTintedInkOverThePicture(byte coverage, byte r, byte g, byte b, byte a, byte er, byte eg, byte eb, byte ea)
    {
        var picture = new byte[] { r, g, b, a };
        TextureCache.StampOver(picture, 1, 1, [255, 255, 255, coverage], 1, 1, 0, 0, Navy);
        Assert.Equal(new byte[] { er, eg, eb, ea }, picture);
    }

    [Theory]
    [InlineData(-1, -1)]
    [InlineData(2, 2)]
    [InlineData(-3, 0)]
    [InlineData(0, 5)]
    public void CutsWhatFallsOutsideThePicture(int x, int y)
    {
        const int size = 3;
        var picture = new byte[size * size * 4];
        var ink = new byte[2 * 2 * 4];
        Array.Fill(ink, (byte)255);
        TextureCache.StampOver(picture, size, size, ink, 2, 2, x, y, White);
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                bool covered = px >= x && px < x + 2 && py >= y && py < y + 2;
                Assert.Equal(covered ? 255 : 0, picture[(py * size + px) * 4 + 3]);
            }
    }
}
