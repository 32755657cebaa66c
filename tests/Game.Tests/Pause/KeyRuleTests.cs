/*
 * Puts one layer on top, presses one key and compares the names of everything that shows. Bring
 * starts an app and leads it to the wanted layer, Press sends a key or pad button, and Shown lists
 * the visible layers from bottom to top. The table states each expected result in the words and
 * order of Shown, so a layer added to one must be added to the other. The second test follows the
 * focus through the pause menu.
 */
using tavik;
using tavik.sdk;
using TowerRun.Engine.Core;
using TowerRun.Engine.Input;
using TowerRun.Engine.UI;
using TowerRun.Game.Clients;
using TowerRun.Game.Content;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Pause;

/// <summary>
/// One rule for the keys over the topmost layer: Esc (and pad B) closes or backs out of it, the pause menu opens
/// only during a run or on the bare home screen, Space and Enter press the layer's primary button, and up/down move
/// a visible focus between its buttons.
/// </summary>
public sealed class KeyRuleTests : IDisposable
{
    /// <summary>
    /// Filled by Bring rather than in a constructor, so it is null if a test fails before that;
    /// Dispose allows for it.
    /// </summary>
    GameTestApp game;

    public void Dispose() => game?.Dispose();

    /// <summary>
    /// The third column must name the layers in the order Shown adds them. Space on the settings,
    /// for example, gives "home settings leaderboard", because their primary button opens the
    /// leaderboard on top.
    /// </summary>
    public static TheoryData<string, string, string> Table => new()
    {
        // layer on top, key, what shows afterwards (what closed is gone, what opened is there)
        { "home", "Escape", "home pause" },
        { "run", "Escape", "run pause" },
        { "pause", "Escape", "run" },
        { "pause", "Enter", "run" },
        { "settings", "Escape", "home" },
        { "settings", "B", "home" },
        { "settings", "Space", "home settings leaderboard" },
        { "leaderboard", "Escape", "home settings" },
        { "leaderboard", "Enter", "home settings" },
        { "dialog", "Escape", "home" },
        { "review", "Escape", "complete" },
        { "review", "Space", "complete" },
        { "ad not closable yet", "Escape", "home ad" },
        { "ad not closable yet", "Space", "home ad" },
        { "ad", "Escape", "home" },
        { "ad", "Enter", "home" },
        { "video", "Escape", "home" },
        { "complete", "Escape", "complete" },
        { "failed", "Escape", "failed" },
        { "shop", "Escape", "home" },
    };

    [Theory, MemberData(nameof(Table))]
    public void EachKeyActsOnTheTopmostLayerOnly(string top, string key, string after)
    {
        Bring(top);
        Press(key);
        // Leaves a second for closing layers to disappear before they are counted.
        game.StepSeconds(1f);
        Assert.Equal(after, Shown());
    }

    [Fact]
    public void UpAndDownMoveAVisibleFocusThatConfirmPresses()
    {
        Bring("pause");
        var menu = PauseMenu.instance;
        var layer = menu.view.GetComponent<UiLayer>();

        Press("Down");
        Assert.Same(menu.restart, layer.Focused);
        Assert.True(menu.restart.Transform.Find(UiLayer.FocusName).SceneObject.ActiveInHierarchy, "no focus frame on the button");
        Press("Up");
        Press("Up");
        Assert.Same(menu.quit, layer.Focused); // round from the top to the bottom
        // From quit, the first Down goes round to resume at the top and the second reaches
        // restart.
        Press("Down");
        Press("Down");
        Assert.Same(menu.restart, layer.Focused);

        // Noted before the key is pressed, because a restart replaces the manager and resuming
        // would keep it.
        var gm = game.Manager;
        Press("Enter");
        game.StepUntilNewManager(gm); // restarted, not resumed
    }

    /// <summary>
    /// Leads a fresh app to the named layer and confirms that it is on top. Call it once per test,
    /// before Press or Shown.
    /// </summary>
    void Bring(string layer)
    {
        game = GameTestApp.Start(scene: null);
        // The ad mode, the developer controls and the save are all set before the level opens, so
        // that it starts with them.
        SdkClients.Current.AdMode = AdNetworkMode.Ok;
        // Only the dialog case needs these, for the "reset" button it presses.
        GameSettings.Current.DeveloperControls = layer == "dialog";
        // The rating prompt is tried after level 4; every other layer is reached from level 1.
        int total = layer == "review" ? 4 : 1;
        game.WriteSave(gold: 100, level: total, total: total);
        game.Open(total.ToString());
        // Waits past the loading delay, so that an ad is ready for the cases that show one.
        game.StepSeconds(DesktopAdNetwork.LoadDelay + 0.5f);
        var home = GameView.Current;
        switch (layer)
        {
            case "run": Press("Space"); break;
            case "pause": Press("Space"); Press("Escape"); break;
            case "settings": game.Press(home.set.Transform); break;
            case "leaderboard":
                game.Press(home.set.Transform);
                game.StepSeconds(1f);
                game.Press(game.Manager.setView.GetComponent<SetView>().gameCenter);
                break;
            case "dialog": game.Press(game.App.Scenes.FindObject("reset").Transform); break;
            case "review":
                game.Pass(coins: 0, multiplier: 1);
                game.StepUntil(() => game.App.Scenes.FindObject("ReviewPrompt") != null, 300, "the rating prompt");
                break;
            case "ad not closable yet":
            case "ad":
                ((DesktopAdNetwork)SdkClients.Current.Ads).ShowInterstitial();
                // This extra wait is the only difference between the two ad cases: it takes the ad
                // past the point where it may be closed.
                if (layer == "ad") game.StepSeconds(DesktopAdNetwork.InterstitialCloseDelay + 0.2f);
                break;
            case "video": AdManager.instance.ShowRewardedVideo(() => { }, null, null, null); break;
            case "complete": game.Pass(coins: 0, multiplier: 1); break;
            case "failed": game.Fail(coins: 0); break;
            case "shop":
                game.Manager.GoSkin();
                game.StepUntilScene(GameContent.SkinScene, 300);
                break;
        }
        // The ad that is "not closable yet" spends this second too, so InterstitialCloseDelay must
        // be longer than that for the key to meet it still locked.
        game.StepSeconds(1f);
        // The last name is the topmost layer. Both kinds of ad are listed as "ad", so those cases
        // are translated before comparing.
        Assert.EndsWith(layer switch { "ad not closable yet" or "video" => "ad", _ => layer }, Shown());
    }

    void Press(string key)
    {
        var input = game.Test.Pointer;
        // "B" means the pad's button here. Any other name is parsed as a keyboard key and throws
        // if there is none.
        if (key == "B")
        {
            input.Pad = new PadSample(true, 0f, PadButtons.B);
            game.Step();
            input.Pad = new PadSample(true, 0f, PadButtons.None);
        }
        else
        {
            var k = Enum.Parse<Keys>(key);
            input.KeyDown(k);
            game.Step();
            input.KeyUp(k);
        }
        // Two frames after the release let the game react and see the key up before the next
        // press.
        game.Step(2);
    }

    // What shows, bottom to top.
    string Shown()
    {
        var scenes = game.App.Scenes;
        // False for an object that does not exist as well as for one that is hidden.
        bool Open(string name) => scenes.FindObject(name) is { ActiveInHierarchy: true };
        // The shop is a scene of its own, so it is reported alone, before the level's manager and
        // player are asked for.
        if (game.ActiveScene == GameContent.SkinScene) return "shop";
        var gm = game.Manager;
        var pc = PlayerController.instance;
        var parts = new List<string>();
        // The home screen counts only while its bottom part shows; a run hides that part although
        // the view remains.
        if (GameView.Current is { } home && home.bottom.ActiveInHierarchy) parts.Add("home");
        // A paused run is still in the Playing state, which is why the pause menu is reported as
        // "run pause".
        if (pc.IsAlive() && pc.state == GameState.Playing && !pc.gameOverState) parts.Add("run");
        if (gm.passView.ActiveSelf) parts.Add("complete");
        if (gm.overView.ActiveSelf) parts.Add("failed");
        if (gm.setView.ActiveSelf) parts.Add("settings");
        if (Open("GamesLeaderboard")) parts.Add("leaderboard");
        if (scenes.Find<EditorPopupsDialog>() != null) parts.Add("dialog");
        if (Open("ReviewPrompt")) parts.Add("review");
        if (Open("AdInterstitial") || Open("AdRewardedVideo")) parts.Add("ad");
        if (PauseMenu.instance is { IsOpen: true }) parts.Add("pause");
        return string.Join(" ", parts);
    }
}
