/*
 * Checks which app a thread or a new object belongs to when several apps are alive in one process.
 * A thread with no app gets an exception, a child follows its parent's app, and a parentless
 * object goes to the current one.
 */
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;

namespace TowerRun.Engine.Tests.Core;

public class AppOwnershipTests
{
    [Fact]
    public void A_thread_without_an_app_gets_a_clear_exception_not_a_tests_app()
    {
        using var t = TestApp.Start();
        Exception seen = null;
        // A fresh thread does not inherit the test's flow, as a timer or a library's own thread would not.
        var worker = new Thread(() => { try { _ = App.Current; } catch (Exception e) { seen = e; } });
        // Start would hand this thread's execution context to the worker; UnsafeStart does not,
        // which is what leaves the worker without an app.
        worker.UnsafeStart();
        worker.Join();
        var e = Assert.IsType<InvalidOperationException>(seen);
        Assert.Contains("No app is current on this thread", e.Message);
    }

    [Fact]
    public void An_object_made_under_a_parent_belongs_to_the_parents_app()
    {
        using var a = TestApp.Start();
        var parent = new SceneObject("parent");
        using var b = TestApp.Start(); // now current
        var child = new SceneObject("child", parent.Transform);
        var loose = new SceneObject("loose");

        Assert.Same(a.App, child.App);
        Assert.Same(b.App, loose.App);
        // Only a is stepped: the child must be found in its scene although b is current.
        a.Step();
        Assert.Same(child, a.App.Scenes.FindObject("child"));
        Assert.Null(b.App.Scenes.FindObject("child"));
    }
}
