using System.Collections;
using System.Globalization;
using System.Numerics;
using TowerRun.Desktop.Drivers;
using TowerRun.Desktop.Hosting;
using TowerRun.Engine.Core;
using TowerRun.Engine.Input;
using TowerRun.Engine.Timing;
using TowerRun.Engine.UI;
using TowerRun.Game;
using TowerRun.Game.Autoplay;
using TowerRun.Game.Content;

namespace TowerRun.Desktop;

/// <summary>
/// `--store-pictures DIR`: plays through the game in the window on a fixed step, pressing the screens' own buttons
/// with a scripted pointer, and writes a 540 × 960 picture of every screen into DIR: the home screen, a run, the
/// staircase, level complete, an ad, level failed, settings, the leaderboard, the options screen in English and in
/// Chinese, the shop, the reward boxes and the offline popup, then a run in each level group's look ("group-meadow", …).
/// Runs on a fresh data folder of its own, so nobody's progress is touched.
/// </summary>
public sealed class StorePictures : IFrameDriver
{
    public const int Width = 540, Height = 960;
    public static readonly string[] Names = new[]
    {
        "home", "run", "staircase", "level-complete", "ad", "level-failed", "settings", "leaderboard", "options", "options-zh", "shop", "reward-boxes",
        "offline",
    }.Concat(LevelLook.Groups.Select(g => GroupPicture + g.Name)).ToArray();

    const string GroupPicture = "group-";
    const float Frame = WindowHost.FixedFrameTime;
    const int MaxWait = 60 * 60;

    readonly App app;
    readonly ScriptedInputSource pointer;
    readonly WindowHost host;
    readonly string folder;
    readonly TextWriter output;
    readonly FrameScript script;

    public StorePictures(App app, ScriptedInputSource pointer, WindowHost host, string folder, TextWriter output)
    {
        this.app = app;
        this.pointer = pointer;
        this.host = host;
        this.folder = Path.GetFullPath(folder);
        this.output = output;
        script = new FrameScript(Script(), name => Shoot((string)name));
    }

    /// <summary>Pictures written so far.</summary>
    public List<string> Written { get; } = new();
    /// <summary>What stopped the script before its end, or null.</summary>
    public string Failure { get; private set; }

    public (int Width, int Height) Screen => (Width, Height);

    // One frame of the script: a picture is taken of the frame its name comes with.
    public float? NextFrame(App app)
    {
        try
        {
            return script.Advance() ? Frame : null;
        }
        catch (InvalidOperationException e)
        {
            Failure = e.Message;
            output.WriteLine("store pictures: " + e.Message);
            script.Stop();
            return null;
        }
    }

    void Shoot(string name)
    {
        string path = Path.Combine(folder, name + ".png");
        host.RequestScreenshot(path);
        Written.Add(path);
        output.WriteLine("store pictures: " + name);
    }

    // Steps of the script. Each yield of null is one frame; a string takes that frame as the named picture.

    static IEnumerator Seconds(float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) yield return null;
    }

    static IEnumerator Until(Func<bool> condition, string what)
    {
        for (int i = 0; !condition(); i++)
        {
            if (i >= MaxWait) throw new InvalidOperationException("waited in vain for " + what);
            yield return null;
        }
    }

    IEnumerator Press(Transform target, string what)
    {
        if (target is not RectTransform rt || !target.SceneObject.ActiveInHierarchy) throw new InvalidOperationException("nothing to press for " + what);
        pointer.Press(rt.ScreenCenter);
        yield return null;
        yield return null;
        pointer.Release();
        yield return null;
        yield return null;
    }

    IEnumerator Press(string objectName) =>
        Press(app.Scenes.FindObject(objectName)?.Transform, objectName);

    static GameManager Manager => GameManager.instance;

    static bool LiveLevel() => Manager.IsAlive() && Manager.isL && !Manager.loadingImg.SceneObject.ActiveInHierarchy
        && PlayerController.instance.IsAlive() && TowerBuilder.instance.IsAlive();

    IEnumerator NewLevel(GameManager old) => Until(() => Manager != old && LiveLevel(), "the next level");

    // Plays the open level with a bot until the run ends (or, given, until a moment of the run).
    IEnumerator PlayUntil(AutoplayBot bot, Func<bool> stop)
    {
        for (int i = 0; !stop(); i++)
        {
            if (i >= MaxWait) throw new InvalidOperationException("the run did not get there");
            bot.BeforeFrame();
            yield return null;
        }
    }

    AutoplayBot Bot(IReadOnlyList<(float, float)> lanes = null, BotStyle style = BotStyle.Cubes)
    {
        int number = int.Parse(app.Scenes.ActiveScene.Name, NumberStyles.None, CultureInfo.InvariantCulture);
        var level = LevelLoader.Load(app, number).Level;
        return lanes == null
            ? new AutoplayBot(app, pointer, level, TowerBuilder.instance.Transform.ChildCount, style)
            : new AutoplayBot(app, pointer, level, lanes);
    }

    static bool Ended() => Manager.passView.ActiveSelf || Manager.rewardView.ActiveSelf || Manager.overView.ActiveSelf;

    IEnumerator CloseVideo()
    {
        yield return Until(() => app.Scenes.FindObject("AdClose")?.GetComponentInChildren<Text>()?.Value == "Close", "the video's end");
        yield return Press("AdClose");
        yield return Seconds(0.5f);
    }

    IEnumerator Script()
    {
        yield return Until(LiveLevel, "level 1");
        yield return Seconds(2f); // the overlay fades, the network loads its ads and shows the banner
        yield return "home";

        // Level 1 with the bot: a run and the staircase.
        var bot = Bot();
        var runner = PlayerController.instance;
        yield return PlayUntil(bot, () => runner.state == GameState.Playing && runner.parent.Position.Length() > 18f);
        yield return "run";
        yield return PlayUntil(bot, () => runner.gameOverState || Ended());
        bot.Release();
        yield return Seconds(0.8f);
        yield return "staircase";
        yield return Until(() => Manager.passView.ActiveSelf, "level complete");
        yield return Seconds(2f);
        var old = Manager;
        yield return Press(Manager.passView.GetComponent<PassView>().next, "next");
        yield return NewLevel(old);
        yield return Seconds(1f);

        // Level 2, where the coin bot finds coins: level complete and its bonus video.
        var coins = Bot(style: BotStyle.Coins);
        yield return PlayUntil(coins, Ended);
        coins.Release();
        yield return Until(() => Manager.passView.ActiveSelf, "level complete");
        yield return Seconds(2f);
        yield return "level-complete";
        var pass = Manager.passView.GetComponent<PassView>();
        yield return Press(pass.Ad, "the bonus video");
        yield return Seconds(1.5f);
        yield return "ad";
        yield return CloseVideo();
        yield return Seconds(1.5f);
        old = Manager;
        yield return Press(pass.next, "next");
        yield return NewLevel(old);
        yield return Seconds(1f);

        // Level 3 down the middle: it fails.
        var careless = Bot(new[] { (0f, 0f) });
        yield return PlayUntil(careless, Ended);
        careless.Release();
        yield return Seconds(2f);
        yield return "level-failed";
        old = Manager;
        yield return Press(Manager.overView.GetComponent<OverView>().restart, "restart");
        yield return NewLevel(old);
        yield return Seconds(1f);

        // Settings and the leaderboard over the home screen.
        yield return Press(GameView.Current.set.Transform, "settings");
        yield return Seconds(1.2f);
        yield return "settings";
        var set = Manager.setView.GetComponent<SetView>();
        yield return Press(set.gameCenter, "leaderboard");
        yield return Seconds(0.6f);
        yield return "leaderboard";
        yield return Press("GamesClose");
        yield return Seconds(0.5f);
        yield return Press(set.Transform.GetChild(1).Find("Options"), "options");
        yield return Seconds(0.6f);
        yield return "options";
        var options = TowerRun.Game.Options.GameOptions.Current;
        options.Language = TowerRun.Engine.Localisation.Strings.SimplifiedChinese;
        yield return Seconds(0.2f);
        yield return "options-zh";
        options.Language = TowerRun.Engine.Localisation.Strings.English;
        yield return Press(TowerRun.Game.Options.OptionsView.instance.panel.Find("Close"), "close options");
        yield return Seconds(0.5f);
        yield return Press(set.Transform.GetChild(1).Find("Close"), "close settings");
        yield return Seconds(1f);

        // The shop, with enough gold for the first prices.
        app.Preferences.SetInt(PrefKeys.gold, 12000);
        GameView.Current.gold = 12000;
        yield return Press(GameView.Current.skin.Transform, "shop");
        yield return Until(() => app.Scenes.ActiveScene.Name == GameContent.SkinScene && SkinView.instance.IsAlive(), "the shop");
        yield return Seconds(1.5f);
        yield return Press(SkinView.instance.skinBtn.Transform, "the cubes tab");
        yield return Seconds(1f);
        yield return Press(SkinView.instance.Cell(ItemType.Skin, 3).Transform, "a cube skin");
        yield return Seconds(0.8f);
        yield return "shop";

        // Level 5's reward boxes: the saved level moves on and the shop's back button opens it.
        app.Preferences.SetInt(PrefKeys.LevelIndex, 5);
        app.Preferences.SetInt(PrefKeys.TotalIndex, 5);
        GameDataManager.instance.SaveGameData();
        yield return Press("Back");
        yield return Until(() => app.Scenes.ActiveScene.Name == "5" && LiveLevel(), "level 5");
        yield return Seconds(1f);
        var boxesBot = Bot();
        yield return PlayUntil(boxesBot, Ended);
        boxesBot.Release();
        yield return Until(() => Manager.rewardView.ActiveSelf, "the reward boxes");
        yield return Seconds(1.5f);
        var boxes = Manager.rewardView.GetComponent<RewardView>();
        yield return Press(boxes.mainReward.GetChild(0), "a box");
        yield return Press(boxes.mainReward.GetChild(4), "a box");
        yield return Seconds(RewardView.PrizeDelay + 1f);
        yield return "reward-boxes";

        // Back three hours later: the offline popup.
        app.Preferences.SetString(PrefKeys.LastTime, LastTimeStamp.Encode(app.Clock.Now - TimeSpan.FromHours(3)));
        GameDataManager.instance.isOffLine = true;
        old = Manager;
        old.Restart();
        yield return Until(() => Manager != old && Manager.IsAlive() && Manager.offLineView.ActiveSelf, "the offline popup");
        yield return Seconds(2.5f);
        yield return "offline";

        // A run in each level group's look.
        Rendering.LookScenes.Register(app);
        foreach (var group in LevelLook.Groups)
        {
            app.Scenes.OpenNow(Rendering.LookScenes.Prefix + group.Name);
            yield return Seconds(0.6f);
            yield return GroupPicture + group.Name;
        }
        yield return null;
    }
}
