/*
 * Checks AnimationPlayIgnoreTimeScale.Play, a sequence that plays a named clip on real time or on
 * game time. Setup builds an app with an animated object, whose child Part is moved by the clip,
 * and a Runner component on which the tests start the sequence. The tests then step the app and
 * read Part's height, the completion callback or the log to see what the sequence did.
 */
using System.Numerics;
using tavik;
using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Testing;

namespace TowerRun.Game.Tests.Framework;

public class AnimationPlayIgnoreTimeScaleTests
{
    sealed class Runner : Component { }

    static (TestApp app, Animation anim, Transform part, Runner runner, List<LogMessage> log) Setup(WrapMode wrap)
    {
        var app = TestApp.Start();
        var log = new List<LogMessage>();
        app.App.Log.MessageReceived += log.Add;
        var o = new SceneObject("Animated");
        var part = new SceneObject("Part", o.Transform).Transform;
        var anim = o.AddComponent(new Animation { PlayAutomatically = false });
        // Part rises from 0 to 10 in one second, so its height is ten times the clip time.
        anim.AddClip(new AnimationClip("Pop", wrap).AddKeys("Part", TrackProperty.LocalPosition, (0f, Vector3.Zero), (1f, new Vector3(0f, 10f, 0f))));
        return (app, anim, part, o.AddComponent<Runner>(), log);
    }

    [Fact]
    public void WithTheGamePausedTheClipPlaysOnRealTimeAndCompletesAFrameAfterItsEnd()
    {
        var (app, anim, part, runner, _) = Setup(WrapMode.Once);
        using var _ = app;
        app.App.Time.TimeScale = 0f;
        int completed = 0;
        runner.StartSequence(AnimationPlayIgnoreTimeScale.Play(anim, "Pop", true, () => completed++));
        app.StepSeconds(0.5f);
        Assert.InRange(part.LocalPosition.Y, 4f, 6f);
        Assert.Equal(0, completed);
        // This makes 1.1 seconds in total, just past the clip's end at 1, so the completion has
        // had a frame to arrive.
        app.StepSeconds(0.6f);
        Assert.Equal(10f, part.LocalPosition.Y, 3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void ALoopingClipStartsOverAndNeverCompletes()
    {
        var (app, anim, part, runner, _) = Setup(WrapMode.Loop);
        using var _ = app;
        app.App.Time.TimeScale = 0f;
        bool completed = false;
        runner.StartSequence(AnimationPlayIgnoreTimeScale.Play(anim, "Pop", true, () => completed = true));
        app.StepSeconds(2.5f);
        // 2.5 seconds is half way through the third pass, hence a height near 5; a clip that
        // stopped at its end would show 10.
        Assert.InRange(part.LocalPosition.Y, 3f, 7f);
        Assert.False(completed);
    }

    [Fact]
    public void OnGameTimeTheClipPlaysTheOrdinaryWayAndWarnsThatTheCallbackIsNotCalled()
    {
        var (app, anim, _, runner, log) = Setup(WrapMode.Once);
        using var _ = app;
        bool completed = false;
        runner.StartSequence(AnimationPlayIgnoreTimeScale.Play(anim, "Pop", false, () => completed = true));
        Assert.True(anim.IsPlayingClip("Pop"));
        app.StepSeconds(1.2f);
        Assert.False(completed);
        Assert.Contains(log, m => m.Level == LogLevel.Warning && m.Text.Contains("onComplete"));
    }
}
