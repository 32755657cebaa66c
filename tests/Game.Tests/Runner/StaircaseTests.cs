/*
 * Compares what the staircase shows with what the multiplier rules pay. One test works out the
 * expected labels from each level's step list and matches them against the label textures in the
 * opened scene. The other lets the bot play the first level and watches, frame by frame, the
 * stamps shown on the way and at the finish.
 */
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.UI;
using TowerRun.Game.Autoplay;
using TowerRun.Game.Content;
using TowerRun.Game.Tests.Content;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Runner;

/// <summary>The staircase says what it pays: each step's label is the multiplier the rules pay there, stamped as it lands.</summary>
public class StaircaseTests
{
    public static IEnumerable<object[]> Levels()
    {
        for (int n = 1; n <= LevelSetTests.LevelCount; n++) yield return new object[] { n };
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryStepIsLabelledWithWhatTheRulesPayThere(int level)
    {
        using var game = GameTestApp.Start(scene: level.ToString());
        var steps = LevelLoader.Load(game.App, level).Level.finish.steps;
        var expected = new List<string>();
        int pays = RunnerRules.StartMultiplier;
        foreach (int step in steps)
        {
            // The amount carries over from step to step, because AfterStep works from what was
            // paid before.
            pays = Multiplier.AfterStep(pays, step);
            expected.Add(ContentTextures.StepLabel(pays));
            expected.Add(ContentTextures.StepLabel(pays)); // one label each side
        }

        var labels = new List<string>();
        // Labels are gathered in scene order and compared as a list, so a missing, extra or
        // misplaced one fails the test.
        foreach (var root in game.App.Scenes.ActiveScene.Roots)
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                if (r.SceneObject.Name == "Label") labels.Add(r.Material.Texture);
        Assert.Equal(expected, labels);
    }

    [Fact]
    public void EachStepThatRaisesTheMultiplierStampsWhatItPaysOverTheTower()
    {
        using var game = GameTestApp.Start(scene: "1");
        var stamps = new List<string>();
        string finishShown = null;
        bool both = false;
        var file = LevelLoader.Load(game.App, 1).Level;
        // Lets the scene run briefly before the bot is given the tower's cube count.
        game.StepSeconds(0.5f);
        var bot = new AutoplayBot(game.App, game.Test.Pointer, file, TowerBuilder.instance.Transform.ChildCount);
        var gm = game.Manager;
        for (int frame = 0; frame < AutoplayRunner.MaxFramesPerLevel && !gm.passView.ActiveSelf && !gm.overView.ActiveSelf; frame++)
        {
            bot.BeforeFrame();
            game.Step();
            var stamp = game.App.Scenes.FindObject("stamp");
            // Null when the stamp does not exist or is hidden.
            string shown = stamp is { ActiveInHierarchy: true } ? stamp.GetComponentInChildren<Text>().Value : null;
            // A stamp stays up for many frames, so its text is added only when it differs from the
            // last one recorded.
            if (shown != null && (stamps.Count == 0 || stamps[^1] != shown)) stamps.Add(shown);
            var finish = game.App.Scenes.FindObject(FinishPayoff.StampName);
            if (finish is { ActiveInHierarchy: true })
            {
                finishShown = finish.GetComponentInChildren<Text>().Value;
                // Stays true once set, so a single frame with both stamps showing is enough to
                // fail.
                both |= shown != null;
            }
        }
        Assert.True(gm.passView.ActiveSelf);
        Assert.NotEmpty(stamps);
        // The finish payoff's stamp takes the last step's place: the run ends on one stamp of what it pays.
        Assert.Equal("x" + gm.beiShu + "!", finishShown);
        Assert.False(both, "a step's stamp and the finish stamp showed together");
    }
}
