/*
 * Covers timelines, which place tweens, intervals and callbacks on a shared time line and play
 * them as one. Tests build a timeline by chained calls, step the app at 60 frames to a second and
 * check property values or the order of recorded calls. They also cover what follows the end:
 * appending to a kept timeline, looping, playing backwards, restarting and killing.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;
using TowerRun.Engine.Tweening;

namespace TowerRun.Engine.Tests.Tweening;

public class TweenTimelineTests : IDisposable
{
    readonly TestApp test = TestApp.Start();
    /// <summary>
    /// Callbacks write their names here in firing order, so a test can check sequence as well as
    /// count.
    /// </summary>
    readonly List<string> events = new();

    public void Dispose() => test.Dispose();

    Transform NewObject(string name = "box") => new SceneObject(name).Transform;

    [Fact]
    public void Append_join_insert_interval_and_callbacks_keep_their_places()
    {
        var a = NewObject("a");
        var b = NewObject("b");
        var c = NewObject("c");
        // On the time line, a runs from 0 to 0.5, b joins it at 0 and ends at 0.25, the interval
        // fills 0.5 to 1, and c is inserted at 0.25 but waits out its own delay until 0.5.
        // Everything ends at 1, which is the duration checked below.
        var timeline = Tweens.Timeline()
            .AppendCallback(() => events.Add("start"))
            .Append(a.TweenLocalMoveX(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => events.Add("a")))
            .Join(b.TweenLocalMoveX(1f, 0.25f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => events.Add("after interval"))
            .Insert(0.25f, c.TweenLocalMoveX(1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f))
            .OnComplete(() => events.Add("done"));
        Assert.Equal(1f, timeline.Duration);

        test.Step(15);
        Assert.Equal(["start"], events);
        Assert.Equal(0.5f, a.LocalPosition.X, 3);
        Assert.Equal(1f, b.LocalPosition.X);
        Assert.Equal(0f, c.LocalPosition.X);
        test.Step(15);
        Assert.Equal(["start", "a"], events);
        // 0.5 seconds in, c is only just due to start, which shows that its delay counts on top of
        // the insert position.
        Assert.Equal(0f, c.LocalPosition.X);
        test.Step(15);
        Assert.Equal(0.5f, c.LocalPosition.X, 3);
        test.Step(15);
        // Both last callbacks fall on the same frame, and the timeline's own completion must come
        // second.
        Assert.Equal(["start", "a", "after interval", "done"], events);
        Assert.Equal(1f, c.LocalPosition.X);
        Assert.Equal(0, Tweens.Of(test.App).ActiveCount);
    }

    [Fact]
    public void A_kept_timeline_plays_on_into_what_is_appended_after_it_finished()
    {
        var shown = new List<int>();
        // Auto kill has to be off, since an ended timeline takes no further items.
        var rolls = Tweens.Timeline().SetAutoKill(false);
        rolls.Append(Tweens.Value(0f, 50f, 0.5f, v => shown.Add((int)v)).SetEase(Ease.Linear));
        test.Step(40);
        Assert.True(rolls.IsComplete);
        Assert.Equal(50, shown[^1]);

        rolls.Append(Tweens.Value(50f, 80f, 0.5f, v => shown.Add((int)v)).SetEase(Ease.Linear));
        Assert.False(rolls.IsComplete);
        shown.Clear();
        test.Step(1);
        // The new roll gains 1 per frame, so its first value is about 51. A replay from the
        // beginning would show a value near 0.
        Assert.InRange(shown[0], 50, 52);
        test.Step(30);
        Assert.Equal(80, shown[^1]);
        Assert.True(rolls.IsComplete);
    }

    [Fact]
    public void An_ended_timeline_refuses_new_items()
    {
        var timeline = Tweens.Timeline();
        timeline.Kill();
        Assert.Throws<InvalidOperationException>(() => timeline.AppendInterval(1f));
    }

    [Fact]
    public void Two_rolls_appended_in_a_row_play_one_after_another()
    {
        var shown = new List<int>();
        var rolls = Tweens.Timeline().SetAutoKill(false);
        rolls.Append(Tweens.Value(0f, 100f, 0.5f, v => shown.Add((int)v)).SetEase(Ease.Linear));
        rolls.Append(Tweens.Value(100f, 300f, 0.5f, v => shown.Add((int)v)).SetEase(Ease.Linear));
        test.Step(30);
        Assert.Equal(100, shown[^1]);
        test.Step(30);
        Assert.Equal(300, shown[^1]);
        // A dip would mean that one roll wrote its value during the other's turn, such as the
        // first being shown again after the second began.
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i] >= shown[i - 1], "the roll never goes down");
    }

    [Fact]
    public void Looping_timeline_rewinds_its_tweens_and_fires_callbacks_each_loop()
    {
        var a = NewObject();
        Tweens.Timeline()
            .AppendCallback(() => events.Add("begin"))
            .Append(a.TweenLocalMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => events.Add("end"))
            .SetLoops(3);

        test.Step(45);
        // One loop lasts 0.5 seconds, so at 0.75 the first loop has fired both callbacks and the
        // second has fired its opening one and moved a half way.
        Assert.Equal(["begin", "end", "begin"], events);
        Assert.Equal(0.5f, a.LocalPosition.X, 3);
        // 105 frames in total pass the 90 that three loops need, and a stays at its end value
        // instead of rewinding once more.
        test.Step(60);
        Assert.Equal(["begin", "end", "begin", "end", "begin", "end"], events);
        Assert.Equal(1f, a.LocalPosition.X);
    }

    [Fact]
    public void Backwards_timeline_returns_every_member_to_its_start()
    {
        var a = NewObject("a");
        var b = NewObject("b");
        var timeline = Tweens.Timeline()
            .Append(a.TweenLocalMoveX(1f, 0.5f))
            .Append(b.TweenScale(2f, 0.5f))
            .SetAutoKill(false);
        test.Step(60);
        Assert.Equal(new Vector3(2f), b.LocalScale);
        // The members must run in reverse order, b's scale shrinking first and a moving back after
        // it.
        timeline.PlayBackwards();
        test.Step(60);
        Assert.Equal(0f, a.LocalPosition.X);
        Assert.Equal(Vector3.One, b.LocalScale);
    }

    [Fact]
    public void Restart_shows_the_first_start_value_when_members_share_a_property()
    {
        var a = NewObject();
        var hop = Tweens.Timeline()
            .Append(a.TweenLocalMoveY(1f, 0.25f))
            .Append(a.TweenLocalMoveY(0.5f, 0.25f))
            .SetAutoKill(false);
        test.Step(40);
        Assert.Equal(0.5f, a.LocalPosition.Y);
        hop.Restart();
        // No step comes between, so Restart itself must write the value. The second member starts
        // from 1, so rewinding it last would leave Y at 1 and not 0.
        Assert.Equal(0f, a.LocalPosition.Y);
    }

    [Fact]
    public void Killing_a_timeline_stops_its_members_and_a_destroyed_member_is_skipped()
    {
        var a = NewObject("a");
        var b = NewObject("b");
        var timeline = Tweens.Timeline()
            .Append(a.TweenLocalMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Join(b.TweenLocalMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .SetId("pair");
        test.Step(10);
        SceneObject.Destroy(a.SceneObject);
        test.Step(5);
        // 15 of 30 frames have run, so b kept its pace although a was destroyed after 10.
        Assert.Equal(0.5f, b.LocalPosition.X, 3);
        // The count is 1 because the id belongs to the timeline; its members are not counted
        // separately.
        Assert.Equal(1, Tweens.Kill("pair"));
        test.Step(15);
        Assert.Equal(0.5f, b.LocalPosition.X, 3);
        Assert.Equal(0, Tweens.Of(test.App).ActiveCount);
        Assert.NotNull(timeline);
    }

    [Fact]
    public void Members_cannot_be_placed_twice_or_loop_for_ever()
    {
        var a = NewObject();
        var move = a.TweenLocalMoveX(1f, 1f);
        var timeline = Tweens.Timeline().Append(move);
        // The move already belongs to the first timeline, and a second owner would drive the same
        // tween twice.
        Assert.Throws<ArgumentException>(() => Tweens.Timeline().Append(move));
        // An endless member has no end, so nothing could be placed after it.
        Assert.Throws<ArgumentException>(() => timeline.Append(a.TweenScale(2f, 1f).SetLoops(-1)));
    }
}
