/*
 * Runs one hit twice, with and without reduced motion, and compares camera, flash and sound. The
 * option is set before the run starts, the collision is passed straight to the player, and the
 * effects are then gathered over 20 frames.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;
using TowerRun.Game.Options;
using TowerRun.Game.Tests.Runner;

namespace TowerRun.Game.Tests.Options;

public sealed class ReducedMotionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHitShakesAndFlashesOnlyWithoutReducedMotion(bool reduced)
    {
        using var s = RunnerScene.Start();
        GameOptions.Current.ReducedMotion = reduced;
        s.Tap();
        var camera = s.Rig.CameraRig.Transform;
        var player = s.Rig.Characters.GetChild(0).SceneObject.GetComponentInChildren<Player>();
        // The object needs no place in the player's way, since the collision is handed over
        // directly rather than found by the physics.
        var hazard = new SceneObject("7") { Tag = Tags.Barriere }.AddComponent(new BoxCollider());
        player.OnCollisionEnter(new Collision(hazard, Vector3.UnitZ));
        var rest = camera.LocalPosition;
        float moved = 0f;
        for (int i = 0; i < 20; i++)
        {
            s.Game.Step();
            // The peak is kept, because a shake may be back near its rest position on the last
            // frame.
            moved = MathF.Max(moved, Vector3.Distance(rest, camera.LocalPosition));
        }
        var flash = s.App.Scenes.FindObject("Canvas").Transform.Find(HitFeedback.FlashName);
        Assert.Equal(!reduced, s.Rig.CameraRig.IsShaking || moved > 0.05f);
        if (reduced) Assert.True(moved < 1e-3f, $"the camera moved {moved} on a hit with reduced motion");
        // A flash that was never made gives null, which counts as no flash.
        Assert.Equal(!reduced, flash?.SceneObject.GetComponent<TowerRun.Engine.UI.Image>() != null);
        // The bump is heard either way, once.
        Assert.Equal(1, s.Audio.Played().Count(c => c == "zhuang"));
    }
}
