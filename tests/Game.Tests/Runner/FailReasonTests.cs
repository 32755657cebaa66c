/*
 * Fails a run in each of several ways and reads the texts on the failed screen. Each row of
 * WaysToFail builds one obstacle near distance 8; the run is started with a tap and stepped until
 * the controller stops, then until the screen opens. A run ended without any contact checks the
 * fallback text.
 */
using TowerRun.Engine.Core;
using TowerRun.Game.Content;

namespace TowerRun.Game.Tests.Runner;

public class FailReasonTests
{
    /// <summary>
    /// Places one piece by itself. The level serves only to give the layout a straight long enough
    /// to position the piece on; no floor is built from it.
    /// </summary>
    static void Lay(Transform track, Piece piece)
    {
        var level = new LevelFile { track = { TrackSegment.Run(400f) }, pieces = { piece } };
        PieceBuilder.Build(track, new TrackLayout(level), piece);
    }

    /// <summary>
    /// Each row holds a name, the cubes beyond the first, the obstacle and the expected text. A
    /// wall needs one cube more than its height: height 5 with 2 extra cubes reads "needed 6, had
    /// 3". Height 1 uses the singular "cube".
    /// </summary>
    public static TheoryData<string, int, Action<Transform>, string> WaysToFail => new()
    {
        { "wall too high", 0, t => RunnerScene.Wall(t, 8f, 4), "The wall was 4 cubes high \u2014\nyou needed 5, you had 1" },
        { "wall too high for three", 2, t => RunnerScene.Wall(t, 8f, 5), "The wall was 5 cubes high \u2014\nyou needed 6, you had 3" },
        { "wall as high as the tower", 1, t => RunnerScene.Wall(t, 8f, 2), "The wall was 2 cubes high \u2014\nyou needed 3, you had 2" },
        { "wall one cube high", 0, t => RunnerScene.Wall(t, 8f, 1), "The wall was 1 cube high \u2014\nyou needed 2, you had 1" },
        { "gap", 0, t => RunnerScene.FloorWithGap(t, 8f, 3f), "Fell into a gap" },
        { "spinner", 0, t => Lay(t, new Piece { kind = PieceKind.Spinner, distance = 8f, length = 4f, speed = 3f }), "Knocked off by the spinner" },
        { "slider", 0, t => Lay(t, new Piece { kind = PieceKind.Slider, distance = 8f, num = 3, speed = 0.01f }), "Knocked off by the slider" },
    };

    // The failed screen says what ended the run, from what the rules saw, and how far it got; it opens within 1.2 s
    // of the hit that failed it.
    [Theory]
    [MemberData(nameof(WaysToFail))]
    public void TheFailedScreenSaysWhyAndHowFarSoonAfterTheHit(string way, int extraCubes, Action<Transform> track, string why)
    {
        bool gap = way == "gap";
        // The gap brings its own floor, and a second one would cover it; the other obstacles need
        // one laid under them.
        using var s = RunnerScene.Start(t => { if (gap) track(t); else { TrackPieces.Floor(t, -10f, 400f); track(t); } },
            beforeStart: p => p.SetInt(PrefKeys.cubeNum, extraCubes), floor: false);
        s.Tap();
        s.StepUntil(() => s.Controller.state == GameState.Stop, 240, way);
        // StepUntil returns the frames it took, and at 60 frames a second dividing by 60 gives
        // seconds.
        int frames = s.StepUntil(() => s.Manager.overView.ActiveSelf, 240, "failed screen");
        Assert.InRange(frames / 60f, 0f, 1.2f);

        var view = s.Manager.overView.GetComponent<OverView>();
        Assert.Equal(why, view.reason.Value);
        Assert.Matches(@"^\d+ % of the way$", view.progress.Value);
    }

    [Fact]
    public void AFailureWithoutARecordedReasonKeepsTheEncouragement()
    {
        using var s = RunnerScene.Start();
        s.Tap();
        // Ending the run directly skips the contacts that record a reason, so the progress line
        // stays empty too.
        s.Controller.GameOver();
        s.StepUntil(() => s.Manager.overView.ActiveSelf, 120, "failed screen");
        var view = s.Manager.overView.GetComponent<OverView>();
        Assert.Equal("So close! Try once more.", view.reason.Value);
        Assert.Equal("", view.progress.Value);
    }
}
