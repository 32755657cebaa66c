using TowerRun.Desktop.Hosting;
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;
using TowerRun.Engine.UI;
using TowerRun.Game.State;

namespace TowerRun.Desktop.Tests.Window;

/// <summary>
/// The window's first picture: the level's loading overlay (opaque black), shown before the game's first step; the
/// home screen then fades in from it and takes input once it is up.
/// </summary>
[Collection(nameof(GameWindow))]
public class LoadingFrameTests
{
    static readonly int[] Rows = [4, 240, 480, 720, 955];
    static readonly int[] Columns = [12, 135, 270, 405, 528];

    static float Distance((float R, float G, float B) a, (float R, float G, float B) b) =>
        MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    [SkippableFact]
    public void TheLoadingOverlayComesFirstThenTheHomeScreenFadesInAndAloneTakesInput()
    {
        string loadingPath = Path.Combine(TestApp.NewDataDirectory(), "loading.png");
        using var w = GameWindow.OpenGame(loadingShot: loadingPath);
        // The loop waits before the game's first step: the window already shows the loading frame, and nothing takes input.
        Assert.True(w.Logged(WindowHost.LoadingFrameLog));
        Assert.False(w.Logged(WindowHost.FirstFrameLog));
        Assert.Null(InputReadiness.Of(w.App).ReadyScreen);
        var overlay = GameManager.instance.loadingImg;
        Assert.True(overlay.SceneObject.ActiveInHierarchy && overlay.Color.A == 1f, "the level opens behind its opaque overlay");
        var black = (overlay.Color.R * 255f, overlay.Color.G * 255f, overlay.Color.B * 255f);
        using (var loading = new Screenshot(loadingPath))
        {
            Assert.Equal((GameWindow.Width, GameWindow.Height), (loading.Width, loading.Height));
            foreach (int y in Rows)
                foreach (int x in Columns)
                    Assert.True(Distance(loading.At(x, y, 0), black) < 2, $"the loading frame at {x},{y} is {loading.At(x, y, 0)}, not the overlay's {black}");
        }

        // The game's first frame starts the fade from that black; the home screen is seen through it, brighter each frame.
        using (var first = w.Shoot())
        {
            Assert.True(w.Logged(WindowHost.FirstFrameLog));
            Assert.Contains(Rows, y => Columns.Any(x => Distance(first.At(x, y, 0), black) >= 2));
        }
        w.StepUntilReady("1/gameView");
        Assert.False(overlay.SceneObject.ActiveInHierarchy && overlay.Color.A > 0f, "the home screen took input under its overlay");
        using var home = w.Shoot();
        Assert.Contains(Rows, y => Columns.Max(x => Distance(home.At(x, y, 0), home.At(Columns[0], y, 0))) > 40);
    }
}
