/*
 * Checks two accessibility options by what the live game does with them. The reduced-motion test
 * hands the player a collision and then watches the camera, the flash object and the sound log
 * over 20 frames. The high-contrast test reads one gold label and the pill behind it before,
 * during and after the switch. Both set GameOptions.Current once the game is up, so the options
 * must act on objects that already exist.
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
        var hazard = new SceneObject("7") { Tag = Tags.Barriere }.AddComponent(new BoxCollider());
        player.OnCollisionEnter(new Collision(hazard, Vector3.UnitZ));
        // Taken after the collision call but before any frame, so the distances below measure only
        // what the following steps do to the camera.
        var rest = camera.LocalPosition;
        float moved = 0f;
        for (int i = 0; i < 20; i++)
        {
            s.Game.Step();
            moved = MathF.Max(moved, Vector3.Distance(rest, camera.LocalPosition));
        }
        var flash = s.App.Scenes.FindObject("Canvas").Transform.Find(HitFeedback.FlashName);
        // Either sign of shaking will do: the rig still shaking after 20 frames, or a peak offset
        // above 0.05. Reduced motion must show neither, and the next check narrows its limit to
        // 0.001.
        Assert.Equal(!reduced, s.Rig.CameraRig.IsShaking || moved > 0.05f);
        if (reduced) Assert.True(moved < 1e-3f, $"the camera moved {moved} on a hit with reduced motion");
        Assert.Equal(!reduced, flash?.SceneObject.GetComponent<TowerRun.Engine.UI.Image>() != null);
        // The bump is heard either way, once.
        Assert.Equal(1, s.Audio.Played().Count(c => c == "zhuang"));
    }
}

public sealed class HighContrastHudTests
{
    [Fact]
    public void TheRunDisplaysTextsGetBlackOutlinesAndItsPillsTurnOpaqueUntilSwitchedOff()
    {
        using var game = TowerRun.Game.Tests.Support.GameTestApp.Start();
        game.StepSeconds(0.5f);
        var home = game.Manager.gameView.GetComponent<GameView>();
        var gold = home.goldTxt;
        var pill = gold.Transform.Parent.SceneObject.GetComponent<TowerRun.Engine.UI.Image>();
        // The three values are kept as one tuple, so the last assertion can demand that switching
        // off restores them together.
        var before = (gold.Outline, gold.OutlineColor, pill.Color);
        Assert.True(pill.Color.A < 0.5f);

        GameOptions.Current.HighContrast = true;
        Assert.True(gold.Outline);
        Assert.Equal(Color.Black, gold.OutlineColor);
        Assert.Equal(HighContrastHud.PillAlpha, pill.Color.A, 3);

        GameOptions.Current.HighContrast = false;
        Assert.Equal(before, (gold.Outline, gold.OutlineColor, pill.Color));
    }
}
