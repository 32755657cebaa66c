/*
 * Plays real levels with a bot that works the test app's pointer and checks how each run ends:
 * passed or failed, coins, multiplier, gold and the screen shown. Most tests take a game from
 * AtLevel, hand its app and pointer to AutoplayRunner and judge the LevelResult that comes back.
 * GameManager.instance, GameView.Current and the other statics belong to the running game, so they
 * are read only after a scene is open. Each `using` closes one game before the next starts, which
 * tests that play several runs depend on.
 */
using TowerRun.Engine.Testing;
using TowerRun.Game.Autoplay;
using TowerRun.Game.Content;
using TowerRun.Game.Tests.Content;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Autoplay;

public class AutoplayTests
{
    public static IEnumerable<object[]> Levels()
    {
        // Levels are numbered from 1 and LevelCount is included, so Skip(1) on this sequence drops
        // level 1 alone.
        for (int n = 1; n <= LevelSetTests.LevelCount; n++) yield return new object[] { n };
    }

    // Level 1 is passed without steering (TeachingTests); every later level is not.
    public static IEnumerable<object[]> LevelsAfterTheFirst() => Levels().Skip(1);

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheBotPassesEveryLevel(int level)
    {
        using var game = AtLevel(level);
        var result = AutoplayRunner.PlayLevel(game.App, game.Test.Pointer);
        Console.WriteLine(result);
        Assert.True(result.Passed, result.ToString());
    }

    [Theory]
    [MemberData(nameof(LevelsAfterTheFirst))]
    public void ACarelessLineFailsEveryLevelAfterTheFirst(int level)
    {
        using var game = AtLevel(level);
        var file = LevelLoader.Load(game.App, level).Level;
        // The centre lane from start to finish: one press, no drag.
        var careless = new AutoplayBot(game.App, game.Test.Pointer, file, LevelRoutes.Careless(file).Lanes);
        var result = AutoplayRunner.PlayLevel(game.App, game.Test.Pointer, bot: careless);
        Console.WriteLine(result);
        Assert.False(result.Passed, result.ToString());
        // Not passed does not say how the run ended; the active overView shows that the game
        // itself declared the failure.
        Assert.True(GameManager.instance.overView.ActiveSelf, "the level-failed screen is not shown");
    }

    [Fact]
    public void OnAFifthLevelTheBotOpensTheRewardBoxesThroughTheirButtonsAndGoesOn()
    {
        using var game = AtLevel(5);
        var result = AutoplayRunner.PlayLevel(game.App, game.Test.Pointer);
        Assert.True(result?.Passed, result?.ToString() ?? "no level");
        var gm = GameManager.instance;
        var view = gm.rewardView.GetComponent<RewardView>();
        // Taken after the level has ended and before any box is opened, so the last assertion
        // measures only the gold that comes in from here on.
        int goldBefore = GameView.Current.gold;

        AutoplayRunner.OpenRewardBoxes(game.App, game.Test.Pointer);
        Assert.Equal(0, view.clickNum);
        int opened = 0;
        // A box counts as opened once its second child has been given a child of its own. With
        // clickNum down to 0, the count must equal StartKeys: one key for one box.
        for (int i = 0; i < view.mainReward.ChildCount; i++)
            if (view.mainReward.GetChild(i).GetChild(1).ChildCount > 0) opened++;
        Assert.Equal(RewardView.StartKeys, opened);
        Assert.True(gm.passView.ActiveSelf);
        Assert.False(gm.rewardView.ActiveSelf);
        Assert.True(game.ReadSave().gold > goldBefore);
    }

    // The curve over the first thirty levels, as each bot style plays them: every level passes, a good line climbs to
    // x20 on at most a third of them, the multipliers spread, and later levels pay more gold than early ones.
    [Theory]
    [InlineData(BotStyle.Cubes)]
    [InlineData(BotStyle.Coins)]
    public void TheDifficultyCurveSpreadsMultipliersAndRaisesGold(BotStyle style)
    {
        var results = new List<LevelResult>();
        for (int level = 1; level <= 30; level++)
        {
            // Declared inside the loop body, so each level's game is disposed before the next
            // level starts.
            using var game = AtLevel(level);
            results.Add(AutoplayRunner.PlayLevel(game.App, game.Test.Pointer, style: style));
        }
        var table = string.Join("\n", results);
        Assert.All(results, r => Assert.True(r.Passed, table));
        // Both bounds count: x20 must be reached at least once, and on no more than 10 of the 30
        // levels.
        Assert.InRange(results.Count(r => r.Multiplier == 20), 1, 10);
        Assert.True(results.Select(r => r.Multiplier).Distinct().Count() >= 5, table);
        // Ten levels on each side, 21 to 30 against 1 to 10, so the plain sums can be compared.
        Assert.True(results.Skip(20).Sum(r => r.Gold) > results.Take(10).Sum(r => r.Gold), table);
    }

    [Fact]
    public void TheCoinBotTakesMoreCoinsAndTheCubeBotClimbsHigherOnALevelWhereTheyCompete()
    {
        // Each style gets its own fresh game on level 16, so nothing the first run earned or saved
        // reaches the second.
        LevelResult Play(BotStyle style)
        {
            using var game = AtLevel(16);
            return AutoplayRunner.PlayLevel(game.App, game.Test.Pointer, style: style);
        }
        var cubes = Play(BotStyle.Cubes);
        var coins = Play(BotStyle.Coins);
        Assert.True(cubes.Passed && coins.Passed, $"{cubes}\n{coins}");
        Assert.True(coins.Coins > cubes.Coins, $"{cubes}\n{coins}");
        Assert.True(cubes.Multiplier >= coins.Multiplier, $"{cubes}\n{coins}");
    }

    /// <summary>
    /// Starts a game already standing at the given level; the caller owns it and must dispose it.
    /// The order matters: the app starts without a scene, both indexes are set and saved, and only
    /// then is the scene opened, so it never starts with another level's numbers.
    /// </summary>
    static GameTestApp AtLevel(int level)
    {
        var game = GameTestApp.Start(scene: null);
        game.Prefs.SetInt(PrefKeys.LevelIndex, level);
        game.Prefs.SetInt(PrefKeys.TotalIndex, level);
        GameDataManager.instance.SaveGameData();
        game.Open(level.ToString());
        return game;
    }

    [Fact]
    public void SteeringIntoAWallShowsTheFailedScreenASecondAfterTheLastCubeIsLost()
    {
        // Level 2 along its left edge: no cube to take before the two-high wall on that side.
        using var game = AtLevel(2);
        var level = LevelLoader.Load(game.App, 2).Level;
        var bot = new AutoplayBot(game.App, game.Test.Pointer, level, new[] { (0f, -1.95f) });
        var pc = PlayerController.instance;
        int frames = 0;
        // The limit of 1200 frames turns a tower that never falls into a failed assertion instead
        // of an endless loop. BeforeFrame comes before Step so that the frame sees the bot's
        // pointer.
        while (!pc.gameOverState && frames++ < 1200)
        {
            bot.BeforeFrame();
            game.Step();
        }
        Assert.True(pc.gameOverState, "the tower never lost its last cube");
        Assert.Equal(GameState.Stop, pc.state);
        Assert.Equal(1, TowerBuilder.instance.Transform.ChildCount);
        var over = GameManager.instance.overView;
        // Checks from both sides of the pause: 0.1 s before its end the screen is still hidden,
        // and 0.15 s later, 0.05 s past the end, it is up.
        game.StepSeconds(PlayerController.FailPause - 0.1f);
        Assert.False(over.ActiveSelf);
        game.StepSeconds(0.15f);
        Assert.True(over.ActiveSelf);
        Assert.False(GameManager.instance.gameView.ActiveSelf);
    }

    [Fact]
    public void TheRunnerPlaysLevelsThroughTheGameFlowAndPrintsALineEach()
    {
        using var game = GameTestApp.Start();
        var output = new StringWriter();
        var results = AutoplayRunner.Run(game.App, game.Test.Pointer, 2, output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        // Splitting on '\n' leaves a '\r' at the end of each line where the platform's line break
        // is "\r\n", hence the optional one in the pattern.
        Assert.Matches(@"^level 1 scene 1: passed cubes=\d+ coins=\d+ x\d+ gold=\d+ frames=\d+\r?$", lines[0]);
        Assert.StartsWith("level 2 scene 2: passed", lines[1]);
        Assert.All(results, r => Assert.True(r.Passed));
        // The coins of both runs reached the home screen's gold, which moving on keeps.
        Assert.Equal(results.Sum(r => r.Coins), game.Prefs.GetInt(PrefKeys.gold));
    }

    // The scene and the bot read the same loaded level: a damaged level file is told once, not once by each.
    [Fact]
    public void ADamagedLevelFileIsToldOnceWhenTheBotPlaysItsFallback()
    {
        // The damage is done to a copy, so the shipped levels that other tests read stay whole.
        string content = GameTestApp.CopyOfShippedContent();
        File.WriteAllText(Path.Combine(content, LevelLoader.FolderName, "2.json"), "{ damaged");
        using var game = GameTestApp.Start(configure: o => o.ContentDirectory = content);
        game.ExpectError("2.json");

        var results = AutoplayRunner.Run(game.App, game.Test.Pointer, 2, new StringWriter());

        Assert.Equal(2, results.Count);
        Assert.Single(game.Log, m => m.Text.Contains("2.json"));
    }

    [Fact]
    public void ALevelPlayedTwiceTheSameWayEndsTheSameWay()
    {
        (LevelResult, System.Numerics.Vector3) Play()
        {
            using var game = AtLevel(23);
            var result = AutoplayRunner.PlayLevel(game.App, game.Test.Pointer);
            return (result, PlayerController.instance.parent.Position);
        }
        // Two separate games are compared without tolerance, in the result and in the final
        // position, so the slightest difference between the runs fails the test.
        var (a, endA) = Play();
        var (b, endB) = Play();
        Assert.Equal(a, b);
        Assert.Equal(endA, endB);
    }
}

/// <summary>The bot leaves the result screens through their buttons, with or without the videos.</summary>
public class AutoplayResultScreenTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBotGoesOnThroughNextAndTakesTheBonusVideoWhenAsked(bool videos)
    {
        using var game = GameTestApp.Start(scene: null);
        game.WriteSave(level: 6, total: 6);
        game.Open("6");
        var output = new StringWriter();

        var result = AutoplayRunner.Run(game.App, game.Test.Pointer, 1, output, videos: videos).Single();

        Assert.True(result.Passed, output.ToString());
        Assert.True(result.Coins > 0, "level 6 has coins on the bot's line");
        Assert.Equal("7", game.ActiveScene);
        // With the video the coins are paid once plainly and once more times the multiplier: 10
        // coins at x5 give 10 + 50 = 60, and without it 10. The preferences and the save must
        // agree on the sum.
        int bonus = videos ? result.Coins * result.Multiplier : 0;
        Assert.Equal(result.Coins + bonus, game.Prefs.GetInt(PrefKeys.gold));
        Assert.Equal(result.Coins + bonus, game.ReadSave().gold);
    }

    [Theory]
    [InlineData(false, "1")]
    [InlineData(true, "2")]
    public void AfterAFailureTheBotRestartsOrSkipsByVideo(bool videos, string sceneAfter)
    {
        using var game = GameTestApp.Start();
        game.StepSeconds(0.5f);
        GameView.Current.StartGame();
        // Brings up the failed screen directly, so no level has to be lost first. From there the
        // bot either restarts scene 1 or, with videos, moves on to scene 2.
        game.Manager.ControlOverView(true);

        Assert.True(AutoplayRunner.LeaveResults(game.App, game.Test.Pointer, videos));

        Assert.Equal(sceneAfter, game.ActiveScene);
    }
}
