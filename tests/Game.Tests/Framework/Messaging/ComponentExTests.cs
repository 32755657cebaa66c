/*
 * Tests how a ComponentEx is tied to the facade of its app and how its scheduler runs. A new
 * component registers as a mediator under the next number, receives the notifications it lists,
 * and is unregistered when destroyed or released to a pool. The scheduler tests advance the app
 * frame by frame with Step and count callbacks. Numbers and facades belong to an app, so nearly
 * all expected names such as "1" depend on the order in which a test creates components.
 */
using tavik;
using tavik.mvc;
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Framework.Messaging;

public class ComponentExTests
{
    /// <summary>
    /// Records what the framework calls on it, and exposes the inherited mediator name, which
    /// becomes null once the component is unbound.
    /// </summary>
    sealed class Listener : ComponentEx
    {
        public readonly List<INotification> received = new();
        public readonly List<bool> allocations = new();
        public string boundName => mediatorName;
        public override string[] ListNotificationInterests() => new[] { "PING" };
        public override void HandleNotification(INotification notification) => received.Add(notification);
        public override void OnPoolableAllocated(bool isReuse)
        {
            allocations.Add(isReuse);
            // The override must still call the base, so that the framework's own handling of an
            // allocation runs.
            base.OnPoolableAllocated(isReuse);
        }
    }

    static Listener NewListener(string name = "listener") => new SceneObject(name).AddComponent<Listener>();

    [Fact]
    public void Components_are_numbered_from_one_in_each_app()
    {
        // The second round would see 3 and 4 if the counter outlived its app.
        for (int run = 0; run < 2; run++)
        {
            using var test = TestApp.Start();
            var first = NewListener();
            var second = NewListener();
            Assert.Equal(("1", 1), (first.boundName, first.m_ID));
            Assert.Equal(("2", 2), (second.boundName, second.m_ID));
            Assert.Same(first, Facade.getInstance().RetrieveMediator("1").viewComponent);
        }
    }

    [Fact]
    public void Interested_components_receive_notifications_until_destroyed()
    {
        using var test = TestApp.Start();
        var listener = NewListener();
        var facade = Facade.getInstance();

        facade.SendNotification("PING", body: 7, type: "t");
        // Names are matched with case, so this one and OTHER must both be missed, leaving a single
        // notification.
        facade.SendNotification("ping");
        facade.SendNotification("OTHER");
        Assert.Single(listener.received);
        Assert.Equal((7, "t"), ((int)listener.received[0].body, listener.received[0].type));

        // Destroys at once, so the unbinding can be checked without stepping a frame.
        SceneObject.DestroyImmediate(listener.SceneObject);
        Assert.False(facade.HasMediator("1"));
        facade.SendNotification("PING");
        Assert.Single(listener.received);
    }

    [Fact]
    public void A_pooled_component_gets_a_fresh_mediator_on_reuse_and_keeps_its_id()
    {
        using var test = TestApp.Start();
        // Room for four idle items, so the release below keeps the item instead of destroying it.
        var pool = new SceneObjectPool<Listener>(() => NewListener().SceneObject, capacity: 4);
        var facade = Facade.getInstance();

        var item = pool.Allocate();
        Assert.Equal(new[] { false }, item.allocations);
        Assert.Equal("1", item.boundName);

        int ticks = 0;
        // With no delay and no duration the first call comes inside StartScheduler, then one would
        // follow each frame up to 100.
        item.StartScheduler(100, _ => ticks++, 0f, 0f);
        pool.Release(item);
        Assert.Null(item.boundName);
        Assert.False(facade.HasMediator("1"));
        // Releasing the item must stop its routine: ticks stays at the one call made before the
        // release.
        test.Step(3);
        Assert.Equal(1, ticks);

        Assert.Same(item, pool.Allocate());
        Assert.Equal(new[] { false, true }, item.allocations);
        // Reuse binds the item under the next number, while m_ID stays at the value from its
        // creation.
        Assert.Equal(("2", 1), (item.boundName, item.m_ID));
        facade.SendNotification("PING");
        // One delivery, not two: the binding from before the release must not linger beside the
        // new one.
        Assert.Single(item.received);

        // A component released, then destroyed, has nothing left to remove.
        var other = NewListener();
        other.OnPoolableReleased();
        SceneObject.DestroyImmediate(other.SceneObject);
        // The second removal must not touch another component's mediator.
        Assert.True(facade.HasMediator("2"));
    }

    [Fact]
    public void A_component_unbinds_from_its_own_app_while_another_is_current()
    {
        // No using here, because disposing this app is the step under test and must happen while
        // the second one is current.
        var first = TestApp.Start();
        var listener = NewListener();
        var firstFacade = Facade.getInstance();
        using var second = TestApp.Start();
        first.Dispose();
        Assert.True(listener.IsDestroyed);
        // Asks the stored facade, since Facade.getInstance() now returns the second app's.
        // Unbinding through the current facade would leave this entry behind.
        Assert.False(firstFacade.HasMediator("1"));
    }

    [Fact]
    public void Allocation_without_reuse_leaves_the_binding_alone()
    {
        using var test = TestApp.Start();
        var listener = NewListener();
        // A first allocation passes false. The component is already bound since its creation, so
        // binding again would register it twice.
        listener.OnPoolableAllocated(false);
        Assert.Equal("1", listener.boundName);
        Assert.True(Facade.getInstance().HasMediator("1"));
        Assert.False(Facade.getInstance().HasMediator("2"));
    }

    // count, duration, delay, then the calls seen after each step (index 0: when StartScheduler returns).
    public static TheoryData<int, float, float, int[]> SchedulerCases => new()
    {
        { 3, 0f, 0f, new[] { 1, 2, 3, 3, 3 } },
        { 0, 0f, 0f, new[] { 0, 0 } },
        { -1, 0.5f, 0f, new[] { 0, 0 } },
        { 2, 0f, 1f / 60f, new[] { 0, 1, 2, 2 } },
    };

    [Theory]
    [MemberData(nameof(SchedulerCases))]
    public void StartScheduler_calls_per_frame_or_after_waits(int count, float duration, float delay, int[] callsAfterStep)
    {
        using var test = TestApp.Start();
        var seen = new List<int>();
        NewListener().StartScheduler(count, seen.Add, duration, delay);
        // Index 0 is checked before any step. With count 2 and a delay of one frame the calls read
        // 0, 1, 2, 2: nothing at once, one in each of two frames, then no more.
        for (int step = 0; step < callsAfterStep.Length; step++)
        {
            if (step > 0) test.Step();
            Assert.Equal(callsAfterStep[step], seen.Count);
        }
        // The callback receives the number of the call, counted from 1.
        for (int i = 0; i < seen.Count; i++) Assert.Equal(i + 1, seen[i]);
    }

    [Fact]
    public void StartScheduler_waits_its_delay_and_duration_in_game_time()
    {
        using var test = TestApp.Start();
        var seen = new List<int>();
        var routine = NewListener().StartScheduler(2, seen.Add, 0.5f, 1f);

        // A frame is 1/60 second, so the delay of 1 second ends on frame 60 and each duration of
        // 0.5 seconds takes 30 frames.
        test.Step(59);
        Assert.Empty(seen);
        test.Step(1);
        Assert.Equal(new[] { 1 }, seen);
        test.Step(29);
        Assert.Single(seen);
        test.Step(1);
        Assert.Equal(new[] { 1, 2 }, seen);
        // The duration is also waited out after the last call, so the routine is done 30 frames
        // after call 2, not together with it.
        test.Step(29);
        Assert.False(routine.IsDone);
        test.Step(1);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Time_scale_zero_holds_timed_waits_but_not_frame_waits()
    {
        using var test = TestApp.Start();
        var timed = new List<int>();
        var perFrame = new List<int>();
        var listener = NewListener();
        // Set before the routines start, so none of their timed waits can make progress.
        test.App.Time.TimeScale = 0f;
        // With no delay the first call comes at once, and only the wait before the second is held.
        listener.StartScheduler(5, timed.Add, 0.1f, 0f);
        // Here the delay itself is held, so not even the first call comes.
        listener.StartScheduler(3, perFrame.Add, 0f, 0.1f);
        var frames = new List<int>();
        listener.StartScheduler(3, frames.Add, 0f, 0f);

        test.Step(120);
        Assert.Equal(new[] { 1 }, timed);
        Assert.Empty(perFrame);
        Assert.Equal(new[] { 1, 2, 3 }, frames);

        test.App.Time.TimeScale = 1f;
        // Six frames make 0.1 seconds, which completes the one wait that each of the two held
        // routines was in.
        test.Step(6);
        Assert.Equal(new[] { 1, 2 }, timed);
        Assert.Equal(new[] { 1 }, perFrame);
    }

    [Fact]
    public void A_missing_callback_stops_the_routine_with_an_error()
    {
        using var test = TestApp.Start();
        // Announced beforehand because the null callback fails inside StartScheduler, before it
        // returns.
        test.ExpectError("NullReferenceException in timed sequence Scheduler");
        var routine = NewListener().StartScheduler(3, null, 0f, 0f);
        Assert.True(routine.IsDone);
        Assert.Single(test.Errors);
    }

    [Fact]
    public void SceneBase_logs_the_quit()
    {
        // Disposed by hand below, since the quit message is written during disposal. The log
        // handler therefore has to be attached earlier.
        var test = FrameworkTestApp.Start();
        var lines = new List<string>();
        test.App.Log.MessageReceived += m => lines.Add(m.Text);
        var root = new SceneObject("root").AddComponent<SceneBase>();
        // SceneBase takes a number and registers like other components.
        Assert.Equal("1", Facade.getInstance().RetrieveMediator("1").mediatorName);
        test.Dispose();
        Assert.Contains("SDK>>>>>退出游戏", lines);
        Assert.True(root.IsDestroyed);
    }
}
