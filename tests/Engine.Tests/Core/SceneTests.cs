/*
 * Checks how scenes are registered, loaded, held back and closed, and which objects outlive a
 * change. StartWithScenes gives the tests two small scenes with the first one open. OpenNow
 * switches at once, while Load and LoadAsync need frames, so tests using those must call Step
 * before they look at the result.
 */
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;

namespace TowerRun.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Scene "1" gets build index 0 and is opened; "2" gets index 1 and is only registered. Each
    /// builder makes one named object, whose presence tells whether its scene has been built.
    /// </summary>
    static TestApp StartWithScenes()
    {
        var t = TestApp.Start();
        t.App.Scenes.Register("1", _ => new SceneObject("level one"));
        t.App.Scenes.Register("2", _ => new SceneObject("level two"));
        t.App.Scenes.OpenNow("1");
        return t;
    }

    [Fact]
    public void Scenes_have_build_positions_in_registration_order()
    {
        using var t = StartWithScenes();
        Assert.Equal(0, t.App.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(1, t.App.Scenes.IndexOf("2"));
        Assert.Equal(-1, t.App.Scenes.IndexOf("3"));
        Assert.Throws<ArgumentException>(() => t.App.Scenes.Load("3"));
    }

    [Fact]
    public void A_held_load_stops_at_ninety_percent_until_released()
    {
        using var t = StartWithScenes();
        var load = t.App.Scenes.LoadAsync("2");
        // Set before the first step, so the load cannot activate before it is held.
        load.AllowActivation = false;
        t.Step(10);
        Assert.Equal(0.9f, load.Progress); // exactly: waiters compare against it
        Assert.False(load.IsDone);
        Assert.Equal("1", t.App.Scenes.ActiveScene.Name);
        load.AllowActivation = true;
        t.Step();
        Assert.True(load.IsDone);
        Assert.Equal("2", t.App.Scenes.ActiveScene.Name);
        Assert.Null(t.App.Scenes.FindObject("level one"));
        Assert.NotNull(t.App.Scenes.FindObject("level two"));
    }

    [Fact]
    public void Kept_objects_survive_scene_changes()
    {
        using var t = StartWithScenes();
        var kept = new SceneObject("GameData");
        var child = new SceneObject("child", kept.Transform);
        // The child is passed on purpose: its parent must be kept as well, which the assertions on
        // kept prove.
        SceneObject.DontDestroyOnLoad(child); // keeps the whole root
        t.App.Scenes.Load("2");
        t.Step();
        Assert.Equal("2", t.App.Scenes.ActiveScene.Name);
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, t.App.Scenes.FindObject("GameData"));
    }

    [Fact]
    public void A_closing_scene_is_announced_while_its_objects_live_and_what_is_taken_out_survives()
    {
        using var t = StartWithScenes();
        var kept = new SceneObject("kept");
        SceneObject.DontDestroyOnLoad(kept);
        var one = t.App.Scenes.FindObject("level one");
        var part = new SceneObject("part", one.Transform);
        string seen = null;
        // The handler runs inside OpenNow, before the old objects are destroyed and before the new
        // scene is built. That is the last chance to move something out.
        t.App.Scenes.SceneClosing += closing =>
        {
            seen = $"{closing.Name} {one.IsDestroyed} {t.App.Scenes.FindObject("level two") != null}";
            part.Transform.SetParent(kept.Transform, false);
        };
        t.App.Scenes.OpenNow("2");
        // Read as: scene "1" is closing, its object is not destroyed, and "level two" does not
        // exist yet.
        Assert.Equal("1 False False", seen);
        Assert.True(one.IsDestroyed);
        Assert.False(part.IsDestroyed);
        // The part followed its new parent into the persistent scene, which is why it was not
        // destroyed with "level one".
        Assert.Same(t.App.Scenes.PersistentScene, part.Scene);
    }

    [Fact]
    public void Progress_rises_over_frames_before_activation()
    {
        using var t = StartWithScenes();
        var load = t.App.Scenes.LoadAsync(1);
        var seen = new List<float>();
        // Progress is read before each step, so the final 1 is not in the list and is checked
        // separately.
        while (!load.IsDone) { seen.Add(load.Progress); t.Step(); }
        // A list equal to its sorted self never falls; equal neighbours are allowed.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.True(seen.Count >= 3);
        Assert.Equal(1f, load.Progress);
    }
}
