/*
 * Checks that CanvasControl makes its CanvasScaler match height (1) on tablets and tablet-shaped
 * windows, and width (0) otherwise. The tests set a screen size, add the component to a canvas,
 * step once and read the scaler's match value.
 */
using tavik;
using TowerRun.Engine.Testing;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Tests.Framework.Settings;

public sealed class CanvasControlTests
{
    /// <summary>
    /// For the desktop model the window's shape decides, whichever way it is turned: 1024 / 768 =
    /// 1.33 counts as a tablet, 1280 / 800 = 1.6 does not. For the other two models the name
    /// overrides the shape, even with spaces around it.
    /// </summary>
    public static TheoryData<string, int, int, float> MatchCases() => new()
    {
        // model, window width, height, width-or-height match
        { CanvasControl.DesktopModel, 540, 960, 0f },
        { CanvasControl.DesktopModel, 768, 1024, 1f },
        { CanvasControl.DesktopModel, 1280, 800, 0f },
        { CanvasControl.DesktopModel, 1024, 768, 1f },
        { "  iPad8,1 ", 1080, 1920, 1f },
        { "iPhone12,1", 768, 1024, 0f },
    };

    [Theory]
    [MemberData(nameof(MatchCases))]
    public void The_canvas_matches_height_on_tablets_and_tablet_shaped_windows(string model, int width, int height, float match)
    {
        using var test = TestApp.Start(configure: o => o.Device.Model = model);
        test.App.Device.SetScreenSize(width, height);
        var canvas = Ui.CreateCanvas("Canvas");
        canvas.SceneObject.AddComponent(new CanvasControl { canvas = canvas });
        test.Step();
        Assert.Equal(match, canvas.SceneObject.GetComponent<CanvasScaler>().MatchWidthOrHeight);
    }

    [Fact]
    public void Resizing_the_window_to_a_tablet_shape_switches_the_layout_and_back()
    {
        using var test = TestApp.Start();
        test.App.Device.SetScreenSize(540, 960);
        var canvas = Ui.CreateCanvas("Canvas");
        canvas.SceneObject.AddComponent(new CanvasControl { canvas = canvas });
        var scaler = canvas.SceneObject.GetComponent<CanvasScaler>();
        test.Step();

        // No step runs between the resize and the check, so the component has to react within
        // SetScreenSize itself.
        test.App.Device.SetScreenSize(900, 1000);
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
        test.App.Device.SetScreenSize(540, 960);
        Assert.Equal(0f, scaler.MatchWidthOrHeight);
    }
}
