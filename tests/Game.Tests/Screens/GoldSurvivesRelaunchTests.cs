/*
 * Makes a payment, quits right after it and checks that the gold is still there on the next
 * launch. The main test prepares a save of 1000 gold, lets Pay carry out the route named by its
 * path, then relaunches and compares the view and the save file with the expected sum. Pay stops
 * as soon as the gold is credited, so nothing later in the game gets a chance to store it. A
 * second test does the same for a cube upgrade, paid with gold or with a video.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Screens;

/// <summary>Every way the screens pay gold keeps it when the player quits and relaunches right after the payment.</summary>
public sealed class GoldSurvivesRelaunchTests : IDisposable
{
    static readonly DateTime Now = new(2026, 12, 20, 18, 0, 0, DateTimeKind.Utc);

    GameTestApp game;

    public void Dispose() => game?.Dispose();

    /// <summary>
    /// Next alone keeps the run's coins, 1000 + 10. The video adds the multiplied coins on top, 10
    /// x 3, for 1040. Doubled offline pay is 2 x 300, for 1600.
    /// </summary>
    public static TheoryData<string, int> Paths => new()
    {
        // path, gold after the relaunch (from 1000, a run of 10 coins at x3, 300 offline)
        { "level complete, next", 1010 },
        { "level complete, video then next", 1040 },
        { "level complete, video then quit", 1040 },
        { "level failed, skip by video", 1010 },
        { "offline gold collected", 1300 },
        { "offline gold doubled and collected", 1600 },
        { "offline gold doubled then quit", 1600 },
        { "reward box gold prize", 1250 },
    };

    [Theory, MemberData(nameof(Paths))]
    public void QuittingRightAfterAPaymentKeepsTheGold(string path, int goldAfter)
    {
        game = GameTestApp.Start(scene: null);
        game.WriteSave(gold: 1000);
        // The names decide the setup: paths starting with "offline" get a closing time three hours
        // back, and the others get no such stamp.
        if (path.StartsWith("offline")) game.Prefs.SetString(PrefKeys.LastTime, LastTimeStamp.Encode((Now - TimeSpan.FromHours(3)).ToLocalTime()));
        game.App.Clock.Set(Now);
        game.Open("1");
        game.StepSeconds(1.7f);
        ScriptedAds.Install();

        Pay(path);

        game = game.Relaunch(scene: null);
        // The clock is set to the same moment again, so no time passes between quitting and
        // relaunching that could earn more offline gold.
        game.App.Clock.Set(Now);
        game.Open("1");
        // Some paths have moved on to level 2 while scene 1 is opened here, so the test waits for
        // the manager of the saved level.
        game.StepUntil(() => GameManager.instance.IsAlive() && GameManager.instance.isL, 600, "the saved level");
        Assert.Equal(goldAfter, GameView.Current.gold);
        Assert.Equal(goldAfter, game.ReadSave().gold);
    }

    // Makes the payment and stops right after it is credited (or, for a watched video, right after the reward).
    void Pay(string path)
    {
        switch (path)
        {
            case "level complete, next":
                game.Pass(10, 3);
                game.Press(game.PassScreen().next);
                // The stored level reaching 2 is the sign that the button's work is done, and the
                // earliest point to quit.
                game.StepUntil(() => game.Prefs.GetInt(PrefKeys.TotalIndex) == 2, 120, "the level advanced");
                break;
            case "level complete, video then next":
                game.Pass(10, 3);
                game.Press(game.PassScreen().Ad);
                game.Press(game.PassScreen().next);
                break;
            case "level failed, skip by video":
                game.Fail(10);
                game.Press(game.FailScreen().skip);
                game.StepUntil(() => game.Prefs.GetInt(PrefKeys.TotalIndex) == 2, 120, "the level skipped");
                break;
            case "level complete, video then quit":
                game.Pass(10, 3);
                // Next is not pressed: the video's bonus must be stored when it is earned, not
                // when the player leaves the screen.
                game.Press(game.PassScreen().Ad);
                break;
            case "offline gold doubled then quit":
                // The receive button is not pressed, yet 1600 is expected, so the doubled sum has
                // to be credited by the video itself.
                game.Press(game.OfflineScreen().ad);
                break;
            case "offline gold collected":
                game.Press(game.OfflineScreen().receive);
                break;
            case "offline gold doubled and collected":
                game.Press(game.OfflineScreen().ad);
                game.StepSeconds(0.5f);
                game.Press(game.OfflineScreen().receive);
                break;
            case "reward box gold prize":
                BoxPrize(250);
                break;
        }
    }

    // A gold prize made on the reward boxes' root, flying to a counter beside its target, as the boxes make one.
    void BoxPrize(int amount)
    {
        var root = (RectTransform)game.Manager.rewardView.Transform;
        game.Manager.ControlRewardView(true);
        var counter = Ui.Create("Counter", root, new Vector2(0f, 1f), new Vector2(200f, -100f), new Vector2(300f, 100f));
        Ui.Create("Gold", counter).AddText("0", 60, Color.White).SceneObject.AddComponent<TextAnim>();
        var goldPos = Ui.Create("goldPos", counter);
        // The amount reaches the prize's control through the object's name alone, here
        // "gold250(Clone)", so the name has to keep this form.
        var prize = Ui.Create("gold" + amount + "(Clone)", root, new Vector2(0.5f), Vector2.Zero, new Vector2(200f));
        var control = prize.SceneObject.AddComponent(new GenerateRewardControl { goldPrefabs = LevelSceneBuilder.GoldIcon });
        control.GenerateAni(goldPos);
        game.StepSeconds(0.6f); // grown: the coins are launched and the gold credited
        // Confirms the credit before quitting, so a failure after the relaunch means the gold was
        // lost and not that it was never paid.
        Assert.Equal(1000 + amount, game.Prefs.GetInt(PrefKeys.gold));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnUpgradeSurvivesARelaunch(bool byVideo)
    {
        game = GameTestApp.Start(scene: null);
        // Either way the player ends with no gold: with 0 the upgrade comes from a video, with 300
        // it takes exactly all of it.
        game.WriteSave(gold: byVideo ? 0 : 300);
        game.Open("1");
        game.StepSeconds(0.5f);
        ScriptedAds.Install();
        game.Press(GameView.Current.cubeUp.Transform);

        game = game.Relaunch();

        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.cubeNum));
        Assert.Equal(0, GameView.Current.gold);
    }
}
