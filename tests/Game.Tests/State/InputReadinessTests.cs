/*
 * Checks the moment at which InputReadiness names a screen as ready, and that the name agrees with
 * where a press really goes. ReadyScreen is null while the overlay covers the level and then
 * becomes scene and screen, such as "1/gameView". One test presses after that moment, one before
 * it, and one passes through a scene that must not be reported.
 */
using System.Numerics;
using TowerRun.Engine.Platform;
using TowerRun.Engine.UI;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.State;

/// <summary>The game says when its screen on top takes input: a press from then on reaches it.</summary>
public sealed class InputReadinessTests
{
    static readonly Vector2 PlayField = new(540, 640);

    static string Ready(GameTestApp app) => InputReadiness.Of(app.App).ReadyScreen;

    [Fact]
    public void TheLevelIsReadyWhenItsOverlayIsGoneAndAPressThenStartsTheRun()
    {
        using var app = GameTestApp.Start(scene: null);
        app.App.Scenes.OpenNow("1");
        app.StepUntil(() => Ready(app) != null, 60, "ready");
        Assert.False(app.Manager.loadingImg.SceneObject.ActiveInHierarchy);
        Assert.Equal("1/gameView", Ready(app));
        // The line is logged once, although the screen stays ready in later frames.
        Assert.Single(app.Log, m => m.Level == LogLevel.Info && m.Text == "ready for input: 1/gameView");

        app.Test.Pointer.Press(PlayField);
        app.Step(2);
        Assert.True(app.Logged(LogLevel.Info, "第1关，开始游戏"));
    }

    [Fact]
    public void APressHeldFromTheFirstFrameIsSwallowedByTheFadingOverlay()
    {
        // Why waiting for the line matters: the press lands on the overlay, and a held button makes no second press.
        using var app = GameTestApp.Start(scene: null);
        app.App.Scenes.OpenNow("1");
        app.Step();
        Assert.Null(Ready(app));
        app.Test.Pointer.Press(PlayField);
        // The button stays down while the overlay fades. The level becomes ready, yet the run has
        // not started, as no new press arrives.
        app.StepSeconds(1f);
        Assert.Equal("1/gameView", Ready(app));
        Assert.False(app.Logged(LogLevel.Info, "开始游戏"));
    }

    [Fact]
    public void AWaypointSceneIsNeverReadyAndTheSavedLevelIsOnceItOpens()
    {
        using var app = GameTestApp.Start(scene: null);
        app.WriteSave(level: 7, total: 7);
        app.App.Scenes.OpenNow("1");
        while (app.ActiveScene == "1")
        {
            app.Step();
            // Checked after each frame, since a single check at the end would miss a short false
            // report. The step that leaves scene "1" is covered too.
            Assert.Null(Ready(app));
        }
        app.StepUntil(() => Ready(app) != null, 60, "ready");
        Assert.Equal("7/gameView", Ready(app));
        // The log is searched as well, so a report made and withdrawn within one frame would also
        // be found.
        Assert.DoesNotContain(app.Log, m => m.Text.StartsWith("ready for input: 1/", StringComparison.Ordinal));
    }
}
