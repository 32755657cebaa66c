using TowerRun.Engine.Core;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Content;

/// <summary>The tags the content gives its objects are ones the rules test for.</summary>
public class TagsTests
{
    [Fact]
    public void Every_tag_in_every_scene_is_one_the_rules_handle()
    {
        using var game = GameTestApp.Start(scene: null);
        var handled = Tags.Handled.ToHashSet();
        var seen = new HashSet<string>();
        var names = Enumerable.Range(0, game.App.Scenes.SceneCountInBuild).Select(game.App.Scenes.NameAt).ToList();
        foreach (string name in names)
        {
            game.Open(name);
            var scenes = new[] { game.App.Scenes.ActiveScene, game.App.Scenes.PersistentScene };
            foreach (var root in scenes.SelectMany(s => s.Roots)) Collect(root.Transform, name, seen, handled);
        }
        // The level scenes carry every kind of piece between them, so each rule's tags turn up.
        Assert.Superset(Tags.RunnerTriggers.Concat(Tags.TowerTriggers).Concat(Tags.Hazards).ToHashSet(), seen);
    }

    static void Collect(Transform t, string scene, HashSet<string> seen, HashSet<string> handled)
    {
        string tag = t.SceneObject.Tag;
        Assert.True(handled.Contains(tag), $"'{t.SceneObject.Name}' in scene {scene} has the tag '{tag}' that no rule handles");
        seen.Add(tag);
        foreach (var child in t.Children) Collect(child, scene, seen, handled);
    }
}
