/*
 * Starts a level, takes away one thing the coin's flight uses, or nothing, and hands a coin
 * straight to TowerBuilder.EatCoin. After a second of frames it compares the run's own tally,
 * addNum, with the gold on the home screen.
 */
using TowerRun.Engine.Core;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Runner;

/// <summary>A coin picked up always counts, whether or not its icon can fly to the counter.</summary>
public sealed class CoinCountTests
{
    [Theory]
    [InlineData("nothing missing")]
    [InlineData("no icon template")]
    [InlineData("no counter target")]
    [InlineData("no home screen")]
    public void EveryCoinEatenCounts(string missing)
    {
        using var game = ScreenDriver.StartLevel();
        var tower = TowerBuilder.instance;
        // Fetched before the switch, so its gold can still be read in the case that clears the
        // manager's gameView.
        var view = GameView.Current;
        int gold = view.gold;
        switch (missing)
        {
            case "no icon template": tower.goldPrefab = null; break;
            case "no counter target": SceneObject.DestroyImmediate(tower.goldPos.SceneObject); break;
            case "no home screen": game.Manager.gameView = null; break;
        }

        tower.EatCoin(new SceneObject("Coin") { Tag = Tags.Coin });
        game.StepSeconds(1f);

        Assert.Equal(1, PlayerController.instance.addNum);
        // With gameView cleared the shown gold stays as it was, and only addNum records the coin.
        Assert.Equal(missing == "no home screen" ? gold : gold + 1, view.gold);
    }
}
