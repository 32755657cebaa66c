/*
 * Checks the transform hierarchy: world placement through parents, reparenting, Euler conversion,
 * rotation about a point, sibling order and path lookup. Expected positions are worked out by hand
 * from simple angles and compared through Near. Tests that create scene objects start an app
 * first; the Euler test is pure arithmetic and needs none.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;

namespace TowerRun.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Rotations go through sines and cosines in single precision, so results are compared by
    /// distance and not for equality.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_follows_parent_rotation_and_scale()
    {
        using var t = TestApp.Start();
        var root = new SceneObject("root");
        root.Transform.Position = new Vector3(10, 0, 0);
        root.Transform.LocalRotation = MathUtil.Euler(0, 90, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Turning +90 about y points forward (+z) along +x.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        // Forward stays at length 1 although the parent scales by 2.
        Near(Vector3.UnitX, child.Transform.Forward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_world_placement_only_when_asked(bool keep)
    {
        using var t = TestApp.Start();
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(5, 1, 0);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(0, 3, 2);
        b.Transform.SetParent(a.Transform, keep);
        // Without keep, the old position (0, 3, 2) is taken as local to the parent at (5, 1, 0),
        // giving (5, 4, 2).
        Near(keep ? new Vector3(0, 3, 2) : new Vector3(5, 4, 2), b.Transform.Position);
        b.Transform.SetParent(null, true);
        Assert.Null(b.Transform.Parent);
        // An object without a parent must be listed as a root again, or its scene would lose track
        // of it.
        Assert.Contains(b, t.App.Scenes.ActiveScene.Roots);
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 10, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        // q and -q are the same rotation, so the sign of the dot product is ignored. Angles are
        // not compared, since different ones can describe the same turn, such as 350 and -10
        // degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Rotating_around_a_point_moves_and_turns()
    {
        using var t = TestApp.Start();
        var o = new SceneObject("cam");
        o.Transform.Position = new Vector3(0, 0, -5);
        o.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        // The turn takes +z to +x and so -z to -x, moving (0, 0, -5) to (-5, 0, 0). The object
        // still faces the centre.
        Near(new Vector3(-5, 0, 0), o.Transform.Position);
        Near(Vector3.UnitX, o.Transform.Forward);
    }

    [Fact]
    public void Sibling_order_and_paths()
    {
        using var t = TestApp.Start();
        var p = new SceneObject("p");
        var a = new SceneObject("a", p.Transform);
        var b = new SceneObject("b", p.Transform);
        b.Transform.SetAsFirstSibling();
        Assert.Same(b.Transform, p.Transform.GetChild(0));
        // Moving b to the front pushed a from index 0 to 1.
        Assert.Equal(1, a.Transform.GetSiblingIndex());
        new SceneObject("deep", a.Transform);
        Assert.NotNull(p.Transform.Find("a/deep"));
        // a is a child of p, so this would close a loop in the hierarchy and has to be refused.
        Assert.Throws<InvalidOperationException>(() => p.Transform.SetParent(a.Transform));
    }
}
