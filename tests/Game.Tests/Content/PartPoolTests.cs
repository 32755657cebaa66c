/*
 * Checks that parts handed back by a closed scene serve the next one as if newly made, and that
 * parts which were extended or marked for destruction do not. Each test registers scenes that
 * build through Shapes or PartPool, opens one, alters what it built and then opens another, which
 * closes the first. Identity checks prove that the object was reused, and value checks prove that
 * no change survived. References to the first scene's parts must be taken before the second opens,
 * because its build replaces the lists and variables that hold them.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Localisation;
using TowerRun.Engine.Physics;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.Testing;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;
using TowerRun.Game.Content.Props;
using Xunit;

namespace TowerRun.Game.Tests.Content;

public class PartPoolTests
{
    /// <summary>
    /// Shared by both scenes and compared as the same objects, so a renderer that kept its old
    /// material shows up.
    /// </summary>
    static readonly Material Red = new("red", Color.Hex("#FF0000")), Blue = new("blue", Color.Hex("#0000FF"));

    // Two scenes that each build parts under a holder; the second sees what the first left.
    sealed class Scenes
    {
        /// <summary>
        /// Holds the parts of the scene built last only; Build empties it first.
        /// </summary>
        public readonly List<SceneObject> Built = new();
        public Transform Holder;
        public int Parts = 1;

        /// <summary>
        /// The two scenes differ in mesh, material, place and shadow, so a value left over from
        /// \"a\" cannot pass for one set by \"b\".
        /// </summary>
        public Scenes(App app)
        {
            app.Scenes.Register("a", _ => Build(PrimitiveMesh.Cube, Red, new Vector3(1f, 2f, 3f)));
            app.Scenes.Register("b", _ => Build(PrimitiveMesh.Sphere, Blue, new Vector3(-4f, 0f, 5f)));
        }

        void Build(PrimitiveMesh mesh, Material material, Vector3 at)
        {
            Built.Clear();
            Holder = new SceneObject("Holder").Transform;
            // Parts is read when a scene opens, so a test can set it after the scenes are
            // registered.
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
        // Runs for 10 seconds, far longer than the test, so it is still under way when the scene
        // closes.
        part.Transform.TweenMove(new Vector3(50f, 0f, 0f), 10f);
        part.SetActive(false);
        t.Step();

        t.App.Scenes.OpenNow("b");
        // Gives a tween that outlived its scene time to move the part away from the place checked
        // below.
        t.Step(30);

        var again = Assert.Single(scenes.Built);
        // Without this the value checks would also pass for a newly made part, and reuse would go
        // untested.
        Assert.Same(part, again);
        Assert.Equal(("Part", SceneObject.Untagged, 0, true, true), (again.Name, again.Tag, again.Layer, again.ActiveSelf, again.ActiveInHierarchy));
        Assert.Same(scenes.Holder, again.Transform.Parent);
        Assert.Equal("b", again.Scene.Name);
        Assert.Equal(new Vector3(-4f, 0f, 5f), again.Transform.LocalPosition);
        Assert.Equal(new Vector3(2f), again.Transform.LocalScale);
        // The rotation is calculated from angles, so it is compared with a tolerance; a dot
        // product near 1 means the same orientation.
        Assert.True(Quaternion.Dot(MathUtil.Euler(new Vector3(0f, 90f, 0f)), again.Transform.LocalRotation) > 0.9999f);
        var renderer = Assert.IsType<MeshRenderer>(Assert.Single(again.Components));
        Assert.Equal((PrimitiveMesh.Sphere, Blue, false, true, true, true),
            (renderer.Mesh, renderer.Material, renderer.CastsShadow, renderer.ReceivesShadows, renderer.Enabled, renderer.IsActiveAndEnabled));
    }

    /// <summary>
    /// A part qualifies only while it is as the pool made it: an added component, a child or a
    /// destruction rules it out. The four parts of the first scene are one untouched part and one
    /// for each of these reasons.
    /// </summary>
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
        // Lets the destruction asked for above take effect before the scene closes.
        t.Step();

        t.App.Scenes.OpenNow("b");
        // Two groups are requested though only one was fit to come back, so the second request
        // would expose \"Holding\" if it had been kept.
        var groupAgain = Shapes.Group("Again", scenes.Holder, new Vector3(1f, 0f, 0f));
        var groupAfter = Shapes.Group("After", scenes.Holder);

        Assert.True(withComponent.IsDestroyed && withChild.IsDestroyed && destroyed.IsDestroyed && holding.IsDestroyed);
        Assert.Contains(plain, scenes.Built);
        // No part may be handed out twice within one scene.
        Assert.Equal(4, scenes.Built.Distinct().Count());
        Assert.DoesNotContain(scenes.Built, p => p.IsDestroyed || p == withComponent || p == withChild || p == destroyed);
        Assert.Same(group, groupAgain);
        // ChildCount 0 shows that the group came back empty, without the box it held.
        Assert.Equal(("Again", 0, new Vector3(1f, 0f, 0f), true), (groupAgain.Name, groupAgain.Transform.ChildCount, groupAgain.Transform.LocalPosition, groupAgain.ActiveInHierarchy));
        Assert.NotSame(holding, groupAfter);
    }

    [Fact]
    public void A_volume_a_closed_scene_changed_comes_back_reshaped_and_in_the_physics_where_it_is_placed()
    {
        using var t = TestApp.Start();
        BoxCollider built = null, withBehaviour = null;
        Transform holder = null;
        t.App.Scenes.Register("a", _ =>
        {
            holder = new SceneObject("Holder").Transform;
            built = PartPool.Volume("Floor", holder, new Vector3(0f, 0f, 40f), Quaternion.Identity, Vector3.Zero, new Vector3(4f, 1f, 4f), trigger: false);
            withBehaviour = PartPool.Volume("Coin", holder, Vector3.Zero, Quaternion.Identity, Vector3.Zero, Vector3.One, trigger: true);
            // A second component makes this volume unfit for reuse, which leaves the floor as the
            // only one the next scene can receive.
            withBehaviour.SceneObject.AddComponent(new SphereCollider());
        });
        t.App.Scenes.Register("b", _ =>
        {
            holder = new SceneObject("Holder").Transform;
            // Place, rotation, centre, size and trigger flag all differ from the floor's, so each
            // has to be set again on reuse.
            built = PartPool.Volume("Zone", holder, new Vector3(0f, 0f, -20f), MathUtil.Euler(0f, 90f, 0f), new Vector3(0f, 1f, 0f), new Vector3(2f, 3f, 6f), trigger: true);
        });
        t.App.Scenes.OpenNow("a");
        var volume = built;
        // What a level may do to a volume: switch it off, retag, reshape it, hide its object.
        volume.Enabled = false;
        volume.IsTrigger = true;
        volume.Size = new Vector3(9f);
        volume.SceneObject.Tag = "Barriere";
        volume.SceneObject.SetActive(false);
        t.Step();

        t.App.Scenes.OpenNow("b");
        t.Step();

        Assert.Same(volume, built);
        Assert.True(withBehaviour.SceneObject.IsDestroyed);
        var o = volume.SceneObject;
        Assert.Equal(("Zone", SceneObject.Untagged, true, "b"), (o.Name, o.Tag, o.ActiveInHierarchy, o.Scene.Name));
        Assert.Same(holder, o.Transform.Parent);
        // A reused volume must not gather a second collider or keep another component.
        Assert.Same(volume, Assert.Single(o.Components));
        Assert.Equal((new Vector3(0f, 1f, 0f), new Vector3(2f, 3f, 6f), true, true, true),
            (volume.Center, volume.Size, volume.IsTrigger, volume.Enabled, volume.IsActiveAndEnabled));
        // Turned a quarter: 6 along x, 2 along z, around the new place.
        var bounds = volume.Bounds;
        Assert.Equal(new Vector3(6f, 3f, 2f), bounds.Size, new Vector3ApproxComparer());
        Assert.Equal(new Vector3(0f, 1f, -20f), bounds.Center, new Vector3ApproxComparer());
        var found = new List<Collider>();
        // Asks the physics itself, since a collider can hold the right values and still be
        // registered at its old place.
        PhysicsWorld.Of(t.App).OverlapSphere(new Vector3(0f, 1f, -20f), 0.5f, found);
        Assert.Contains(volume, found);
        // Emptied so that the first query's hit cannot count in the second, which looks where the
        // floor used to be.
        found.Clear();
        PhysicsWorld.Of(t.App).OverlapSphere(new Vector3(0f, 0f, 40f), 0.5f, found);
        Assert.Empty(found);
    }

    /// <summary>
    /// A destruction that is still waiting when the scene closes must not reach whoever gets a part
    /// next. Here, unlike in the test of plain objects, no step runs between Destroy and the change
    /// of scene.
    /// </summary>
    [Fact]
    public void A_part_the_closed_scene_was_to_destroy_is_not_handed_on_and_the_next_part_lives()
    {
        using var t = TestApp.Start();
        var scenes = new Scenes(t.App) { Parts = 2 };
        t.App.Scenes.OpenNow("a");
        var (later, atOnce) = (scenes.Built[0], scenes.Built[1]);
        SceneObject.Destroy(later, 5f);
        SceneObject.Destroy(atOnce);

        t.App.Scenes.OpenNow("b");
        // 360 steps, six seconds at 60 a second, outlast the 5 second delay, so a destruction
        // carried over would have struck by now.
        t.Step(60 * 6);

        Assert.True(later.IsDestroyed && atOnce.IsDestroyed);
        Assert.DoesNotContain(later, scenes.Built);
        Assert.DoesNotContain(atOnce, scenes.Built);
        Assert.All(scenes.Built, p => Assert.True(p.ActiveInHierarchy));
    }

    // Every property a level may set on a graphic, to a value a new one does not have.
    static void Scramble(Component c)
    {
        // Works by reflection, so a property added to a graphic later is covered without a change
        // here.
        foreach (var p in c.GetType().GetProperties())
        {
            // Enabled is left out of the loop and set at the end, so the component ends up off
            // whatever it was before.
            if (!p.CanWrite || p.SetMethod?.IsPublic != true || p.Name == nameof(Component.Enabled)) continue;
            object v = p.GetValue(c);
            // Chooses the new value by the type of the old one: 30 becomes 37 and 1.0 becomes
            // 0.75. A null has no type to go by, so the property's declared type decides whether a
            // sprite belongs there. An unknown type throws, which keeps a new kind of property
            // from going untested.
            p.SetValue(c, v switch
            {
                bool b => !b,
                int i => i + 7,
                float f => f * 0.5f + 0.25f,
                Color => Color.Hex("#123456"),
                Enum e => Enum.GetValues(e.GetType()).GetValue(1),
                string => "scrambled",
                Sprite or null when p.PropertyType == typeof(Sprite) => Sprite.Circle("scrambled", 3f),
                _ => throw new InvalidOperationException($"{p.Name}: no other value known for {p.PropertyType.Name}"),
            });
        }
        c.Enabled = false;
    }

    /// <summary>
    /// Prints value types, strings and sprites, including read-only properties that Scramble cannot
    /// set. Other references are left out, as the owning object differs between two parts that are
    /// otherwise alike.
    /// </summary>
    static string State(Component c) =>
        string.Join("; ", c.GetType().GetProperties().Where(p => p.GetIndexParameters().Length == 0 && p.PropertyType.IsValueType || p.PropertyType == typeof(string) || p.PropertyType == typeof(Sprite))
            .Select(p => $"{p.Name}={p.GetValue(c)}"));

    /// <summary>
    /// Describes the LocalText beside the graphic, or gives \"none\", so one left behind on a plain
    /// label is noticed. Whether it points at this very graphic is printed as true or false, which
    /// can be compared between different objects.
    /// </summary>
    static string Local(Component c) =>
        c.SceneObject.GetComponent<LocalText>() is { } l ? $"{l.key} {l.baseSize} {l.baseMinSize} {l.text == c} {l.IsActiveAndEnabled}" : "none";

    /// <summary>
    /// Rect and ScreenRect are included so that the resulting layout is compared as well as the
    /// settings.
    /// </summary>
    static string State(RectTransform rt) =>
        $"{rt.AnchorMin} {rt.AnchorMax} {rt.Pivot} {rt.SizeDelta} {rt.AnchoredPosition} {rt.LocalPosition} {rt.LocalRotation} {rt.LocalScale} {rt.Rect} {rt.ScreenRect}";

    [Fact]
    public void Screen_parts_a_closed_scene_changed_come_back_as_new_ones_made_the_same_way()
    {
        using var t = TestApp.Start();
        var icon = Sprite.Circle("icon", 20f);
        var made = new List<Component>();
        RectTransform panel = null;
        // Builds the same five parts either step by step through Ui or in single calls to
        // PartPool. Both ways must use the same values, or the comparison means nothing. Later
        // code relies on the order: 0 to 2 are box, plain image and label, 3 is the localised
        // title, 4 the row.
        void Build(bool fresh)
        {
            made.Clear();
            panel = Ui.Create("Panel", Ui.CreateCanvas("Canvas").Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 300f));
            var anchor = new Vector2(0f, 1f);
            var (at, size) = (new Vector2(30f, -40f), new Vector2(120f, 60f));
            made.Add(fresh ? Ui.Create("Box", panel, anchor, at, size).AddImage(icon, Color.Hex("#FF0000")) : PartPool.Image("Box", panel, anchor, at, size, icon, Color.Hex("#FF0000")));
            made.Add(fresh ? Ui.Create("Plain", panel).AddImage(null, Color.White) : PartPool.Image("Plain", panel, null, Color.White));
            made.Add(fresh ? Ui.Create("Label", panel).AddText("12", 30, Color.Black) : PartPool.Text("Label", panel, "12", 30, Color.Black));
            var title = fresh ? Ui.Create("Title", panel).AddText("pause.title", 50, Color.White) : PartPool.Text("Title", panel, "pause.title", 50, Color.White, localised: true);
            if (fresh) title.Localise("pause.title");
            made.Add(title);
            var rect = fresh ? Ui.Create("Row", panel, new Vector2(0.5f), new Vector2(0f, 50f), new Vector2(200f, 40f)) : PartPool.Rect("Row", panel, new Vector2(0.5f), new Vector2(0f, 50f), new Vector2(200f, 40f));
            // Gives the list a component to hold for the row, and also makes the row unfit for
            // reuse.
            made.Add(rect.SceneObject.AddComponent(new CanvasGroup()));
        }
        t.App.Scenes.Register("a", _ => Build(fresh: false));
        t.App.Scenes.Register("b", _ => Build(fresh: false));
        t.App.Scenes.Register("fresh", _ => Build(fresh: true));
        t.App.Scenes.OpenNow("fresh");
        // Taken as text and evaluated at once by ToList, because the next build empties the list
        // and this scene closes.
        var expected = made.Select(c => (c.GetType(), State(c), State(c.RectTransformOf()), Local(c))).ToList();

        t.App.Scenes.OpenNow("a");
        // A copy, since building \"b\" clears the list itself.
        var first = made.ToList();
        // Index 3 is the title, the only one of these parts made with a LocalText.
        var local = first[3].SceneObject.GetComponent<LocalText>();
        local.Show("pause.resume");
        local.baseSize = 99;
        local.baseMinSize = 12;
        // Stops before the row, which is not expected to come back.
        foreach (var c in first.Take(4))
        {
            Scramble(c);
            var rt = c.RectTransformOf();
            rt.Stretch();
            rt.Pivot = new Vector2(0f);
            rt.LocalScale = new Vector3(3f);
            rt.LocalRotation = MathUtil.Euler(0f, 0f, 30f);
            // Like the fade below, it would still be running when \"b\" is checked if closing the
            // scene did not end it.
            rt.TweenAnchorPos(new Vector2(500f, 500f), 10f);
            c.SceneObject.Tag = "Coin";
            c.SceneObject.SetActive(false);
        }
        // Sets a depth of 9 as well, which the two-dimensional anchored position cannot express.
        first[0].RectTransformOf().LocalPosition = new Vector3(7f, 8f, 9f);
        ((Graphic)first[1]).TweenFade(0f, 10f);
        t.Step();

        t.App.Scenes.OpenNow("b");
        t.Step(30);

        for (int i = 0; i < 4; i++) Assert.Same(first[i], made[i]);
        Assert.NotSame(first[4].SceneObject, made[4].SceneObject); // it was given a component: made anew
        // Covers all five parts, so the row made anew has to match too.
        Assert.Equal(expected, made.Select(c => (c.GetType(), State(c), State(c.RectTransformOf()), Local(c))).ToList());
        // The label still follows the player's language.
        var strings = Strings.Of(t.App);
        // Changing the language after reuse shows that the title still reacts to it, not just that
        // it was given the right text once.
        strings.Language = Strings.SimplifiedChinese;
        Assert.Equal(strings["pause.title"], ((Text)made[3]).Value);
        // If the lookup merely returned the key, the check above would hold with nothing
        // translated.
        Assert.NotEqual("pause.title", ((Text)made[3]).Value);
        Assert.All(made, c => Assert.Equal((SceneObject.Untagged, true, "b"), (c.SceneObject.Tag, c.SceneObject.ActiveInHierarchy, c.SceneObject.Scene.Name)));
    }

    sealed class Vector3ApproxComparer : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Turning by a quarter leaves small rounding errors, so points less than 0.0001 apart
        /// count as equal.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// One constant for all, as two vectors that count as equal must not differ in hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

static class PartPoolTestsExtensions
{
    /// <summary>
    /// The cast throws for a component whose object has an ordinary Transform, so this suits only
    /// parts made for the screen.
    /// </summary>
    public static RectTransform RectTransformOf(this Component c) => (RectTransform)c.Transform;
}
