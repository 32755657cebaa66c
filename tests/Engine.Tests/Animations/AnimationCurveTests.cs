/*
 * Checks how a curve turns keys into values, by building small curves and evaluating them at,
 * between and beyond their keys; no app or scene is needed, so each test stands alone.
 */
using TowerRun.Engine.Animations;

namespace TowerRun.Engine.Tests.Animations;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 15f)]
    [InlineData(2f, 20f)]
    [InlineData(3f, 20f)]
    public void Linear_curve_is_straight_between_keys_and_holds_outside(float t, float expected)
    {
        // The keys are given out of time order, so the expected values hold only if the curve
        // sorts them.
        var curve = AnimationCurve.Linear((1f, 10f), (0f, 0f), (2f, 20f));
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Ease_in_out_is_flat_at_the_ends_and_symmetric()
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 4);
        Assert.True(curve.Evaluate(0.1f) < 0.1f);
        Assert.Equal(1f - curve.Evaluate(0.2f), curve.Evaluate(0.8f), 4);
    }

    [Fact]
    public void Smooth_curve_passes_through_its_points_with_tangents()
    {
        var curve = AnimationCurve.Smooth((0f, 60f), (10f, 70f), (20f, 90f));
        Assert.Equal(70f, curve.Evaluate(10f), 3);
        Assert.InRange(curve.Evaluate(15f), 70f, 90f);
        var key = curve.Keys[1];
        // The middle tangent is the slope between its neighbours: (90 - 60) / (20 - 0) = 1.5.
        Assert.Equal(1.5f, key.InTangent, 4);
        Assert.Equal(key.InTangent, key.OutTangent);
    }

    [Fact]
    public void Empty_and_single_key_curves_are_constant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(4f, AnimationCurve.Constant(4f).Evaluate(100f));
    }
}
