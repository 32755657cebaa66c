/*
 * Checks sequences, which are iterators resumed by the frame loop, and the delayed calls of
 * components. Start gives each test an app and a Host component that owns the sequences and counts
 * calls. Time moves only through Step, at 60 frames to the second, so waits can be checked to the
 * exact frame.
 */
using System.Collections;
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;
using TowerRun.Engine.Timing;

namespace TowerRun.Engine.Tests.Core;

public class SequenceTests
{
    sealed class Host : Component
    {
        public int Calls;
        public void Count() => Calls++;
        public void Other() { }
    }

    /// <summary>
    /// The builder assigns h when OpenNow runs it, so h is set by the time the tuple is returned.
    /// One frame is stepped before the test begins.
    /// </summary>
    static (TestApp, Host) Start()
    {
        var t = TestApp.Start();
        Host h = null;
        t.App.Scenes.Register("main", _ => h = new SceneObject("host").AddComponent<Host>());
        t.App.Scenes.OpenNow("main");
        t.Step();
        return (t, h);
    }

    /// <summary>
    /// Adds one entry before the wait and one after it, so a count of 1 means still waiting and 2
    /// means resumed.
    /// </summary>
    static IEnumerator Mark(List<long> frames, App app, object wait)
    {
        frames.Add(app.Time.FrameCount);
        yield return wait;
        frames.Add(app.Time.FrameCount);
    }

    [Fact]
    public void A_three_second_wait_resumes_after_exactly_180_frames()
    {
        var (t, h) = Start();
        using var _ = t;
        var frames = new List<long>();
        h.StartSequence(Mark(frames, t.App, Wait.Seconds(3f)));
        // 3 seconds at 60 frames are 180 steps; after 179 the wait must still hold, which catches
        // a wait that ends early through rounding.
        t.Step(179);
        Assert.Single(frames);
        t.Step();
        Assert.Equal(2, frames.Count);
    }

    [Fact]
    public void Real_time_waits_run_while_game_time_is_stopped()
    {
        var (t, h) = Start();
        using var _ = t;
        var game = new List<long>(); var real = new List<long>();
        t.App.Time.TimeScale = 0f;
        h.StartSequence(Mark(game, t.App, Wait.Seconds(0.5f)));
        h.StartSequence(Mark(real, t.App, Wait.RealSeconds(0.5f)));
        // 60 frames are one second, twice the wait, so the game-time sequence is held by the zero
        // scale and not by too few steps.
        t.Step(60);
        Assert.Single(game);
        Assert.Equal(2, real.Count);
    }

    [Fact]
    public void Sequences_run_to_the_first_wait_at_once_and_nest()
    {
        var (t, h) = Start();
        using var _ = t;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        IEnumerator Outer() { log.Add("outer"); yield return Inner(); log.Add("outer done"); }
        h.StartSequence(Outer());
        // No step has been taken: StartSequence itself ran both iterators up to the first yield of
        // null.
        Assert.Equal(new[] { "outer", "inner" }, log);
        t.Step();
        // One step is enough for both, because the outer sequence resumes in the frame in which
        // the inner one ends.
        Assert.Equal(new[] { "outer", "inner", "inner done", "outer done" }, log);
    }

    [Fact]
    public void End_of_frame_waits_resume_in_the_same_frame_after_drawing()
    {
        var (t, h) = Start();
        using var _ = t;
        var frames = new List<long>();
        // The first yield moves the routine out of StartSequence and into a running frame, so both
        // entries are taken within one Step.
        IEnumerator Routine() { yield return null; frames.Add(t.App.Time.FrameCount); yield return Wait.EndOfFrame; frames.Add(t.App.Time.FrameCount); }
        h.StartSequence(Routine());
        t.Step();
        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0], frames[1]);
    }

    [Fact]
    public void Disabling_the_owner_stops_its_sequences()
    {
        var (t, h) = Start();
        using var _ = t;
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        h.StartSequence(Forever());
        t.Step(2);
        h.Enabled = false;
        int seen = ticks;
        t.Step(5);
        Assert.Equal(seen, ticks);
        // The sequence is removed from the scheduler, not just paused.
        Assert.Equal(0, t.App.Scheduler.RunningCount);
    }

    [Fact]
    public void Delayed_calls_are_named_by_their_method_and_can_be_cancelled()
    {
        var (t, h) = Start();
        using var _ = t;
        h.Invoke(h.Count, 2f);
        Assert.True(h.IsInvoking(h.Count));
        Assert.False(h.IsInvoking(h.Other));
        // 2 seconds are 120 frames, so after 119 the call is still due.
        t.Step(119);
        Assert.Equal(0, h.Calls);
        t.Step();
        Assert.Equal(1, h.Calls);
        Assert.False(h.IsInvoking(h.Count));

        h.Invoke(h.Count, 1f);
        h.CancelInvoke(h.Count);
        // Twice the delay of 60 frames passes, so a call that had survived the cancel would have
        // shown.
        t.Step(120);
        Assert.Equal(1, h.Calls);
    }

    [Fact]
    public void Repeating_calls_repeat_at_their_rate()
    {
        var (t, h) = Start();
        using var _ = t;
        // The first 0.5 is the delay and the second the interval, so calls fall at 0.5, 1, 1.5 and
        // 2 seconds, the last on frame 120.
        h.InvokeRepeating(h.Count, 0.5f, 0.5f);
        t.Step(120); // 2 seconds
        Assert.Equal(4, h.Calls);
    }
}
