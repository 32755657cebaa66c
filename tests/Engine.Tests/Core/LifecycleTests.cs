/*
 * Pins down when components are created, enabled, started, called each frame, disabled and
 * destroyed, and how objects are found and copied. Most tests build a scene through
 * StartWithScene, step the app and compare the lines a Recorder has written with the exact order
 * expected. Time is counted in frames of 1/60 s, while physics steps come every 0.02 s of game
 * time, so the two do not line up one to one.
 */
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;

namespace TowerRun.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// OpenNow runs the build function before it returns, so the variables that a test's lambda
    /// assigns are set when this method hands back the app.
    /// </summary>
    static TestApp StartWithScene(Action<TestApp> build)
    {
        var t = TestApp.Start();
        t.App.Scenes.Register("main", _ => build(t));
        t.App.Scenes.OpenNow("main");
        return t;
    }

    [Fact]
    public void Components_are_created_enabled_and_started_before_their_first_frame()
    {
        Recorder r = null;
        using var t = StartWithScene(_ => r = new SceneObject("a").AddComponent<Recorder>());
        // Creating and enabling happen while the scene is built; starting waits for the first
        // step.
        Assert.Equal(new[] { "r.created", "r.enabled" }, r.Log);
        t.Step();
        // 1/60 s does not reach the 0.02 s physics step yet.
        Assert.Equal(new[] { "r.created", "r.enabled", "r.started", "r.frame", "r.after" }, r.Log);
        // Two frames make 0.033 s, past the first physics step at 0.02 s.
        t.Step();
        Assert.Contains("r.physics", r.Log);
    }

    /// <summary>
    /// Showing the parent again enables the child at once, before any step, and does not create it
    /// a second time.
    /// </summary>
    [Fact]
    public void Hiding_a_parent_disables_children_and_showing_it_enables_them_again()
    {
        SceneObject parent = null; Recorder child = null;
        using var t = StartWithScene(_ =>
        {
            parent = new SceneObject("p");
            child = new SceneObject("c", parent.Transform).AddComponent<Recorder>();
        });
        t.Step();
        child.Log.Clear();
        parent.SetActive(false);
        t.Step();
        Assert.Equal(new[] { "r.disabled" }, child.Log);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(new[] { "r.disabled", "r.enabled" }, child.Log);
    }

    [Fact]
    public void An_object_created_inactive_is_created_only_when_first_shown()
    {
        Recorder r = null;
        using var t = StartWithScene(_ =>
        {
            var o = new SceneObject("hidden");
            o.SetActive(false);
            r = o.AddComponent<Recorder>();
        });
        t.Step(3);
        Assert.Empty(r.Log);
        r.SceneObject.SetActive(true);
        t.Step();
        // Physics lines are filtered out because the timing of fixed steps is not the point here:
        // the fourth frame reaches 0.067 s and so includes the step due at 0.06 s.
        Assert.Equal(new[] { "r.created", "r.enabled", "r.started", "r.frame", "r.after" }, r.Log.Where(l => l != "r.physics"));
    }

    /// <summary>
    /// Destroy only marks the parent, which is still whole right after the call. The next step
    /// removes it with its child, and the child is disabled before it is destroyed.
    /// </summary>
    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_reaches_children()
    {
        SceneObject parent = null; Recorder child = null;
        using var t = StartWithScene(_ =>
        {
            parent = new SceneObject("p");
            child = new SceneObject("c", parent.Transform).AddComponent<Recorder>();
        });
        t.Step();
        SceneObject.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        t.Step();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal(new[] { "r.disabled", "r.destroyed" }, child.Log.Skip(child.Log.Count - 2));
        Assert.Null(t.App.Scenes.FindObject("p"));
    }

    [Fact]
    public void Delayed_destroy_happens_after_the_delay_in_game_time()
    {
        SceneObject o = null;
        using var t = StartWithScene(_ => o = new SceneObject("fx"));
        t.Step();
        SceneObject.Destroy(o, 3f);
        // 3 s are 180 frames, so the object must outlast 179 and go on the next one.
        t.Step(179);
        Assert.False(o.IsDestroyed);
        t.Step(1);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Removing_a_component_leaves_the_object()
    {
        Recorder r = null;
        using var t = StartWithScene(_ => r = new SceneObject("a").AddComponent<Recorder>());
        t.Step();
        Component.Destroy(r);
        t.Step();
        Assert.True(r.IsDestroyed);
        Assert.False(r.SceneObject.IsDestroyed);
        Assert.Null(r.SceneObject.GetComponent<Recorder>());
    }

    /// <summary>
    /// The template's function runs anew for each Instantiate, so the copies share no children. The
    /// holder stands at the origin, so the position passed in is also the world position read back.
    /// </summary>
    [Fact]
    public void Templates_build_independent_copies_under_a_parent()
    {
        var template = new Template("cube", parent =>
        {
            var o = new SceneObject("cube", parent);
            new SceneObject("face", o.Transform);
            return o;
        });
        SceneObject holder = null;
        using var t = StartWithScene(_ => holder = new SceneObject("holder"));
        var a = template.Instantiate(new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity, holder.Transform);
        var b = template.Instantiate(holder.Transform);
        Assert.Equal(2, holder.Transform.ChildCount);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.Transform.Position);
        Assert.NotSame(a.Transform.GetChild(0), b.Transform.GetChild(0));
    }

    /// <summary>
    /// The second SetPaused(true) leaves no line of its own. Quit sends its notice first and only
    /// then disables and destroys, so a component can still act on r.quit while it is live. Dispose
    /// is called after Quit and must accept an app that has already ended.
    /// </summary>
    [Fact]
    public void App_notices_reach_active_components_and_quit_destroys_everything()
    {
        Recorder r = null;
        var t = StartWithScene(_ => r = new SceneObject("a").AddComponent<Recorder>());
        t.Step();
        r.Log.Clear();
        t.App.SetPaused(true);
        t.App.SetPaused(true); // a repeat changes nothing
        t.App.SetPaused(false);
        t.App.SetFocus(false);
        t.App.Quit();
        Assert.Equal(new[] { "r.paused", "r.resumed", "r.blur", "r.quit", "r.disabled", "r.destroyed" }, r.Log);
        t.Dispose();
    }

    [Fact]
    public void Repeating_an_unchanged_pause_or_focus_state_allocates_nothing()
    {
        using var t = StartWithScene(_ => new SceneObject("a").AddComponent<Recorder>());
        t.Step();
        // Called once before measuring, so that the state is settled and first-use costs stay out
        // of the count.
        t.App.SetPaused(false);
        t.App.SetFocus(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { t.App.SetPaused(false); t.App.SetFocus(true); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Finds_by_name_and_tag_skip_inactive_objects()
    {
        using var t = StartWithScene(_ =>
        {
            var a = new SceneObject("Canvas") { Tag = "UI" };
            new SceneObject("GoldPos", a.Transform) { Tag = "GoldPos" };
            var hidden = new SceneObject("Hidden") { Tag = "GoldPos" };
            hidden.SetActive(false);
        });
        Assert.Equal("GoldPos", t.App.Scenes.FindWithTag("GoldPos").Name);
        // Two objects carry this tag, but the hidden one is left out, so one remains.
        Assert.Single(t.App.Scenes.FindAllWithTag("GoldPos"));
        Assert.Null(t.App.Scenes.FindObject("Hidden"));
        Assert.NotNull(t.App.Scenes.FindObject("Canvas").Transform.Find("GoldPos"));
    }

    [Fact]
    public void Fixed_steps_follow_game_time_and_stop_at_time_scale_zero()
    {
        Recorder r = null;
        using var t = StartWithScene(_ => r = new SceneObject("a").AddComponent<Recorder>());
        t.Step(60);
        // 60 frames are one second, which holds 1 / 0.02 = 50 fixed steps.
        Assert.Equal(50, r.Log.Count(l => l == "r.physics"));
        t.App.Time.TimeScale = 0f;
        r.Log.Clear();
        // At time scale 0 no game time builds up towards a fixed step, yet frame callbacks go on.
        t.Step(60);
        Assert.DoesNotContain("r.physics", r.Log);
        Assert.Contains("r.frame", r.Log);
    }
}
