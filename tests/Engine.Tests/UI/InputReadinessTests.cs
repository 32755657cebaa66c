/*
 * Checks when InputReadiness names a screen as ready for input and what it logs then. Each test
 * builds the nested Scene, changes its overlay, tweens or loaded scene, steps frames and reads
 * Ready, which is null while nothing is ready. Lines gathers the log messages, so a test can also
 * prove that a screen was announced once and in the right order. Ready names are the scene and an
 * object directly under the canvas, such as "Empty/Home".
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;

namespace TowerRun.Engine.Tests.UI;

public class InputReadinessTests
{
    /// <summary>A home screen with a button under a full-screen black overlay, as a level opens.</summary>
    sealed class Scene : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly RectTransform Home, Overlay;
        public readonly List<string> Lines = new();

        public Scene()
        {
            // Subscribed before the objects are built and before a test steps a frame, so the
            // first announcement is caught too.
            Ui.Test.App.Log.MessageReceived += m => { if (m.Level == LogLevel.Info && m.Text.StartsWith(InputReadiness.Log)) Lines.Add(m.Text); };
            // The Ui field hides the static class of the same name in here, hence the full name.
            Home = TowerRun.Engine.UI.Ui.Create("Home", Ui.Root);
            Home.Stretch();
            Ui.Box("Play", new Vector2(540, 960), new Vector2(300, 120), Home);
            Overlay = TowerRun.Engine.UI.Ui.Create("Overlay", Ui.Root);
            Overlay.Stretch();
            Overlay.AddImage(null, Color.Black);
        }

        public string Ready => InputReadiness.Of(Ui.Test.App).ReadyScreen;

        /// <summary>
        /// The overlay is deactivated only in the completion callback, so until the tween ends it
        /// still covers Home, however faint it is.
        /// </summary>
        public void FadeOverlay() => Overlay.SceneObject.GetComponent<Image>().TweenFade(0f, 0.2f).OnComplete(() => Overlay.SceneObject.SetActive(false));

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void TheScreenIsReadyOnlyOnceTheFadingOverlayIsGoneAndSaysSoOnce()
    {
        using var s = new Scene();
        s.FadeOverlay();
        s.Ui.Test.Step();
        // The fade lasts 0.2 s, which is 12 frames at 60 a second. One was stepped above, and the
        // range leaves a frame of slack either way.
        int frames = s.Ui.Test.StepUntil(() => s.Ready != null, 60, "ready");
        Assert.False(s.Overlay.SceneObject.ActiveSelf);
        Assert.InRange(frames, 11, 13);
        Assert.Equal("Empty/Home", s.Ready);
        s.Ui.Test.Step(30);
        Assert.Equal(["ready for input: Empty/Home"], s.Lines);
    }

    [Fact]
    public void ABlackOverlayWithoutATweenIsTheScreenOnTop()
    {
        using var s = new Scene();
        s.Ui.Test.Step();
        Assert.Equal("Empty/Overlay", s.Ready);
        s.Overlay.SceneObject.SetActive(false);
        s.Ui.Test.Step();
        Assert.Equal(["ready for input: Empty/Overlay", "ready for input: Empty/Home"], s.Lines);
    }

    /// <summary>
    /// Attribute arguments can't hold delegates, so the theory passes a key and looks the starter
    /// up here. A key in InlineData without an entry here throws.
    /// </summary>
    static readonly Dictionary<string, Func<Scene, Tween>> Starts = new()
    {
        ["the button grows in"] = s => s.Home.GetChild(0).TweenScale(1.2f, 0.5f),
        ["a canvas group fades the screen in"] = s => s.Home.SceneObject.AddComponent<CanvasGroup>().TweenFade(1f, 0.5f),
        ["a timeline moves the screen"] = s => Tweens.Timeline().AppendInterval(0.1f).Append(s.Home.TweenAnchorPosY(50f, 0.5f)),
        ["the button pulses for ever"] = s => s.Home.GetChild(0).TweenScale(1.2f, 0.5f).SetLoops(-1, LoopType.Yoyo),
        ["a label the pointer passes through grows"] = s => TowerRun.Engine.UI.Ui.Create("Label", s.Home).AddText("+1", 40, Color.White).Transform.TweenScale(2f, 0.5f),
        ["an object of the world moves"] = s => new SceneObject("Cube").Transform.TweenMove(Vector3.One, 0.5f),
    };

    [Theory]
    [InlineData("the button grows in", true)]
    [InlineData("a canvas group fades the screen in", true)]
    [InlineData("a timeline moves the screen", true)]
    [InlineData("the button pulses for ever", false)]
    [InlineData("a label the pointer passes through grows", false)]
    [InlineData("an object of the world moves", false)]
    public void OnlyAFiniteTweenOfSomethingThePointerCanHitHoldsTheScreenBack(string tween, bool holds)
    {
        using var s = new Scene();
        s.Overlay.SceneObject.SetActive(false);
        Starts[tween](s);
        // Two frames in, the finite tweens are still running; the timeline is even inside its 0.1
        // s interval and has not moved Home yet. The longest finite one takes 0.6 s, or 36 frames,
        // so 40 more see it finished, while the endless pulse still runs.
        s.Ui.Test.Step(2);
        Assert.Equal(holds, s.Ready == null);
        s.Ui.Test.Step(40);
        Assert.Equal("Empty/Home", s.Ready);
    }

    [Fact]
    public void NothingIsReadyWhileAnotherSceneLoads()
    {
        using var s = new Scene();
        s.Overlay.SceneObject.SetActive(false);
        var app = s.Ui.Test.App;
        app.Scenes.Register("next", _ =>
        {
            var canvas = TowerRun.Engine.UI.Ui.CreateCanvas("Canvas");
            var menu = TowerRun.Engine.UI.Ui.Create("Menu", canvas.Transform);
            menu.Stretch();
            menu.AddImage(null, Color.White);
        });
        s.Ui.Test.Step();
        var load = app.Scenes.LoadAsync("next");
        // Holding activation keeps the load pending, so the ten frames below run with Home still
        // built but no longer reported as ready.
        load.AllowActivation = false;
        s.Ui.Test.Step(10);
        Assert.Null(s.Ready);
        load.AllowActivation = true;
        s.Ui.Test.StepUntil(() => load.IsDone, 10, "the switch");
        s.Ui.Test.Step();
        Assert.Equal("next/Menu", s.Ready);
        Assert.Equal(["ready for input: Empty/Home", "ready for input: next/Menu"], s.Lines);
    }
}
