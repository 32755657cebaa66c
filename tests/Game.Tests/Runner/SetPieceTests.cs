/*
 * Checks the moving and decorative pieces of a level: planks, sliders, spinners, the finish flag,
 * the skin flag, timed removal and effects during a pause. Most tests build a piece by hand on a
 * bare TestApp, while the flag gate and the fallen-character test need the controller of a
 * RunnerScene. Components that read their settings on activation are added to an inactive object,
 * filled in, and then activated; activating first would let them start with incomplete settings.
 * Time moves only through the step calls, so positions can be worked out from speed and elapsed
 * seconds.
 */
using System.Numerics;
using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;
using TowerRun.Engine.Effects;
using TowerRun.Engine.Testing;
using TowerRun.Engine.UI;
using TowerRun.Game.Content;

namespace TowerRun.Game.Tests.Runner;

public class SetPieceTests
{
    /// <summary>
    /// The app is started before the root object is created, and the caller takes over disposing of
    /// it.
    /// </summary>
    static (TestApp app, SceneObject root) Scene()
    {
        var app = TestApp.Start();
        return (app, new SceneObject("Piece"));
    }

    // Local height of the plank at a time from the start: rest Down at −1.4, speed 1.4, pause 0.5.
    [Theory]
    [InlineData(1.0f, -1.4f)]   // settling at the end it rests on takes (1.4 + 1.4) / 1.4 = 2 s
    [InlineData(2.4f, -1.4f)]   // then the pause
    [InlineData(3.0f, -0.7f)]   // rising for 1 s
    [InlineData(3.7f, 0f)]      // resting at the top
    [InlineData(4.5f, -0.7f)]   // sinking for 1 s
    [InlineData(5.0f, -1.4f)]
    public void APlankSinksAndRisesWithItsPauses(float at, float height)
    {
        var (app, root) = Scene();
        // The discard name still holds the app, so it is disposed when the test ends, even after a
        // failed assertion.
        using var _ = app;
        var plank = new SceneObject("Plank", root.Transform);
        plank.Transform.LocalPosition = new Vector3(0f, -1.4f, 0f);
        root.SetActive(false);
        var mc = root.AddComponent(new MuBanControl { pauseTime = 0.5f });
        mc.muban.Add(new MuBanAttributes { mubanTra = plank.Transform, mubanType = MoveV.Down, speed = 1.4f });
        root.SetActive(true);
        // The timeline is: settling until 2 s, pause until 2.5, rising 1.4 at speed 1.4 until 3.5,
        // pause until 4, sinking until 5. At 3 s the plank has risen for 0.5 s, 0.7 up from -1.4,
        // which gives -0.7.
        app.StepSeconds(at);
        // Compared to one decimal, which leaves room for the frame steps not landing exactly on a
        // turning point.
        Assert.Equal(height, plank.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void APlankRecordsTheEndItReached()
    {
        var (app, root) = Scene();
        using var _ = app;
        var plank = new SceneObject("Plank", root.Transform);
        // Kept in a variable because the control writes back to mubanType while it runs: Down by
        // 1.6 s, and Up again by 3.1 s.
        var attrs = new MuBanAttributes { mubanTra = plank.Transform, mubanType = MoveV.Up, speed = 1.4f };
        root.SetActive(false);
        root.AddComponent(new MuBanControl()).muban.Add(attrs);
        root.SetActive(true);
        app.StepSeconds(1.6f);
        Assert.Equal(MoveV.Down, attrs.mubanType);
        app.StepSeconds(1.5f);
        Assert.Equal(MoveV.Up, attrs.mubanType);
    }

    [Theory]
    [InlineData(ShowHalf.all, true, true)]
    [InlineData(ShowHalf.left, true, false)]
    [InlineData(ShowHalf.right, false, true)]
    public void HalfPlanksShowTheirHolders(ShowHalf show, bool left, bool right)
    {
        var (app, root) = Scene();
        using var _ = app;
        root.SetActive(false);
        var mc = root.AddComponent(new MuBanControl { isHalf = true, showHalf = show });
        var holders = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            // The control switches the plank's parent, not the plank, so each plank gets a holder
            // of its own. The first entry in the list counts as left and the second as right.
            holders[i] = new SceneObject("Holder", root.Transform);
            var plank = new SceneObject("Plank", holders[i].Transform);
            mc.muban.Add(new MuBanAttributes { mubanTra = plank.Transform, speed = 1f });
        }
        root.SetActive(true);
        // No frame is stepped before this: activation alone must apply the choice.
        Assert.Equal(left, holders[0].ActiveSelf);
        Assert.Equal(right, holders[1].ActiveSelf);
    }

    [Theory]
    [InlineData(1.0f, -2f)]
    [InlineData(2.0f, 0f)]
    [InlineData(3.0f, 2f)]
    [InlineData(4.0f, 0f)]
    [InlineData(5.0f, -2f)]
    public void ASliderGoesToItsFirstSideThenSwingsBetweenTheEnds(float at, float x)
    {
        var (app, root) = Scene();
        using var _ = app;
        var target = new SceneObject("Blocks", root.Transform);
        root.SetActive(false);
        // From x = 0 at 2 units a second, the left end at -2 is reached after 1 s. The swing to +2
        // covers 4 units and ends at 3 s, and the way back ends at 5 s, with the middle crossed at
        // 2 s and 4 s.
        root.AddComponent(new MoveAnim { moveTarget = target.Transform, moveH = MoveH.left, speed = 2f });
        root.SetActive(true);
        app.StepSeconds(at);
        Assert.Equal(x, target.Transform.LocalPosition.X, 1);
    }

    [Fact]
    public void ASliderShowsOnlyItsFirstNumBlocks()
    {
        var (app, root) = Scene();
        using var _ = app;
        var target = new SceneObject("Blocks", root.Transform);
        for (int i = 0; i < 6; i++) new SceneObject("Block", target.Transform);
        root.SetActive(false);
        root.AddComponent(new MoveAnim { moveTarget = target.Transform, num = 4, speed = 2f });
        root.SetActive(true);
        // With num = 4, blocks 0 to 3 stay active and 4 and 5 are switched off, already on
        // activation.
        for (int i = 0; i < 6; i++) Assert.Equal(i < 4, target.Transform.GetChild(i).SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(RotateType.Clockwise, 90f)]
    [InlineData(RotateType.Counterclockwise, 270f)]
    public void ASpinnerTurnsAFullCircleInItsTimeAndGoesOn(RotateType sense, float quarter)
    {
        var (app, root) = Scene();
        using var _ = app;
        var bar = new SceneObject("Bar", root.Transform);
        root.SetActive(false);
        // Here speed is the seconds a full turn takes, not a rate: with 4, one second turns a
        // quarter. Counterclockwise that is -90 degrees, read back as 270.
        root.AddComponent(new RotateAnim { rotateTarget = bar.Transform, rotateType = sense, speed = 4f });
        root.SetActive(true);
        app.StepSeconds(1f);
        Assert.Equal(quarter, bar.Transform.LocalEulerAngles.Y, 0);
        // Four more seconds make one whole turn, so the same angle must come back; a spinner that
        // stopped after its first circle would stand at the start angle instead.
        app.StepSeconds(4f);
        Assert.Equal(quarter, bar.Transform.LocalEulerAngles.Y, 0);
    }

    [Fact]
    public void TheFlagUnfurlsWhenTheRunnerPasses()
    {
        using var s = RunnerScene.Start();
        var gate = new SceneObject("Flag") { Tag = Tags.qz };
        var pole = new SceneObject("qigan", gate.Transform);
        var flag = new SceneObject("qizi", gate.Transform);
        new SceneObject("Cloth", flag.Transform);
        // Automatic play is off, so a clip found playing later was started by the trigger and not
        // by the object becoming active.
        var clips = flag.AddComponent(new Animation { PlayAutomatically = false });
        clips.AddClip(new AnimationClip("Take 001", WrapMode.Once).AddKeys("Cloth", TrackProperty.LocalScale, (0f, Vector3.Zero), (1f, Vector3.One)));
        var eff = new SceneObject("eff", gate.Transform);
        eff.SetActive(false);
        var qizi = gate.AddComponent(new Qizi { qigan = pole, qizi = flag, eff = eff });
        var trigger = gate.AddComponent(new TowerRun.Engine.Physics.BoxCollider { IsTrigger = true });
        // One frame lets the gate's component start, which shows the pole and hides the flag.
        s.Step();
        Assert.True(pole.ActiveSelf);
        Assert.False(flag.ActiveSelf);

        // The collider is passed to the controller directly, so the character need not run through
        // the gate. The swap, the effect, the clip and the sound must all happen within this call.
        s.Controller.OnTriggerEnter(trigger);
        Assert.False(pole.ActiveSelf);
        Assert.True(flag.ActiveSelf);
        Assert.True(eff.ActiveSelf);
        Assert.True(clips.IsPlayingClip("Take 001"));
        Assert.Contains(s.Audio.Calls, c => c.Clip == "qizi" && c.Kind == TowerRun.Engine.Audio.AudioCallKind.Play);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(9, -1)]
    public void TheRunBarFlagFollowsTheChosenSkin(int skinIndex, int expected)
    {
        using var app = TestApp.Start();
        // Must be set before the flag is activated, as the choice is made then.
        app.App.Preferences.SetInt(PrefKeys.SkinIndex, skinIndex);
        var sprites = new List<Sprite>();
        for (int i = 0; i < 8; i++) sprites.Add(Sprite.Circle("flag" + i, 10f));
        var o = Ui.Create("Flag").SceneObject;
        var original = Sprite.Circle("original", 10f);
        var image = o.AddComponent(new Image { Sprite = original });
        o.SetActive(false);
        o.AddComponent(new GameBarFlag { flagImg = sprites });
        o.SetActive(true);
        // The sprite index is the skin index less one: skin 3 takes sprite 2. Skin 9 would need
        // sprite 8, past the last of the eight (index 7), so the image keeps its own sprite; -1 in
        // the row marks that case.
        Assert.Same(expected < 0 ? original : sprites[expected], image.Sprite);
    }

    [Fact]
    public void DestroySelfRemovesItsObjectAfterItsDelay()
    {
        var (app, root) = Scene();
        using var _ = app;
        root.AddComponent(new DestroySelf { Delay = 1f });
        // The two checks fall at 0.95 s and 1.05 s, either side of the delay, so neither depends
        // on the exact frame of removal.
        app.StepSeconds(0.95f);
        Assert.False(root.IsDestroyed);
        app.StepSeconds(0.1f);
        Assert.True(root.IsDestroyed);
    }

    [Fact]
    public void WithTheGamePausedOnlyEffectsThatIgnoreThePauseMove()
    {
        var (app, root) = Scene();
        using var _ = app;
        ParticleSystem Effect(bool unpaused)
        {
            var o = new SceneObject("fx", root.Transform);
            // Lifetime is far longer than the 30 frames stepped, so no particle can expire before
            // the count.
            var ps = o.AddComponent(new ParticleSystem { Looping = true, EmissionRate = 50f, StartLifetime = 5f, Seed = 1 });
            if (unpaused) o.AddComponent<UnpauseParticleSystem>();
            return ps;
        }
        var frozen = Effect(false);
        var moving = Effect(true);
        // Both effects are set up alike apart from the extra component, so the difference in
        // counts comes from it.
        app.App.Time.TimeScale = 0f;
        app.Step(30);
        Assert.Equal(0, frozen.ParticleCount);
        Assert.True(moving.ParticleCount > 0);
    }
    // A slider and a spinner near the start and the same far down the track: once the level has failed, those within
    // reach of the character stand still, the far ones go on.
    [Fact]
    public void MovingPiecesNearTheFallenCharacterStopAndFarOnesGoOn()
    {
        var level = new LevelFile { track = { TrackSegment.Run(200f) } };
        // Filled by the track action, which runs while Start opens the scene, so they are set once
        // Start returns.
        SceneObject nearSlider = null, nearSpinner = null, farSlider = null;
        using var s = RunnerScene.Start(t =>
        {
            var layout = new TrackLayout(level);
            nearSlider = PieceBuilder.Build(t, layout, new Piece { kind = PieceKind.Slider, distance = 1.5f, num = 2, speed = 3f, moveH = "right" });
            nearSpinner = PieceBuilder.Build(t, layout, new Piece { kind = PieceKind.Spinner, distance = 0f, length = 4f, speed = 2f });
            farSlider = PieceBuilder.Build(t, layout, new Piece { kind = PieceKind.Slider, distance = 120f, num = 2, speed = 3f, moveH = "right" });
        });
        // Lets the pieces get moving before the level fails.
        s.Step(20);
        var near = nearSlider.GetComponent<MoveAnim>().moveTarget;
        var bar = nearSpinner.GetComponent<RotateAnim>().rotateTarget;
        var far = farSlider.GetComponent<MoveAnim>().moveTarget;
        s.Controller.GameOver();
        // Gives the stop two frames to take effect before the positions are recorded.
        s.Step(2);
        float nearX = near.LocalPosition.X, farX = far.LocalPosition.X;
        var barTurn = bar.LocalRotation;
        s.StepSeconds(0.5f);
        // Exact equality holds because a stopped piece must not move at all in the half second.
        Assert.Equal(nearX, near.LocalPosition.X);
        Assert.Equal(barTurn, bar.LocalRotation);
        Assert.NotEqual(farX, far.LocalPosition.X);
    }
}
