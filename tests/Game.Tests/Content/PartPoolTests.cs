using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.Testing;
using TowerRun.Engine.Tweening;
using TowerRun.Game.Content.Props;
using Xunit;

namespace TowerRun.Game.Tests.Content;

public class PartPoolTests
{
    static readonly Material Red = new("red", Color.Hex("#FF0000")), Blue = new("blue", Color.Hex("#0000FF"));

    // Two scenes that each build parts under a holder; the second sees what the first left.
    sealed class Scenes
    {
        public readonly List<SceneObject> Built = new();
        public Transform Holder;
        public int Parts = 1;

        public Scenes(App app)
        {
            app.Scenes.Register("a", _ => Build(PrimitiveMesh.Cube, Red, new Vector3(1f, 2f, 3f)));
            app.Scenes.Register("b", _ => Build(PrimitiveMesh.Sphere, Blue, new Vector3(-4f, 0f, 5f)));
        }

        void Build(PrimitiveMesh mesh, Material material, Vector3 at)
        {
            Built.Clear();
            Holder = new SceneObject("Holder").Transform;
            for (int i = 0; i < Parts; i++)
                Built.Add(Shapes.Part("Part", Holder, mesh, material, at, new Vector3(2f), new Vector3(0f, 90f, 0f), shadow: mesh == PrimitiveMesh.Cube));
        }
    }

    [Fact]
    public void A_part_a_closed_scene_changed_is_handed_to_the_next_exactly_as_a_fresh_one()
    {
        using var t = TestApp.Start();
        var scenes = new Scenes(t.App);
        t.App.Scenes.OpenNow("a");
        var part = scenes.Built[0];
        // What a level may do to a part: move it, rename, retag, hide it or its renderer, tween it.
        part.Name = "Moved";
        part.Tag = "Coin";
        part.Layer = 5;
        part.Transform.LocalScale = new Vector3(9f);
        part.GetComponent<MeshRenderer>().Enabled = false;
        part.GetComponent<MeshRenderer>().ReceivesShadows = false;
        part.Transform.TweenMove(new Vector3(50f, 0f, 0f), 10f);
        part.SetActive(false);
        t.Step();

        t.App.Scenes.OpenNow("b");
        t.Step(30);

        var again = Assert.Single(scenes.Built);
        Assert.Same(part, again);
        Assert.Equal(("Part", SceneObject.Untagged, 0, true, true), (again.Name, again.Tag, again.Layer, again.ActiveSelf, again.ActiveInHierarchy));
        Assert.Same(scenes.Holder, again.Transform.Parent);
        Assert.Equal("b", again.Scene.Name);
        Assert.Equal(new Vector3(-4f, 0f, 5f), again.Transform.LocalPosition);
        Assert.Equal(new Vector3(2f), again.Transform.LocalScale);
        Assert.True(Quaternion.Dot(MathUtil.Euler(new Vector3(0f, 90f, 0f)), again.Transform.LocalRotation) > 0.9999f);
        var renderer = Assert.IsType<MeshRenderer>(Assert.Single(again.Components));
        Assert.Equal((PrimitiveMesh.Sphere, Blue, false, true, true, true),
            (renderer.Mesh, renderer.Material, renderer.CastsShadow, renderer.ReceivesShadows, renderer.Enabled, renderer.IsActiveAndEnabled));
    }

    [Fact]
    public void Only_plain_objects_come_back_the_rest_goes_with_their_scene()
    {
        using var t = TestApp.Start();
        var scenes = new Scenes(t.App) { Parts = 4 };
        t.App.Scenes.OpenNow("a");
        var (plain, withComponent, withChild, destroyed) = (scenes.Built[0], scenes.Built[1], scenes.Built[2], scenes.Built[3]);
        withComponent.AddComponent(new BoxCollider());
        new SceneObject("Child", withChild.Transform);
        SceneObject.Destroy(destroyed);
        // A group comes back once the primitive in it is back; one holding something else does not.
        var group = Shapes.Group("Group", scenes.Holder);
        Shapes.Box("InGroup", group.Transform, Red, Vector3.Zero, Vector3.One);
        var holding = Shapes.Group("Holding", scenes.Holder);
        new SceneObject("Volume", holding.Transform).AddComponent(new BoxCollider());
        t.Step();

        t.App.Scenes.OpenNow("b");
        var groupAgain = Shapes.Group("Again", scenes.Holder, new Vector3(1f, 0f, 0f));
        var groupAfter = Shapes.Group("After", scenes.Holder);

        Assert.True(withComponent.IsDestroyed && withChild.IsDestroyed && destroyed.IsDestroyed && holding.IsDestroyed);
        Assert.Contains(plain, scenes.Built);
        Assert.Equal(4, scenes.Built.Distinct().Count());
        Assert.DoesNotContain(scenes.Built, p => p.IsDestroyed || p == withComponent || p == withChild || p == destroyed);
        Assert.Same(group, groupAgain);
        Assert.Equal(("Again", 0, new Vector3(1f, 0f, 0f), true), (groupAgain.Name, groupAgain.Transform.ChildCount, groupAgain.Transform.LocalPosition, groupAgain.ActiveInHierarchy));
        Assert.NotSame(holding, groupAfter);
    }
}
