/*
 * Drives the game through a scripted input source and checks that keys, pad and pointer lead to
 * the same results. Tap presses for one frame and releases, and Confirm and Press build on it; the
 * steering test holds its input with Steer instead. The tests cover sideways movement, starting a
 * run, moving on from a finished level, the home screen's focus, and every way into and out of a
 * pause. Many of them compare the runner's position with the clock's time scale, since a pause
 * must stop both and the settings only the runner.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Input;
using TowerRun.Engine.Testing;
using TowerRun.Game.Content;
using TowerRun.Game.Tests.Runner;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Pause;

/// <summary>The keyboard and a pad, scripted through the input source: steering, confirm, pause and resume.</summary>
public sealed class KeyboardAndPadTests
{
    /// <summary>
    /// The names select the branch in Tap: "keys" uses the key argument, anything else the pad
    /// button.
    /// </summary>
    public static readonly TheoryData<string> Devices = new() { "keys", "pad" };

    /// <summary>Holds a steering input: a key, the d-pad or the stick tilted to a position.</summary>
    static void Steer(ScriptedInputSource input, string how, bool on)
    {
        switch (how)
        {
            case "Right":
            case "D":
            case "Left":
            case "A":
                var key = Enum.Parse<Keys>(how);
                if (on) input.KeyDown(key); else input.KeyUp(key);
                break;
            case "dpad":
                input.Pad = new PadSample(true, 0f, on ? PadButtons.DPadRight : PadButtons.None);
                break;
            default: // stick position
                // Parsed with the invariant culture, so "-0.6" reads the same on a machine that
                // writes decimals with a comma.
                input.Pad = new PadSample(true, on ? float.Parse(how, System.Globalization.CultureInfo.InvariantCulture) : 0f, PadButtons.None);
                break;
        }
    }

    /// <summary>
    /// The steering value the input should amount to, from which the equal drag is worked out. The
    /// stick goes through the game's own StickSteer, so the drag follows the same response as the
    /// pad.
    /// </summary>
    static float SteerOf(string how) => how switch
    {
        "Right" or "D" or "dpad" => 1f,
        "Left" or "A" => -1f,
        _ => Controls.StickSteer(float.Parse(how, System.Globalization.CultureInfo.InvariantCulture)),
    };

    [Theory]
    [InlineData("Right")]
    [InlineData("D")]
    [InlineData("Left")]
    [InlineData("A")]
    [InlineData("dpad")]
    [InlineData("1")]
    [InlineData("-0.6")]
    public void SteeringByKeyOrPadMovesTheTowerAsFarAsTheEqualDrag(string how)
    {
        const int frames = 14;
        float byKeys, byDrag;
        // Each run has its own scope, so the first scene is gone before the second one starts from
        // the same position.
        using (var s = RunnerScene.Start())
        {
            var input = s.Game.Test.Pointer;
            Steer(input, how, true);
            s.Step(frames);
            Steer(input, how, false);
            s.Step(2);
            byKeys = s.Controller.Transform.LocalPosition.X;
        }
        using (var s = RunnerScene.Start())
        {
            // The same drag by the pointer: pressed where the keys press, moved as far each frame.
            var input = s.Game.Test.Pointer;
            var app = s.App;
            // The anchor is a fraction of the screen; multiplied by its size it gives the pixel
            // where the keys' virtual press sits.
            var at = app.Pointer.VirtualAnchor * new Vector2(app.Device.ScreenWidth, app.Device.ScreenHeight);
            // Steering times pixels per second times seconds per frame. For example, full steering
            // at 600 pixels per second and 1/60 s would be 10 pixels a frame.
            float perFrame = SteerOf(how) * app.Pointer.SteerPixelsPerSecond * TestApp.FrameTime;
            input.Press(at);
            s.Step();
            // Starts at 1 because the press took the first frame: 1 + 13 makes the same 14 frames
            // as the held key. Each target is counted from the starting point, so rounding does
            // not add up.
            for (int i = 1; i < frames; i++)
            {
                input.MoveTo(at + new Vector2(perFrame * i, 0f));
                s.Step();
            }
            input.Release();
            s.Step(2);
            byDrag = s.Controller.Transform.LocalPosition.X;
        }
        // Without this, two towers that both stayed in place would pass the comparison below.
        Assert.True(MathF.Abs(byKeys) > 0.1f, $"the tower did not move sideways ({byKeys})");
        Assert.Equal(MathF.Sign(SteerOf(how)), MathF.Sign(byKeys));
        Assert.Equal(byDrag, byKeys, 5);
    }

    static void Confirm(GameTestApp game, string device) => Tap(game, device, Keys.Space, PadButtons.A);

    /// <summary>
    /// Down for one frame, then up for two, so the press is seen once and a following tap counts as
    /// a new one.
    /// </summary>
    static void Tap(GameTestApp game, string device, Keys key, PadButtons button)
    {
        var input = game.Test.Pointer;
        if (device == "keys") input.KeyDown(key); else input.Pad = new PadSample(true, 0f, button);
        game.Step();
        if (device == "keys") input.KeyUp(key); else input.Pad = new PadSample(true, 0f, PadButtons.None);
        game.Step(2);
    }

    static GameTestApp StartLevel()
    {
        var game = GameTestApp.Start();
        game.StepSeconds(0.5f);
        return game;
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void ConfirmStartsTheRunAndPressesNextOnTheLevelCompleteScreen(string device)
    {
        using var game = StartLevel();
        var home = game.Manager.gameView.GetComponent<GameView>();
        Confirm(game, device);
        Assert.Equal(GameState.Playing, PlayerController.instance.state);
        Assert.False(home.bottom.ActiveSelf);

        PlayerController.instance.PassGame();
        game.StepUntil(() => game.Manager.passView.ActiveInHierarchy, 400, "the level complete screen");
        // Its way on pops in; the key presses it once it shows.
        var ui = TowerRun.Engine.UI.UiSystem.Of(game.App);
        game.StepUntil(() => ui.TopLayer()?.Primary != null, 300, "the next button");
        // Checked before confirming, so the press is known to land on Next and not on some other
        // primary button.
        Assert.Same(game.PassScreen().next.SceneObject.GetComponent<TowerRun.Engine.UI.Button>(), ui.TopLayer().Primary);
        Confirm(game, device);
        game.StepUntilScene("2", 600);
        // The scene alone could load without progress being stored; this shows that level 2 was
        // also saved.
        Assert.Equal(2, game.Prefs.GetInt("TotalIndex"));
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void OnTheHomeScreenDownReachesTheUpgradesAndTheShopAndConfirmPressesThem(string device)
    {
        using var game = StartLevel();
        // Gives the player enough gold for the upgrade bought below.
        game.WriteSave(gold: 500);
        var home = game.Manager.gameView.GetComponent<GameView>();
        ScriptedAds.Install();
        void Down() => Tap(game, device, Keys.Down, PadButtons.DPadDown);
        // Reads the focus anew at each call, since it moves with every tap and is null when
        // nothing is focused.
        TowerRun.Engine.UI.Button Focused() => home.keys.Focused;

        Down();
        Assert.Same(home.cubeUp.GetComponentInChildren<TowerRun.Engine.UI.Button>(), Focused());
        Confirm(game, device);
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.cubeNum));
        // Pressed once, the focus goes: the next confirm runs, as the hint says.
        Assert.Null(Focused());
        Assert.True(home.bottom.ActiveSelf);

        // Stops as soon as the shop button has the focus and gives up after six taps, so the
        // number of buttons in between may change. The next assertion reports a miss.
        for (int i = 0; i < 6 && Focused()?.SceneObject != home.skin; i++) Down();
        Assert.Same(home.skin, Focused()?.SceneObject);
        Confirm(game, device);
        game.StepUntilScene(GameContent.SkinScene, 300);
    }

    [Fact]
    public void OnTheHomeScreenLeftAndRightSteerAndMoveNoFocus()
    {
        using var game = StartLevel();
        var home = game.Manager.gameView.GetComponent<GameView>();
        Tap(game, "keys", Keys.Right, PadButtons.None);
        // Right steers on this screen, so it must not bring up a focus as Down does.
        Assert.Null(home.keys.Focused);
    }

    /// <summary>
    /// First the input that pauses, then the one that resumes. Enter and A work because Resume has
    /// the focus when the menu opens.
    /// </summary>
    public static readonly TheoryData<string, string> PauseAndResume = new()
    {
        { "Escape", "Escape" }, { "P", "Enter" }, { "Escape", "click" }, { "Start", "Start" }, { "Start", "B" }, { "Start", "A" },
    };

    static void Press(GameTestApp game, string what)
    {
        switch (what)
        {
            case "Start": Tap(game, "pad", Keys.None, PadButtons.Start); break;
            case "A": Tap(game, "pad", Keys.None, PadButtons.A); break;
            case "B": Tap(game, "pad", Keys.None, PadButtons.B); break;
            case "click":
                // Read while the menu is open, so the pointer goes to where the button is at that
                // moment.
                var at = ((TowerRun.Engine.UI.RectTransform)PauseMenu.instance.resume.Transform).ScreenCenter;
                game.Test.Pointer.Press(at);
                game.Step(2);
                game.Test.Pointer.Release();
                game.Step(2);
                break;
            default: Tap(game, "keys", Enum.Parse<Keys>(what), PadButtons.None); break;
        }
    }

    [Theory]
    [MemberData(nameof(PauseAndResume))]
    public void PauseStopsGameTimeAndTheRunnerUntilResumed(string pause, string resume)
    {
        using var game = StartLevel();
        // The run is started on the device that will pause it: A for the pad's Start, Space for
        // the keyboard.
        Press(game, pause == "Start" ? "A" : "Space");
        var runner = PlayerController.instance.parent;
        // Half a second of running at 60 frames per second, so that the pause meets a runner that
        // is really moving.
        game.Step(30);
        Assert.Equal(GameState.Playing, PlayerController.instance.state);

        Press(game, pause);
        var menu = PauseMenu.instance;
        Assert.True(menu.IsOpen && menu.view.ActiveInHierarchy);
        Assert.Equal(0f, game.App.Time.TimeScale);
        // The focus shows on Resume from the start, before any up/down.
        var layer = menu.view.GetComponent<TowerRun.Engine.UI.UiLayer>();
        Assert.Same(menu.resume, layer.Focused);
        Assert.True(menu.resume.SceneObject.Transform.Find(TowerRun.Engine.UI.UiLayer.FocusName)?.SceneObject.ActiveInHierarchy);
        var at = runner.Position;
        double gameTime = game.App.Time.TimeSinceStart;
        game.Step(120);
        // Compared exactly, with no tolerance: in 120 paused frames neither the runner nor the
        // game clock may move at all.
        Assert.Equal(at, runner.Position);
        Assert.Equal(gameTime, game.App.Time.TimeSinceStart);
        // The menu's pop-in ran on real time meanwhile.
        Assert.Equal(Vector3.One, menu.panel.LocalScale);

        Press(game, resume);
        Assert.False(menu.IsOpen || menu.view.ActiveInHierarchy);
        Assert.Equal(1f, game.App.Time.TimeScale);
        game.Step(10);
        // The position was taken during the pause, so this distance can only come from the ten
        // frames after resuming.
        Assert.True(Vector3.Distance(at, runner.Position) > 0.5f, "the runner did not go on after resuming");
    }

    [Theory]
    [InlineData("focus", true)]
    [InlineData("minimise", true)]
    [InlineData("focus", false)]
    public void LosingFocusOrMinimisingPausesARun(string how, bool running)
    {
        using var game = StartLevel();
        // The case without a run stays on the home screen, where losing the focus must neither
        // open the menu nor stop the clock.
        if (running) Confirm(game, "keys");
        if (how == "focus") game.App.SetFocus(false); else game.App.SetPaused(true);
        game.Step();
        Assert.Equal(running, PauseMenu.instance.IsOpen);
        Assert.Equal(running ? 0f : 1f, game.App.Time.TimeScale);
    }

    [Fact]
    public void RestartFromThePauseMenuReloadsTheLevelRunningAndQuitEndsTheLoop()
    {
        using var game = StartLevel();
        Confirm(game, "keys");
        // Kept to tell the old menu from the one that the reloaded level puts in the static field.
        var first = PauseMenu.instance;
        Press(game, "Escape");
        first.restart.Submit();
        // A different instance alone is not enough; it must also be alive, so that the steps after
        // this do not use a menu that is gone.
        game.StepUntil(() => PauseMenu.instance != first && PauseMenu.instance.IsAlive(), 120, "the level reloaded");
        game.StepSeconds(0.5f);
        Assert.Equal(1f, game.App.Time.TimeScale);
        // The reloaded level waits on its home screen: the clock is back at 1, but the run starts
        // only when it is confirmed.
        Assert.Equal(GameState.Stop, PlayerController.instance.state);
        Assert.False(PauseMenu.instance.IsOpen);

        // P opens the menu here without a run, since the bare home screen allows it too.
        Press(game, "P");
        PauseMenu.instance.quit.Submit();
        // Quitting raises a flag within the call, so no frame has to pass before it can be read.
        Assert.True(game.App.QuitRequested);
    }

    [Theory]
    [InlineData("its own close")]
    [InlineData("B")]
    [InlineData("Escape")]
    public void SettingsFromThePauseMenuRunOnGameTimeWithTheRunnerHeldAndLeadBackToTheMenu(string close)
    {
        using var game = StartLevel();
        var gm = game.Manager;
        var menu = PauseMenu.instance;
        if (gm.setView.Transform.ChildCount == 0)
        {
            // Without a settings screen in the scene the menu offers none; a stand-in is anything under its root.
            Press(game, "Escape");
            Assert.False(menu.settings.SceneObject.ActiveSelf);
            Press(game, "Escape");
            // One child is enough for the menu to count the settings as present; the button hidden
            // above is shown the next time the menu opens.
            TowerRun.Engine.UI.Ui.Create("Panel", gm.setView.Transform);
        }

        Confirm(game, "keys");
        var runner = PlayerController.instance.parent;
        Press(game, "Escape");
        Assert.True(menu.settings.SceneObject.ActiveSelf);
        menu.settings.Submit();
        // The menu hides its own view while the settings are up, yet remembers that they were
        // opened from it.
        Assert.True(gm.setView.ActiveSelf && menu.SettingsOpen && !menu.view.ActiveSelf);
        // Its tweens and delays run on game time, so the clock runs; the runner stands still meanwhile.
        Assert.Equal(1f, game.App.Time.TimeScale);
        var at = runner.Position;
        game.Step(60);
        // With the clock at 1, the runner can only be standing because it is held, not because
        // time has stopped.
        Assert.Equal(at, runner.Position);

        // A key presses the screen's own close button, which shrinks the panel away first.
        if (close == "its own close") gm.ControlSetView(false); else Press(game, close);
        // The direct call closes the screen at once, so one frame will do. A key has to wait for
        // the shrinking panel, hence 40.
        game.Step(close == "its own close" ? 1 : 40);
        Assert.False(gm.setView.ActiveSelf);
        Assert.True(menu.IsOpen && menu.view.ActiveSelf);
        // Back in the menu the clock must stop again, or the run would go on behind it.
        Assert.Equal(0f, game.App.Time.TimeScale);

        Press(game, "Escape");
        game.Step(10);
        Assert.Equal(GameState.Playing, PlayerController.instance.state);
        // Measured from the position noted while the settings were open, so it shows that both the
        // hold and the pause were lifted.
        Assert.True(Vector3.Distance(at, runner.Position) > 0.5f, "the runner did not go on after the settings and the menu");
    }
}
