using System.Numerics;
using TowerRun.Desktop.Rendering;

namespace TowerRun.Desktop.Tests.Rendering;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1280, 960, 370, 0, 540, 960)]    // bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]    // bars above and below
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void KeepsNineBySixteenCentred(int w, int h, int x, int y, int gw, int gh)
    {
        Assert.Equal(new Letterbox(x, y, gw, gh), Letterbox.Fit(w, h));
    }

    [Theory]
    [InlineData(370f, 0f, 0f, 960f)]          // top-left corner of the game area
    [InlineData(910f, 960f, 540f, 0f)]        // bottom-right
    [InlineData(640f, 480f, 270f, 480f)]      // centre
    [InlineData(100f, 500f, 0f, 460f)]        // on the left bar: clamped to the edge
    public void MapsWindowPointsToBottomLeftGamePixels(float wx, float wy, float gx, float gy)
    {
        var box = Letterbox.Fit(1280, 960);
        Assert.Equal(new Vector2(gx, gy), box.WindowToGame(new Vector2(wx, wy)));
        if (wx >= box.X && wx <= box.X + box.Width) Assert.Equal(new Vector2(wx, wy), box.GameToWindow(new Vector2(gx, gy)));
    }
}
