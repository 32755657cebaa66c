/*
 * Takes the gold along seven routes, from offline pay to a restarted level, and checks that the
 * home screen then tells the truth. Home starts the game with a level 1 cube upgrade and a chosen
 * amount of gold, and installs the scripted ads once the screen is up. The switch plays one route
 * and, where it leaves the home screen, waits in ToNextHome for the new one. The shared check then
 * compares counter and cards with the stored gold and presses the cube card to see whether it does
 * what it shows.
 */
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;
using TowerRun.Game.Content;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Screens;

/// <summary>
/// Every path that changes gold leaves the home screen true: the counter, and each upgrade card showing its price
/// exactly when the press pays with gold (and "FREE" exactly when it plays a video).
/// </summary>
public sealed class GoldPathCardsTests : IDisposable
{
    /// <summary>
    /// The moment the game was last closed. Home sets the clock to this plus the time away, so
    /// offline pay does not depend on the real date.
    /// </summary>
    static readonly DateTime Closed = new(2026, 12, 20, 18, 0, 0, DateTimeKind.Utc);

    GameTestApp game;
    ScriptedAds ads;

    public void Dispose() => game?.Dispose();

    // The cube card costs 1000 at level 1; the offline card costs 300 at level 0.
    void Home(int gold, int total = 1, TimeSpan? away = null, int seed = 7)
    {
        game = GameTestApp.Start(scene: null, configure: o => o.Seed = seed);
        game.WriteSave(gold: gold, level: total, total: total, cubeLevel: 1);
        // The stamp is stored in local time while the clock runs in UTC, so it is converted first;
        // otherwise the time away would be off by the machine's time zone.
        game.Prefs.SetString(PrefKeys.LastTime, LastTimeStamp.Encode(Closed.ToLocalTime()));
        game.App.Clock.Set(Closed + (away ?? TimeSpan.Zero));
        game.Open(total.ToString());
        game.StepSeconds(1.7f);
        ads = ScriptedAds.Install();
    }

    void ToNextHome()
    {
        // The old manager is remembered first, because a new home screen is recognised by a
        // different manager taking its place.
        var gm = game.Manager;
        game.StepUntilNewManager(gm);
        game.StepSeconds(1f);
    }

    /// <summary>
    /// A name added here needs a case in the switch below, or the check runs without a game having
    /// been opened.
    /// </summary>
    public static TheoryData<string> Paths => new()
    {
        "offline collect", "offline double", "bonus video", "reward boxes", "shop video", "upgrade bought", "restart",
    };

    [Theory, MemberData(nameof(Paths))]
    public void AfterEveryGoldPathTheCardsShowWhatAPressDoes(string path)
    {
        switch (path)
        {
            case "offline collect":
            case "offline double":
            {
                Home(gold: 800, away: TimeSpan.FromHours(3)); // 300 offline: 1100, or 1400 doubled
                var popup = game.OfflineScreen();
                if (path == "offline double")
                {
                    // The video's reward has to arrive before the gold is collected, or the
                    // undoubled sum could be paid.
                    game.Press(popup.ad);
                    game.StepSeconds(0.6f);
                }
                game.Press(popup.receive);
                game.StepSeconds(2.5f);
                break;
            }
            case "bonus video":
            {
                Home(gold: 900);
                game.Pass(coins: 10, multiplier: 5);
                game.StepSeconds(2f);
                game.Press(game.PassScreen().Ad);
                game.StepSeconds(1f);
                game.Press(game.PassScreen().next);
                ToNextHome();
                break;
            }
            case "reward boxes":
            {
                Home(gold: 900, total: 5);
                // Stops at the reward boxes instead of going on to the pass screen, so the test
                // can open one itself.
                game.Pass(coins: 0, multiplier: 1, throughBoxes: false);
                var boxes = game.Manager.rewardView.GetComponent<RewardView>();
                // Fixes what the first box holds, so the prize does not depend on chance.
                boxes.rewardList[0] = 7;
                game.Press(boxes.mainReward.GetChild(0));
                game.StepSeconds(RewardView.PrizeDelay + 1.5f);
                // No second box is opened: the clicks left are set to zero by hand, and after
                // ButtonDelay the thanks button is pressed.
                boxes.clickNum = 0;
                game.StepSeconds(RewardView.ButtonDelay + 3.5f);
                game.Press(boxes.thanks);
                game.StepSeconds(2f);
                game.Press(game.PassScreen().next);
                ToNextHome();
                break;
            }
            case "shop video":
            {
                Home(gold: 500);
                game.Manager.GoSkin();
                game.StepUntilScene(GameContent.SkinScene, 300);
                game.StepSeconds(1.5f);
                game.Press(game.App.Scenes.FindObject("AddGold").Transform);
                game.StepSeconds(1.5f);
                // The shop is a scene of its own, so going back loads the home screen anew and its
                // cards are built from the stored gold.
                SkinView.instance.OnTouchBack();
                ToNextHome();
                break;
            }
            case "upgrade bought":
            {
                Home(gold: 1200); // the cube upgrade for 1000 leaves 200, short of the offline card's 300
                game.Press(GameView.Current.cubeUp.Transform);
                break;
            }
            case "restart":
            {
                Home(gold: 990);
                // The sum goes over the cube card's 1000 and back under it, so a card still
                // showing its price from 1010 gold would be caught.
                game.Pass(coins: 20, multiplier: 2); // 1010 while the run's coins count
                game.StepSeconds(2f);
                game.Press(game.PassScreen().restart);
                ToNextHome(); // the coins are taken back: 990
                break;
            }
        }

        AssertCardsTellTheTruth();
    }

    void AssertCardsTellTheTruth()
    {
        var v = GameView.Current;
        // The checks below mean something only on the home screen, so a route that ended elsewhere
        // fails here with a clear message.
        Assert.True(v.bottom.ActiveInHierarchy, "the home screen is not shown");
        int stored = game.Prefs.GetInt(PrefKeys.gold);
        Assert.Equal(stored, v.gold);
        Assert.Equal(stored.ToString(), v.goldTxt.Value);
        foreach (var (card, key) in new[] { (v.cubeUp, PrefKeys.cubeNum), (v.offLine, PrefKeys.offLine) })
        {
            // The price depends on the stored level, which is read again here because a purchase
            // on the way may have raised it.
            int price = GameView.upNeedGold[game.Prefs.GetInt(key)];
            var shown = card.Transform.GetChild(1).GetChild(1).GetChild(1).SceneObject.GetComponent<Text>().Value;
            // A card shows FREE when the gold is below the price: 200 gold against 300 is FREE,
            // while exactly 300 shows 300.
            Assert.True((v.gold < price ? "FREE" : price.ToString()) == shown, $"{card.Name} shows {shown} with {v.gold} gold for a {price} upgrade");
        }

        // And the press does what the cube card says.
        bool byVideo = v.gold < GameView.upNeedGold[game.Prefs.GetInt(PrefKeys.cubeNum)];
        // Taken before the press, which may change both the gold and the upgrade level.
        int gold = v.gold, videos = ads.Videos;
        game.Press(v.cubeUp.Transform);
        Assert.Equal(byVideo ? videos + 1 : videos, ads.Videos);
        // A video leaves the gold as it was; a press that pays must change it.
        Assert.Equal(byVideo, gold == v.gold);
    }
}
