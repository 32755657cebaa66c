/*
 * Raises the camera rig or sets it turning by direct calls, then steps the scene's clock and
 * measures where the camera goes. The raise changes only the rest offset at once; the camera
 * itself follows over the next frames.
 */
using System.Numerics;

namespace TowerRun.Game.Tests.Runner;

public class CameraManagerTests
{
    [Fact]
    public void ThreeStepsRaiseTheRestOffsetByThreeAndTheCameraEasesUpToIt()
    {
        using var s = RunnerScene.Start();
        var rig = s.Rig.CameraRig;
        var rest = rig.y_offset;
        for (int i = 0; i < 3; i++) rig.UpCamera();
        Assert.Equal(rest + new Vector3(0f, 3f, 0f), rig.y_offset);

        float before = rig.Transform.LocalPosition.Y;
        s.Step();
        float dt = s.App.Time.DeltaTime;
        // A frame covers a share dt × 5 of the way that is left: with 3 units to go and a frame of
        // 1/60 s, that is 0.25.
        Assert.Equal(before + (rig.y_offset.Y - before) * dt * 5f, rig.Transform.LocalPosition.Y, 3);
        s.StepSeconds(3f);
        Assert.Equal(rig.y_offset.Y, rig.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void ALongFrameReachesTheRestOffsetAtOnce()
    {
        using var s = RunnerScene.Start();
        var rig = s.Rig.CameraRig;
        rig.UpCamera();
        // 0.25 s × 5 gives a share of 1.25, so the exact match below holds only if the share is
        // capped at 1.
        s.App.Step(0.25f);
        Assert.Equal(rig.y_offset, rig.Transform.LocalPosition);
    }

    [Fact]
    public void AfterAPassTheCameraCirclesTheCharacterAlsoUnderTheResultScreen()
    {
        using var s = RunnerScene.Start();
        var rig = s.Rig.CameraRig;
        rig.startTurning();
        var centre = s.Rig.Characters.Position;
        float radius = Distance2D(rig.Transform.Position, centre);
        s.Manager.ControlPassView(true);
        s.StepSeconds(4.5f);
        Assert.True(s.Manager.passView.ActiveSelf);
        Assert.Equal(radius, Distance2D(rig.Transform.Position, centre), 2);
        // 20 degrees a second: a quarter turn in 4.5 seconds.
        var now = rig.Transform.Position - centre;
        // The angle is measured from the z axis, and its absolute value accepts a turn to either
        // side.
        float angle = MathF.Atan2(now.X, now.Z) * 180f / MathF.PI;
        Assert.InRange(MathF.Abs(angle), 85f, 95f);
    }

    static float Distance2D(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
