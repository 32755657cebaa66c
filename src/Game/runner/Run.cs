using TowerRun.Engine.Core;
using TowerRun.Engine.Scenes;

namespace TowerRun.Game.Runner;

/// <summary>How a run stands: still going, or ended one way or the other.</summary>
public enum RunOutcome { Running, Passed, Failed }

/// <summary>
/// The run of the open level as the rules see it: the tower's height, the coins counted, the finish multiplier, the
/// speed-up and how the run ended and why. It holds no drawing, sound or scene objects: the runner's components report
/// what happened to it, and effects, sound, camera and screens listen to what it says. A new level scene (a restart
/// too) starts a new run.
/// </summary>
public sealed class Run
{
    static readonly AppStatic<Run> slot = new();

    /// <summary>The run of the open scene, made when a scene asks for it first.</summary>
    public static Run Current
    {
        get
        {
            var app = App.Current;
            var scene = app.Scenes.ActiveScene;
            var run = slot.Value;
            if (run == null || run.scene != scene) slot.Value = run = new Run(scene);
            return run;
        }
    }

    readonly Scene scene;

    /// <summary>A run of its own, for the rules' tests and the route model.</summary>
    public Run() { }

    Run(Scene scene) => this.scene = scene;

    /// <summary>Cubes in the tower under the character, as last measured.</summary>
    public int TowerHeight { get; private set; }
    /// <summary>Coins counted in this run (a coin counts when its icon reaches the counter).</summary>
    public int Coins { get; private set; }
    /// <summary>The finish multiplier reached: 1 until a step or the finish block raises it.</summary>
    public int Multiplier { get; set; } = RunnerRules.StartMultiplier;
    /// <summary>Speed-up pads taken in this run.</summary>
    public int Boosts { get; private set; }
    public RunOutcome Outcome { get; private set; }
    /// <summary>What ended a failed run (one of <see cref="FailReasons"/>); null otherwise.</summary>
    public string FailReason { get; private set; }

    public bool IsOver => Outcome != RunOutcome.Running;

    /// <summary>A finish step was touched (its name): the camera rises with each one.</summary>
    public event Action<int> StepReached;
    /// <summary>A speed-up pad was taken: the speed and for how long. The runner speeds up, with its sound and lines.</summary>
    public event Action<float, float> Boosted;

    /// <summary>The tower as it stands now: its cubes, 0 when it is gone.</summary>
    public void MeasureTower(int cubes) => TowerHeight = Math.Max(0, cubes);

    /// <summary>Whether a hazard that takes a cube now takes the last one: that fails the run.</summary>
    public bool OnLastCube => TowerHeight <= 1;

    /// <summary>Coins of a run restarted from a test's or a screen's own count.</summary>
    public void SetCoins(int coins) => Coins = Math.Max(0, coins);

    public void CountCoin()
    {
        if (Coins < int.MaxValue) Coins++;
    }

    /// <summary>A finish step named <paramref name="step"/> was touched: it may raise the multiplier.</summary>
    public void ReachStep(int step)
    {
        Multiplier = Runner.Multiplier.AfterStep(Multiplier, step);
        StepReached?.Invoke(step);
    }

    /// <summary>The finish block: the best multiplier.</summary>
    public void ReachFinishBlock() => Multiplier = RunnerRules.FinishMultiplier;

    /// <summary>A speed-up pad: the runner goes at <see cref="RunnerRules.BoostSpeed"/> for <see cref="RunnerRules.BoostSeconds"/>.</summary>
    public void TakeBoost()
    {
        Boosts++;
        Boosted?.Invoke(RunnerRules.BoostSpeed, RunnerRules.BoostSeconds);
    }

    /// <summary>The run passes; false when it had already ended.</summary>
    public bool Pass() => End(RunOutcome.Passed, null);

    /// <summary>The run fails for <paramref name="reason"/>; false when it had already ended.</summary>
    public bool Fail(string reason) => End(RunOutcome.Failed, reason);

    bool End(RunOutcome outcome, string reason)
    {
        if (IsOver) return false;
        Outcome = outcome;
        FailReason = reason;
        return true;
    }
}

/// <summary>What can end a run in failure, as the log and the analytics name it.</summary>
public static class FailReasons
{
    /// <summary>The last cube, or the character, ran into a wall, a slider or a spinner.</summary>
    public const string Wall = "wall";
    /// <summary>The last cube, or the character, dropped into a gap.</summary>
    public const string Gap = "gap";
}
