/*
 * Covers single tweens: values over time, easing, loops, delays, rotation, ids, killing, playing
 * backwards and callbacks. Tests start tweens through extension methods or the static Tweens,
 * advance the app by whole frames and compare the animated property. The expected numbers rest on
 * 60 frames to a second, so Step(30) is half a second. Most numeric checks set a linear ease to
 * make the value at a given frame easy to work out.
 */
using System.Numerics;
using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.Testing;
using TowerRun.Engine.Tweening;
// Inside TowerRun.Engine.* the name Tweens means the namespace; the alias names the system.

namespace TowerRun.Engine.Tests.Tweening;

public class TweenTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so tweens left running in one test cannot reach
    /// the next.
    /// </summary>
    readonly TestApp test = TestApp.Start();

    public void Dispose() => test.Dispose();

    Transform NewObject(string name = "box") => new SceneObject(name).Transform;

    [Fact]
    public void Move_reaches_the_end_after_its_duration_and_completes_once()
    {
        var t = NewObject();
        int completed = 0;
        t.TweenMove(new Vector3(6, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => completed++);

        // 15 of the 30 frames have passed, so x is half of 6.
        test.Step(15);
        Assert.Equal(3f, t.Position.X, 3);
        Assert.Equal(0, completed);
        test.Step(15);
        Assert.Equal(6f, t.Position.X, 4);
        Assert.Equal(1, completed);
        // Running on past the end shows that the callback does not fire again and that the
        // finished tween has left the active list.
        test.Step(30);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.Of(test.App).ActiveCount);
    }

    /// <summary>
    /// Each row is ease, time and expected value. InOutQuad is checked in both halves: 2 * 0.25² =
    /// 0.125 and 1 - 2 * 0.25² = 0.875. OutBack overshoots in between, yet must hit 0 and 1 at its
    /// ends.
    /// </summary>
    public static TheoryData<Ease, float, float> Eases() => new()
    {
        { Ease.Linear, 0.5f, 0.5f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.OutBack, 1f, 1f },
        { Ease.OutBack, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Eases))]
    public void Ease_functions(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Out_back_overshoots_by_its_setting()
    {
        float peak = 0f, peakBig = 0f;
        for (float t = 0; t <= 1f; t += 0.01f)
        {
            peak = MathF.Max(peak, Easing.Evaluate(Ease.OutBack, t));
            // The third argument sets the overshoot. By the usual OutBack formula, 4 peaks near
            // 1.38 against 1.10 for the default, hence the margin of 0.2 below.
            peakBig = MathF.Max(peakBig, Easing.Evaluate(Ease.OutBack, t, 4f));
        }
        Assert.InRange(peak, 1.09f, 1.11f); // the classic 10% overshoot
        Assert.True(peakBig > peak + 0.2f);
    }

    [Fact]
    public void Scale_eased_by_a_curve_follows_the_curve()
    {
        var t = NewObject();
        t.LocalScale = Vector3.Zero;
        var curve = AnimationCurve.Linear((0f, 0f), (0.5f, 1.2f), (1f, 1f));
        // The scale was zero before, so reading 0.2 without a step proves that From writes the
        // start value itself.
        t.TweenScale(1f, 0.6f).From(new Vector3(0.2f)).SetEase(curve);
        Assert.Equal(0.2f, t.LocalScale.X, 4); // From shows the start at once

        test.Step(18); // half way: the curve's peak
        // The curve gives 1.2 at half time, so the scale passes its target: 0.2 + 0.8 * 1.2 =
        // 1.16.
        Assert.Equal(0.2f + 0.8f * 1.2f, t.LocalScale.Y, 3);
        test.Step(18);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void Colour_and_alpha_fades_work_on_any_target_through_static_accessors()
    {
        var material = new Material("m", new Color(1, 0, 0, 1));
        var holder = new Holder { Tint = Color.White };
        material.TweenFade(0f, 1f).SetEase(Ease.Linear);
        // The accessors receive the target as an argument, so the static lambdas need to capture
        // nothing.
        Tweens.To(holder, static h => h.Tint, static (h, c) => h.Tint = c, Color.Black, 1f).SetEase(Ease.Linear);

        test.Step(30);
        // Alpha is rounded first because comparing whole colours is exact; red must stay at 1
        // while only alpha fades.
        Assert.Equal(new Color(1, 0, 0, 0.5f), material.Color with { A = MathF.Round(material.Color.A, 3) });
        Assert.Equal(0.5f, holder.Tint.G, 3);
        test.Step(30);
        Assert.Equal(0f, material.Color.A);
        Assert.Equal(Color.Black, holder.Tint);
    }

    sealed class Holder { public Color Tint; public int Count; }

    [Fact]
    public void Value_tweens_hand_each_step_to_the_callback_and_int_tweens_round()
    {
        var seen = new List<int>();
        Tweens.Value(0f, 100f, 0.1f, v => seen.Add((int)v)).SetEase(Ease.Linear);
        var holder = new Holder();
        Tweens.To(holder, static h => h.Count, static (h, v) => h.Count = v, 10, 1f).SetEase(Ease.Linear);

        test.Step(6);
        // 0.1 seconds is 6 frames of 16.67 each, and the cast cuts off the fraction. There are six
        // calls, so the start value 0 is not reported by itself.
        Assert.Equal([16, 33, 50, 66, 83, 100], seen);
        test.Step(54);
        Assert.Equal(10, holder.Count);
    }

    [Fact]
    public void Delay_then_relative_local_move_per_axis()
    {
        var t = NewObject();
        t.LocalPosition = new Vector3(1, 2, 3);
        // Relative makes -1.4 an offset, so Y ends at 2 - 1.4 = 0.6. The delay takes the first 30
        // frames, during which Y must not move.
        t.TweenLocalMoveY(-1.4f, 0.5f).SetRelative().SetDelay(0.5f).SetEase(Ease.Linear);
        test.Step(30);
        Assert.Equal(2f, t.LocalPosition.Y);
        test.Step(30);
        Assert.Equal(new Vector3(1, 0.6f, 3), t.LocalPosition);
    }

    [Fact]
    public void Restart_loops_and_yoyo_loops()
    {
        var a = NewObject("a");
        var b = NewObject("b");
        int done = 0;
        a.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear).SetLoops(2).OnComplete(() => done++);
        b.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        // At 1.5 seconds both read 0.5, one rising in its second loop and the other falling, so
        // only the next check, at 1.75 seconds, tells the loop types apart.
        test.Step(90);
        Assert.Equal(0.5f, a.LocalPosition.X, 3);
        Assert.Equal(0.5f, b.LocalPosition.X, 3);
        test.Step(15);
        Assert.Equal(0.75f, a.LocalPosition.X, 3);
        Assert.Equal(0.25f, b.LocalPosition.X, 3); // on its way back
        // Two seconds have passed, and SetLoops(2) means two plays in total with one completion at
        // the end.
        test.Step(15);
        Assert.Equal(1, done);
        // This adds 100.5 seconds, ending at 102.5: an even number of loops plus half of a rising
        // one, so 0.5 again. The check allows more rounding error after so many frames.
        test.Step(60 * 100 + 30); // endless yoyo keeps its rhythm
        Assert.Equal(0.5f, b.LocalPosition.X, 2);
        Assert.Equal(1, Tweens.Of(test.App).ActiveCount);
    }

    [Fact]
    public void Full_turn_rotation_goes_beyond_360_and_restarts_from_the_same_start()
    {
        var t = NewObject();
        t.LocalEulerAngles = new Vector3(0, 30, 0);
        // The target is 390 degrees. FastBeyond360 keeps the full turn, which would otherwise
        // shrink to no movement, as 390 and 30 are the same angle.
        t.TweenLocalRotate(t.LocalEulerAngles + new Vector3(0, 360, 0), 2f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);

        var angles = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            test.Step(15);
            angles.Add(t.LocalEulerAngles.Y);
        }
        // 360 degrees in 2 seconds is 45 per 15 frames. The eighth reading falls on the loop's
        // end, where 390 reads as 30.
        Assert.Equal([75f, 120f, 165f, 210f, 255f, 300f, 345f, 30f], angles.Select(a => MathF.Round(a, 1)));
    }

    [Fact]
    public void Fast_rotation_takes_the_short_way()
    {
        var t = NewObject();
        t.LocalEulerAngles = new Vector3(0, 350, 0);
        t.TweenLocalRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        test.Step(30);
        // Half way from 350 to 10 the short way is 360; the long way would give 180. Rounding
        // comes before wrapping so that 359.999 also becomes 0.
        Assert.Equal(0f, MathUtil.Wrap360(MathF.Round(t.LocalEulerAngles.Y, 2)));
    }

    [Fact]
    public void Field_of_view_tween()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.TweenFieldOfView(90f, 0.3f).SetEase(Ease.Linear);
        test.Step(18);
        Assert.Equal(90f, cam.FieldOfView);
    }

    [Fact]
    public void Ids_kill_by_id_target_and_all()
    {
        var a = NewObject("a");
        var b = NewObject("b");
        int completed = 0;
        a.TweenMove(Vector3.One, 1f).SetId("fov");
        a.TweenScale(2f, 1f).OnComplete(() => completed++);
        b.TweenMove(Vector3.One, 1f).OnComplete(() => completed++);
        test.Step();

        Assert.True(Tweens.IsTweening("fov"));
        // Only the move carries the id, so the scale tween on the same object survives this kill.
        Assert.Equal(1, Tweens.Kill("fov"));
        Assert.False(Tweens.IsTweening("fov"));
        // Completing on kill jumps the scale to its end value and fires its callback, which
        // KillAll below does not do.
        Assert.Equal(1, a.KillTweens(complete: true));
        Assert.Equal(new Vector3(2f), a.LocalScale);
        Assert.Equal(1, completed);
        Assert.Equal(1, Tweens.KillAll());
        Assert.Equal(1, completed); // kill all does not complete
        // The active count is read after a further frame, so killed tweens have had a chance to be
        // cleared from the list.
        test.Step();
        Assert.Equal(0, Tweens.Of(test.App).ActiveCount);
    }

    [Fact]
    public void Tweens_of_destroyed_objects_die_silently()
    {
        var t = NewObject();
        bool completed = false;
        t.TweenMove(Vector3.One, 0.5f).OnComplete(() => completed = true);
        test.Step(5);
        SceneObject.Destroy(t.SceneObject);
        // 60 frames go well past the tween's end, so a late completion would be noticed.
        test.Step(60);
        Assert.False(completed);
        Assert.Equal(0, Tweens.Of(test.App).ActiveCount);
    }

    [Fact]
    public void Auto_kill_off_keeps_a_finished_tween_to_play_backwards_and_restart()
    {
        var t = NewObject();
        // With auto kill off the tween outlives its end and the same handle can be played again;
        // it stays in the system until Kill is called below.
        var tween = t.TweenLocalMoveX(1f, 0.5f).SetEase(Ease.Linear).SetAutoKill(false);
        test.Step(40);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsKilled);

        tween.PlayBackwards();
        test.Step(15);
        Assert.Equal(0.5f, t.LocalPosition.X, 3);
        tween.TogglePause();
        // A paused tween must hold its value for these 15 frames and carry on from there after the
        // second toggle.
        test.Step(15);
        Assert.Equal(0.5f, t.LocalPosition.X, 3);
        tween.TogglePause();
        test.Step(30);
        Assert.Equal(0f, t.LocalPosition.X);
        // Reaching the start while running backwards stops the tween without killing it, which is
        // why Restart still works.
        Assert.False(tween.IsPlaying);

        tween.Restart();
        test.Step(15);
        Assert.Equal(0.5f, t.LocalPosition.X, 3);
        tween.PlayForward();
        test.Step(15);
        Assert.Equal(1f, t.LocalPosition.X);
        tween.Kill();
        test.Step();
        Assert.Equal(0, Tweens.Of(test.App).ActiveCount);
    }

    [Fact]
    public void Button_feedback_press_grows_release_returns_towards_the_start()
    {
        var button = NewObject("button");
        button.TweenScale(1.2f, 0.3f).SetId("buttoneffects").SetAutoKill(false);
        test.Step(9); // released before the press tween ended
        float pressed = button.LocalScale.X;
        Assert.InRange(pressed, 1.05f, 1.2f);

        Assert.Equal(1, button.TogglePauseTweens());
        // The toggle has just paused the running tween, so playing backwards must also set it
        // going again or the scale would stay where it was.
        Assert.Equal(1, button.PlayTweensBackwards());
        test.Step(30);
        Assert.Equal(Vector3.One, button.LocalScale);

        button.TweenScale(1.2f, 0.3f).SetId("buttoneffects").SetAutoKill(false); // a second press
        test.Step(30);
        Assert.Equal(new Vector3(1.2f), button.LocalScale);
        // The first press's tween was never killed, so these calls meet two kept tweens on one
        // button, and together they must still settle at the start.
        button.TogglePauseTweens();
        button.PlayTweensBackwards();
        test.Step(30);
        Assert.Equal(Vector3.One, button.LocalScale);
    }

    [Fact]
    public void Real_time_tweens_run_while_the_time_scale_is_zero()
    {
        var a = NewObject("a");
        var b = NewObject("b");
        // SetUpdate(true) puts this tween on real time, so a time scale of 0 stops only the other
        // one.
        a.TweenLocalMoveX(1f, 0.5f).SetUpdate(true);
        b.TweenLocalMoveX(1f, 0.5f);
        test.App.Time.TimeScale = 0f;
        test.Step(30);
        Assert.Equal(1f, a.LocalPosition.X);
        Assert.Equal(0f, b.LocalPosition.X);
    }

    [Fact]
    public void Callbacks_may_start_and_kill_tweens()
    {
        var t = NewObject();
        t.TweenScale(0.9f, 0.1f).OnComplete(() =>
        {
            // Overwrites the end value of 0.9 during the completing frame; the finished tween must
            // not write over it afterwards.
            t.LocalScale = Vector3.One;
            t.TweenLocalMoveX(5f, 0.1f).SetEase(Ease.Linear);
        });
        test.Step(6);
        Assert.Equal(Vector3.One, t.LocalScale);
        // The tween started in the callback must not advance in the frame that started it, so it
        // needs six more frames to finish.
        Assert.Equal(0f, t.LocalPosition.X);
        test.Step(6);
        Assert.Equal(5f, t.LocalPosition.X);
    }
}
