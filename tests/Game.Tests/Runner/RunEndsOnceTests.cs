using TowerRun.Engine.Core;
using TowerRun.Game.Autoplay;
using TowerRun.Game.Content;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Runner;

/// <summary>A run ends once: passed or failed, never both, however the tower and the character reach the end.</summary>
public class RunEndsOnceTests
{
    public static IEnumerable<object[]> LevelsAndStyles()
    {
        for (int n = 1; n <= GameContent.LevelCount; n++)
        {
            yield return new object[] { n, BotStyle.Cubes };
            yield return new object[] { n, BotStyle.Coins };
        }
    }

    // On a fifth level (the reward boxes come at once), as the bot plays it, then five seconds on: cubes left hanging
    // on walls and steps the character touches after the finish must not end the run a second time.
    [Theory]
    [MemberData(nameof(LevelsAndStyles))]
    public void EveryLevelEndsExactlyOnceWhenTheBotPlaysPastTheFinish(int level, BotStyle style)
    {
        using var game = GameTestApp.Start(scene: null);
        game.WriteSave(level: level, total: 50);
        game.Open(level.ToString());
        var file = LevelLoader.Load(game.App, level).Level;
        game.StepUntil(() => PlayerController.instance.IsAlive() && TowerBuilder.instance.IsAlive() && !game.Manager.loadingImg.SceneObject.ActiveInHierarchy, 600);
        var bot = new AutoplayBot(game.App, game.Test.Pointer, file, TowerBuilder.instance.Transform.ChildCount, style);
        var result = AutoplayRunner.PlayLevel(game.App, game.Test.Pointer, bot: bot);
        var gm = game.Manager;
        bool passed = result.Passed;
        int multiplier = gm.beiShu;

        for (int frame = 0; frame < 5 * 60; frame++)
        {
            game.Step();
            bool passShown = gm.passView.ActiveSelf || gm.rewardView.ActiveSelf;
            Assert.True(passShown == passed && gm.overView.ActiveSelf == !passed,
                $"{result}: {frame} frames after the end, passed screens {passShown}, failed screen {gm.overView.ActiveSelf}");
        }
        Assert.Equal(multiplier, gm.beiShu);
    }
}
