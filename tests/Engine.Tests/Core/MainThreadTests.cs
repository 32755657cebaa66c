#if DEBUG
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;

namespace TowerRun.Engine.Tests.Core;

// The check is compiled into debug builds only, so these run under `dotnet test -c Debug`.
public class MainThreadTests
{
    // A thread of its own: a task waited on may run inline on the waiting thread.
    static T OnWorker<T>(Func<T> work)
    {
        T result = default;
        var worker = new Thread(() => result = work());
        worker.Start();
        worker.Join();
        return result;
    }

    static Exception OnAnotherThread(App app, Action touch) => OnWorker(() =>
    {
        app.MakeCurrent();
        return Record.Exception(touch);
    });

    [Fact]
    public void Touching_the_scene_or_stepping_from_another_thread_fails_at_once()
    {
        using var t = TestApp.Start();
        var app = t.App;
        var root = new SceneObject("root");
        Assert.IsType<InvalidOperationException>(OnAnotherThread(app, () => new SceneObject("stray")));
        Assert.IsType<InvalidOperationException>(OnAnotherThread(app, () => root.SetActive(false)));
        Assert.IsType<InvalidOperationException>(OnAnotherThread(app, () => SceneObject.Destroy(root)));
        Assert.IsType<InvalidOperationException>(OnAnotherThread(app, () => app.Step(TestApp.FrameTime)));
        Assert.True(root.ActiveSelf);
    }

    [Fact]
    public void An_app_set_up_on_a_worker_belongs_to_the_thread_that_takes_it()
    {
        using var t = OnWorker(() =>
        {
            var started = TestApp.Start();
            _ = new SceneObject("built on the worker");
            return started;
        });
        var app = t.App;
        app.MakeCurrent();
        Assert.IsType<InvalidOperationException>(Record.Exception(() => app.Step(TestApp.FrameTime)));
        app.TakeMainThread();
        app.Step(TestApp.FrameTime);
        _ = new SceneObject("built on the main thread");
        Assert.Equal(Thread.CurrentThread, app.MainThread);
    }
}
#endif
