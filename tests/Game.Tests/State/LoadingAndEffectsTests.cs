/*
 * Runs the game headless and checks what the player sees move: the loading overlay's fades, the
 * counting gold label, the score pop-up and the offline reward text. Each test starts its own app
 * into the shared field, reaches the scene's objects through the manager, and steps frame by frame
 * while sampling a value. The samples are then compared with exact counts or bounds, so changes to
 * durations, step sizes or frame rate show up here. Saves and preferences are written before the
 * scene opens, because opening it is what reads them.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.State;

public sealed class LoadingAndEffectsTests : IDisposable
{
    GameTestApp app;

    public void Dispose() => app.Dispose();

    GameManager M => app.Manager;
    /// <summary>
    /// Looked up again on each read, so a test that crosses a scene change keeps the image in a
    /// local instead.
    /// </summary>
    Image Overlay => M.loadingImg;

    [Fact]
    public void SavedLevelFadesTheOverlayOutOverAFifthOfASecondThenHidesIt()
    {
        app = GameTestApp.Start(scene: null);
        app.App.Scenes.OpenNow("1");
        app.Step();
        Assert.True(Overlay.SceneObject.ActiveSelf);
        Assert.InRange(Overlay.Alpha, 0.5f, 0.99f); // black, one frame into the fade
        Assert.Equal((0f, 0f, 0f), (Overlay.Color.R, Overlay.Color.G, Overlay.Color.B));

        var alphas = new List<float>();
        // The cap of 60 samples ends the loop if the overlay stays active, and the count below
        // then fails the test instead of hanging it.
        while (Overlay.SceneObject.ActiveSelf && alphas.Count < 60)
        {
            alphas.Add(Overlay.Alpha);
            app.Step();
        }

        Assert.Equal(12, 1 + alphas.Count); // 0.2 s at 60 frames a second, the first frame included
        for (int i = 1; i < alphas.Count; i++) Assert.True(alphas[i] < alphas[i - 1]);
        Assert.Equal(0f, Overlay.Alpha, 3);
    }

    [Fact]
    public void WaypointSceneKeepsTheOverlayBlackAndSwitchesWithoutAFade()
    {
        app = GameTestApp.Start(scene: null);
        // The save must be on disk before scene 1 opens, since its level sends the player on to
        // scene 7.
        app.WriteSave(level: 7, total: 7);
        // No frame is stepped after opening, so the first pass of the loop checks the overlay
        // before any update has run.
        app.App.Scenes.OpenNow("1");
        var overlay = Overlay;

        int frames = 0;
        while (app.ActiveScene == "1")
        {
            Assert.Equal(1f, overlay.Alpha);
            Assert.True(overlay.SceneObject.ActiveSelf);
            app.Step();
            Assert.True(++frames < 30, "scene 7 did not open");
        }
        Assert.Equal("7", app.ActiveScene);
    }

    [Fact]
    public void LiveLevelFadesTheOverlayInWithTheLoadBeforeTheSwitch()
    {
        app = GameTestApp.Start();
        app.Step(30); // the opening fade is over
        Assert.False(Overlay.SceneObject.ActiveSelf);
        var overlay = Overlay;

        M.Skip();
        var alphas = new List<float>();
        while (app.ActiveScene == "1")
        {
            Assert.True(overlay.SceneObject.ActiveSelf);
            alphas.Add(overlay.Alpha);
            app.Step();
            Assert.True(alphas.Count < 60, "scene 2 did not open");
        }

        Assert.Equal("2", app.ActiveScene);
        // From 0, up by a tenth at most per frame, and fully black before the next level shows.
        Assert.Equal(0f, alphas[0]);
        // A rise of 0 is allowed because the fade follows the load, which may stand still for a
        // frame; the extra 0.0001 absorbs float rounding.
        for (int i = 1; i < alphas.Count; i++) Assert.InRange(alphas[i] - alphas[i - 1], 0f, 0.1001f);
        Assert.Equal(1f, alphas[^1], 4);
        // Going from 0 to 1 by at most a tenth takes ten rises, hence at least eleven samples.
        Assert.True(alphas.Count >= 11);
    }

    [Fact]
    public void ChangeNumberWaitsAFifthOfASecondThenCountsByTenAFrameAndEndsOnTheTotal()
    {
        app = GameTestApp.Start();
        var label = Ui.Create("label", M.gameView.Transform).AddText("start", 40, Color.White);

        M.GoldChange(label, 0, 25);
        var shown = new List<string>();
        for (int frame = 0; frame < 20; frame++)
        {
            app.Step();
            shown.Add(label.Value);
        }

        // Eleven frames leave the text alone and the twelfth, 0.2 s at 60 frames a second, writes
        // the start value. After 20 the next step would be 30, so it is cut to the total of 25 and
        // stays there.
        Assert.Equal(["start", "start", "start", "start", "start", "start", "start", "start", "start", "start", "start",
            "0", "10", "20", "25", "25", "25", "25", "25", "25"], shown);
    }

    /// <summary>
    /// An amount of 0 shows just the start value, 30 from 7 lands exactly on 37, and 3 from 5 is
    /// less than one step of ten, so it goes straight to 8.
    /// </summary>
    [Theory]
    [InlineData(100, 0, new[] { "100" })]
    [InlineData(7, 30, new[] { "7", "17", "27", "37" })]
    [InlineData(5, 3, new[] { "5", "8" })]
    public void ChangeNumberSteps(int start, int amount, string[] steps)
    {
        app = GameTestApp.Start();
        var label = Ui.Create("label", M.gameView.Transform).AddText("", 40, Color.White);

        M.GoldChange(label, start, amount);
        // The label begins empty, so its first non-empty value is the start number and the wait
        // needs no frame count.
        app.StepUntil(() => label.Value != "", 30, "first number");
        var shown = new List<string> { label.Value };
        // The first number is already recorded, so this runs one frame more than the count needs
        // and would catch a step past the total.
        for (int i = 0; i < steps.Length; i++)
        {
            app.Step();
            if (label.Value != shown[^1]) shown.Add(label.Value);
        }

        Assert.Equal(steps, shown);
    }

    [Fact]
    public void ScorePopUpGrowsFromAFifthOverSixTenthsOfASecondThenGoesBackToItsPool()
    {
        app = GameTestApp.Start();
        var at = new Vector3(1f, 2f, 3f);

        M.addScore(at);
        // Relies on the new pop-up being the last child of the manager; the part that scales is
        // its first child, while the pop-up itself holds the position.
        var popup = M.Transform.GetChild(M.Transform.ChildCount - 1);
        var part = popup.GetChild(0);

        Assert.Equal(at, popup.Position);
        Assert.Equal(Quaternion.Identity, popup.Rotation);
        Assert.Equal(new Vector3(0.2f), part.LocalScale);
        app.StepSeconds(0.3f);
        Assert.InRange(part.LocalScale.X, 0.25f, 0.95f);
        // Brings the total to 0.65 s, just past the 0.6 s the growth lasts.
        app.StepSeconds(0.35f);
        Assert.False(popup.SceneObject.ActiveInHierarchy);
        // Gone from view, back in its pool: the next pop-up is the same object, grown from a fifth again.
        M.addScore(at);
        Assert.True(popup.SceneObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(0.2f), part.LocalScale);
    }

    /// <summary>
    /// 179 minutes are two whole hours: 2 x 100 at level 0 and 2 x 1000 at level 2. Ten hours count
    /// as six, so level 4 gives 6 x 2000 = 12000.
    /// </summary>
    [Theory]
    [InlineData(179, 0, "200")]
    [InlineData(179, 2, "2000")]
    [InlineData(10 * 60, 4, "12000")]
    public void OfflineScreenShowsTheAmountInItsText(double minutesAway, int level, string amount)
    {
        app = GameTestApp.Start(scene: null);
        app.WriteSave(outLineLevel: level);
        app.Prefs.SetString(PrefKeys.LastTime, LastTimeStamp.Encode(DateTime.Now.AddMinutes(-minutesAway)));

        app.Open("1");

        Assert.True(M.offLineView.ActiveSelf);
        Assert.Equal(amount, M.offLineView.GetComponent<OffLine>().jinbi.Value);
    }
}
