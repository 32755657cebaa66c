using TowerRun.Engine.Core;
using TowerRun.Engine.Effects;
using TowerRun.Engine.UI;
using TowerRun.Game.Content;

namespace TowerRun.Game.Tests.Runner;

public class FinishPayoffTests
{
    static int Particles(SceneObject effect) => effect.GetComponentsInChildren<ParticleSystem>(includeInactive: true).Sum(p => p.Bursts.Sum(b => b.Count));

    // The tower stopping on its step celebrates there: confetti over it, a stamp of the multiplier it earned and the
    // fanfare, gone again before the level-complete screen.
    [Fact]
    public void StoppingOnAStepStampsItsMultiplierWithConfettiAndAFanfare()
    {
        var level = new LevelFile { speed = 10f, track = { TrackSegment.Run(10f) } };
        using var s = RunnerScene.Start(t => TrackBuilder.Build(t, level, new TrackLayout(level)), beforeStart: p => p.SetInt(PrefKeys.cubeNum, 4), floor: false);
        s.Tap();
        s.StepUntil(() => s.Controller.gameOverState, 600, "pass");
        var canvas = s.App.Scenes.FindObject("Canvas").Transform;
        var stamp = canvas.Find(FinishPayoff.StampName);
        Assert.NotNull(stamp);
        Assert.Equal("x5!", stamp.SceneObject.GetComponent<Text>().Value);
        Assert.Equal(5, s.Manager.beiShu);
        Assert.Contains("fanfare", s.Audio.Played());
        var confetti = s.App.Scenes.FindObject("confetti");
        Assert.NotNull(confetti);
        Assert.True(confetti.ActiveInHierarchy);

        s.StepSeconds(FinishPayoff.StampSeconds + 0.1f);
        Assert.Null(canvas.Find(FinishPayoff.StampName));
        Assert.False(s.Manager.passView.ActiveSelf);
        s.StepSeconds(RunnerRules.ResultDelay - FinishPayoff.StampSeconds);
        Assert.True(s.Manager.passView.ActiveSelf);
    }

    // The checkpoint flag keeps a puff of its own, far smaller than the finish's confetti, and no stamp.
    [Fact]
    public void TheFlagHasASmallerEffectOfItsOwn()
    {
        using var t = TowerRun.Engine.Testing.TestApp.Start();
        GameContentAssets.Install(t.App);
        var flag = PieceProps.Flag(null);
        var puff = flag.Transform.Find("eff").SceneObject;
        var finish = EffectTemplates.BuildConfetti(null);
        Assert.InRange(Particles(puff), 1, Particles(finish) / 4);
    }
}
