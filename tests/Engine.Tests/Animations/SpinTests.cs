/*
 * Checks that a Spin turns its target about the up axis at a steady rate, and that the SpinClock
 * of the app counts just the spins that are live. NewCoin builds a parent carrying the Spin and a
 * child that it turns; the tests step the app and read the child's angle through Yaw. Hiding,
 * disabling or destroying a spin takes it off the clock, and a time scale of zero holds it still.
 */
using System.Numerics;
using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;

namespace TowerRun.Engine.Tests.Animations;

public class SpinTests : IDisposable
{
    readonly TestApp test = TestApp.Start();

    public void Dispose() => test.Dispose();

    (Spin spin, Transform target) NewCoin(float degreesPerSecond)
    {
        var root = new SceneObject("coin");
        var target = new SceneObject("Spin", root.Transform).Transform;
        var spin = root.AddComponent(new Spin { Target = target, DegreesPerSecond = degreesPerSecond });
        return (spin, target);
    }

    /// <summary>
    /// Brings the angle into 0 to 360. The remainder of a negative number is negative in C#, hence
    /// the added turn: -45 becomes 315, and 45 becomes 405 and then 45 again.
    /// </summary>
    static float Yaw(Transform t) => (MathUtil.ToEuler(t.LocalRotation).Y % 360f + 360f) % 360f;

    [Theory]
    [InlineData(90f, 0.5f, 45f)]
    [InlineData(-90f, 0.5f, 315f)]
    [InlineData(450f, 1f, 90f)] // a coin's rate: past a full turn it shows the angle within one
    public void Turns_its_target_about_up_at_its_rate(float rate, float seconds, float yaw)
    {
        var (spin, target) = NewCoin(rate);
        test.StepSeconds(seconds);
        Assert.Equal(yaw, Yaw(target), 1);
        // Up must stay up, which rules out any tilt that the yaw alone would not show.
        Assert.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, target.LocalRotation), new Vector3Comparer(1e-5f));
        Assert.Equal(yaw, (spin.Angle + 360f) % 360f, 1);
    }

    /// <summary>
    /// The angle is kept through both kinds of stop: 45 degrees after the first half second, still
    /// 45 after a second hidden and a second at time scale 0, then 90 after another half second of
    /// running.
    /// </summary>
    [Fact]
    public void Carries_on_from_where_it_stopped_and_stands_still_while_off_or_paused()
    {
        var (spin, target) = NewCoin(90f);
        test.StepSeconds(0.5f);
        spin.SceneObject.SetActive(false);
        test.StepSeconds(1f);
        Assert.Equal(45f, Yaw(target), 1);
        Assert.Equal(0, SpinClock.Of(test.App).Count);

        spin.SceneObject.SetActive(true);
        test.App.Time.TimeScale = 0f;
        test.StepSeconds(1f);
        Assert.Equal(45f, Yaw(target), 1);

        test.App.Time.TimeScale = 1f;
        test.StepSeconds(0.5f);
        Assert.Equal(90f, Yaw(target), 1);
    }

    [Fact]
    public void Spins_leave_the_clock_as_they_go_and_the_others_turn_on()
    {
        var (first, _) = NewCoin(90f);
        var (second, secondTarget) = NewCoin(90f);
        var (third, thirdTarget) = NewCoin(180f);
        Assert.Equal(3, SpinClock.Of(test.App).Count);
        // Destroy takes effect at the end of a frame, so the count is read after stepping. The two
        // spins that leave were added ahead of the third, whose 90 degrees show that their going
        // does not disturb it.
        SceneObject.Destroy(first.SceneObject);
        second.Enabled = false;
        test.StepSeconds(0.5f);
        Assert.Equal(1, SpinClock.Of(test.App).Count);
        Assert.Equal(0f, Yaw(secondTarget), 1);
        Assert.Equal(90f, Yaw(thirdTarget), 1);
        second.Enabled = true;
        test.StepSeconds(0.5f);
        Assert.Equal(45f, Yaw(secondTarget), 1);
        Assert.Equal(180f, Yaw(thirdTarget), 1);
        Assert.Equal(2, SpinClock.Of(test.App).Count);
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must therefore share a hash code; a
        /// constant is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
