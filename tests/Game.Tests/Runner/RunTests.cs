/*
 * Exercises the rules of a single run: the first pass or fail decides it, steps raise the
 * multiplier, coins count up, and a pad announces its boost. Most tests drive a bare Run and read
 * its properties or catch its events. The last two start a RunnerScene and tap to begin, then
 * reach the live run through the static Run.Current.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;

namespace TowerRun.Game.Tests.Runner;

/// <summary>The run's rules on their own, without a scene; then the one place where a scene shows them.</summary>
public class RunTests
{
    // Each row: what happens, in order ("pass", "fail:wall", "fail:gap"), and how the run stands after it.
    [Theory]
    [InlineData("pass", RunOutcome.Passed, null)]
    [InlineData("fail:gap", RunOutcome.Failed, FailReasons.Gap)]
    [InlineData("pass fail:wall", RunOutcome.Passed, null)]
    [InlineData("fail:wall pass", RunOutcome.Failed, FailReasons.Wall)]
    [InlineData("fail:wall fail:gap", RunOutcome.Failed, FailReasons.Wall)]
    public void ARunEndsOnceAtItsFirstDecision(string events, RunOutcome outcome, string reason)
    {
        var run = new Run();
        var decided = new List<bool>();
        // Pass and Fail return whether that call decided the run. The reason is what follows the
        // prefix, so "fail:wall" calls Fail("wall").
        foreach (var e in events.Split(' '))
            decided.Add(e == "pass" ? run.Pass() : run.Fail(e["fail:".Length..]));

        Assert.Equal(outcome, run.Outcome);
        Assert.Equal(reason, run.FailReason);
        Assert.True(run.IsOver);
        Assert.True(decided[0]);
        // With a single event there is nothing to skip to, and the check passes on the empty rest.
        Assert.All(decided.Skip(1), Assert.False);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-3, true)]
    public void AHitTakesTheLastCubeWhenTheTowerHasOneOrNone(int cubes, bool last)
    {
        var run = new Run();
        run.MeasureTower(cubes);
        Assert.Equal(last, run.OnLastCube);
        // A count of -3 must come out as a height of at least 0.
        Assert.InRange(run.TowerHeight, 0, int.MaxValue);
    }

    [Fact]
    public void StepsRaiseTheMultiplierOnlyUpwardsAndTheFinishBlockGivesTheMost()
    {
        var run = new Run();
        var multipliers = new List<int>();
        var steps = new List<int>();
        // The multiplier is read inside the handler, so Run must update it before raising
        // StepReached. Step 6 gives 5, step 4 leaves it at 5, and step 15 gives 10.
        run.StepReached += step => { steps.Add(step); multipliers.Add(run.Multiplier); };
        run.ReachStep(6);
        run.ReachStep(4);
        run.ReachStep(15);
        Assert.Equal(new[] { 6, 4, 15 }, steps);
        Assert.Equal(new[] { 5, 5, 10 }, multipliers);
        run.ReachFinishBlock();
        Assert.Equal(RunnerRules.FinishMultiplier, run.Multiplier);
    }

    [Fact]
    public void CoinsCountOneByOneAndNeverWrap()
    {
        var run = new Run();
        run.CountCoin();
        run.CountCoin();
        Assert.Equal(2, run.Coins);
        // Starts the count at the largest int, where a plain increment would wrap to a negative
        // number.
        run.SetCoins(int.MaxValue);
        run.CountCoin();
        Assert.Equal(int.MaxValue, run.Coins);
    }

    [Fact]
    public void ASpeedUpPadTellsTheBoostOfTheRules()
    {
        var run = new Run();
        (float speed, float seconds) boost = default;
        run.Boosted += (s, t) => boost = (s, t);
        run.TakeBoost();
        Assert.Equal((RunnerRules.BoostSpeed, RunnerRules.BoostSeconds), boost);
        Assert.Equal(1, run.Boosts);
    }

    [Fact]
    public void AHazardTheCharacterMeetsAfterTheFinishLeavesThePass()
    {
        using var s = RunnerScene.Start();
        s.Tap();
        var player = s.Rig.Characters.GetChild(0).SceneObject.GetComponentInChildren<Player>();
        // The collisions are handed straight to the player, finish first, so the order does not
        // depend on physics.
        player.OnCollisionEnter(new Collision(new SceneObject("finish") { Tag = Tags.Finish }.AddComponent(new BoxCollider()), Vector3.UnitZ));
        player.OnCollisionEnter(new Collision(new SceneObject("wall") { Tag = Tags.Barriere }.AddComponent(new BoxCollider()), Vector3.UnitZ));

        Assert.Equal(RunOutcome.Passed, Run.Current.Outcome);
        Assert.True(s.Manager.passView.ActiveSelf);
        Assert.False(s.Manager.overView.ActiveSelf);
    }

    [Fact]
    public void ARestartedLevelStartsANewRun()
    {
        using var s = RunnerScene.Start();
        s.Tap();
        var before = Run.Current;
        // Lifts the old run's multiplier, so that the 1 read after the restart shows a fresh run.
        before.ReachFinishBlock();
        s.Manager.Restart();
        s.Step(2);
        Assert.NotSame(before, Run.Current);
        Assert.Equal(1, Run.Current.Multiplier);
        Assert.Equal(RunOutcome.Running, Run.Current.Outcome);
    }
}
