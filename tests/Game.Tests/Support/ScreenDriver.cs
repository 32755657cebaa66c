using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Tests.Support;

/// <summary>Presses the screens' buttons through the pointer, as a player does, and brings a level to its results.</summary>
public static class ScreenDriver
{
    /// <summary>Presses and releases the pointer on the middle of an element.</summary>
    public static void Press(this GameTestApp game, Transform element)
    {
        var center = ((RectTransform)element).ScreenCenter;
        game.Test.Pointer.Press(center);
        game.Step(2);
        game.Test.Pointer.Release();
        game.Step(2);
    }

    /// <summary>Opens level 1 from the store as it is and lets its overlay fade.</summary>
    public static GameTestApp StartLevel(string dataDirectory = null)
    {
        var game = GameTestApp.Start(dataDirectory);
        game.StepSeconds(0.5f);
        return game;
    }

    /// <summary>
    /// Ends the run as passed with these coins collected (already counted on the home screen) and this multiplier;
    /// with <paramref name="throughBoxes"/> the reward boxes of a fifth level are left for the level-complete screen.
    /// </summary>
    public static void Pass(this GameTestApp game, int coins, int multiplier, bool throughBoxes = true)
    {
        Collect(game, coins);
        var gm = game.Manager;
        gm.beiShu = multiplier;
        gm.ViewSw();
        game.StepSeconds(1.2f); // the pop-in
        if (!throughBoxes || !gm.rewardView.ActiveSelf) return;
        // On through the boxes without opening any: the keys are dropped and no-thanks shows with the end buttons.
        var boxes = gm.rewardView.GetComponent<RewardView>();
        boxes.clickNum = 0;
        game.StepSeconds(RewardView.ButtonDelay + 3.5f);
        game.Press(boxes.thanks);
        game.StepSeconds(1.2f);
    }

    /// <summary>Ends the run as failed with these coins collected.</summary>
    public static void Fail(this GameTestApp game, int coins)
    {
        Collect(game, coins);
        game.Manager.ControlOverView(true);
        game.StepSeconds(1.2f);
    }

    static void Collect(GameTestApp game, int coins)
    {
        var view = GameView.Current;
        if (view.bottom.ActiveSelf) view.StartGame();
        for (int i = 0; i < coins; i++)
        {
            PlayerController.instance.addNum++;
            view.addCoin();
        }
    }

    public static PassView PassScreen(this GameTestApp game) => game.Manager.passView.GetComponent<PassView>();
    public static OverView FailScreen(this GameTestApp game) => game.Manager.overView.GetComponent<OverView>();
    public static OffLine OfflineScreen(this GameTestApp game) => game.Manager.offLineView.GetComponent<OffLine>();

    /// <summary>Steps until a new level scene's manager has started.</summary>
    public static void StepUntilNewManager(this GameTestApp game, GameManager old) =>
        game.StepUntil(() => GameManager.instance != old && GameManager.instance.IsAlive() && GameManager.instance.isL, 600, "the next level scene");

    public static Vector2 Center(Transform t) => ((RectTransform)t).ScreenCenter;
}
