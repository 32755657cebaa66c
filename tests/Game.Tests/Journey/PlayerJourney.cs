using System.Text;
using System.Text.Json;
using tavik;
using tavik.sdk;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;
using TowerRun.Game.Autoplay;
using TowerRun.Game.Clients;
using TowerRun.Game.Content;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Journey;

/// <summary>
/// A player's first session and return, played through the pointer only: levels 1 to 6 with the upgrades, a fail
/// and its restart, the bonus videos, the reward boxes, the shop, the settings and the leaderboard; then a quit
/// and a start three hours later that collects the offline gold. <see cref="Play"/> returns what it saw.
/// </summary>
public sealed class PlayerJourney
{
    public static readonly DateTime Installed = new(2026, 12, 20, 9, 0, 0, DateTimeKind.Utc);
    public static readonly TimeSpan Away = TimeSpan.FromHours(3);
    public const int VideosForTheSkin = 5;

    /// <summary>Gold at moments of the journey, by name, in order.</summary>
    public List<(string Moment, int Gold)> Gold { get; } = new();
    public List<LevelResult> Levels { get; } = new();
    public int CubesBeforeVideo, CubesAfterVideo, OfflineLevelBeforeGold;
    public int OfflineShown, GoldBeforeOffline;
    public (int Sound, int Vibration) SwitchesBefore, SwitchesAfter;
    public bool LeaderboardOpened;
    /// <summary>The scenes whose pass opened the reward boxes.</summary>
    public List<string> BoxLevels { get; } = new();
    public List<string> LeaderboardRows { get; } = new();

    // After the return.
    public GameDataJson Save;
    public Dictionary<string, int> Prefs { get; } = new();
    public List<string> Events { get; } = new();
    public List<string> EventRecords { get; } = new();
    public string OutLog;
    public Dictionary<string, List<long>> Scores { get; } = new();
    public List<string> Files { get; } = new();
    public double PlayTime;
    public string Scene;

    GameTestApp game;

    public static PlayerJourney Play()
    {
        var journey = new PlayerJourney();
        journey.Run();
        return journey;
    }

    void Run()
    {
        game = GameTestApp.Start(scene: null);
        try
        {
            game.App.Clock.Set(Installed);
            game.Open("1");
            game.StepSeconds(DesktopAdNetwork.LoadDelay + 0.5f); // the overlay fades, the network loads its video
            FirstSession();
            // Quit and start again as if three hours had passed: the app's clock is shifted, as --clock-offset does.
            game = game.Relaunch(scene: null, configure: o => o.ClockOffset = Away);
            game.App.Clock.Set(Installed);
            game.Open("1");
            Return();
            Record();
        }
        finally
        {
            game.Dispose();
        }
    }

    void Note(string moment) => Gold.Add((moment, game.Prefs.GetInt(PrefKeys.gold, 0)));

    static GameView Home => GameView.Current;
    static int Cubes => TowerBuilder.instance.Transform.ChildCount;

    void FirstSession()
    {
        // Level 1: no gold yet, so the cube upgrade is offered for a video.
        CubesBeforeVideo = Cubes;
        Press(Home.cubeUp.Transform);
        WatchVideo();
        CubesAfterVideo = Cubes;
        PassAndGoOn(videos: true);

        // Level 2: a careless line fails; restart, then a pass.
        FailAndRestart();
        PassAndGoOn(videos: true);

        PassAndGoOn(videos: true); // 3
        PassAndGoOn(videos: true); // 4
        PassAndGoOn(videos: true); // 5, the reward boxes first
        Note("after level 5");

        WaitForHome();
        // Level 6's home screen: the shop, where videos pay for a cube skin that is then put on.
        ShopForASkin();
        Note("after the shop");

        // With gold now, the offline upgrade is bought with it.
        OfflineLevelBeforeGold = game.Prefs.GetInt(PrefKeys.offLine, 0);
        Press(Home.offLine.Transform);
        Note("after the upgrades");

        Settings();
        PassAndGoOn(videos: true); // 6, with the new skin
        Note("after level 6");
    }

    void PassAndGoOn(bool videos)
    {
        var result = AutoplayRunner.PlayLevel(game.App, game.Test.Pointer);
        Require(result is { Passed: true }, "the bot did not pass: " + result);
        Levels.Add(result);
        if (GameManager.instance.rewardView.ActiveSelf) BoxLevels.Add(result.Scene);
        Require(AutoplayRunner.LeaveResults(game.App, game.Test.Pointer, videos), "the result screens of " + result + " were not left");
    }

    void FailAndRestart()
    {
        string scene = game.ActiveScene;
        game.StepUntil(() => GameManager.instance.isL && !GameManager.instance.loadingImg.SceneObject.ActiveInHierarchy, 600, "level " + scene);
        var level = LevelLoader.Load(game.App, int.Parse(scene, System.Globalization.CultureInfo.InvariantCulture)).Level;
        var careless = new AutoplayBot(game.App, game.Test.Pointer, level, LevelRoutes.Careless(level).Lanes);
        var result = AutoplayRunner.PlayLevel(game.App, game.Test.Pointer, bot: careless);
        Require(result is { Passed: false }, "the careless line passed: " + result);
        Levels.Add(result);
        Require(GameManager.instance.overView.ActiveSelf, "no level-failed screen");
        Require(AutoplayRunner.LeaveResults(game.App, game.Test.Pointer, videos: false), "the level-failed screen was not left");
        Require(game.ActiveScene == scene, "the restart opened " + game.ActiveScene);
    }

    // The new level's overlay has faded and its home screen takes presses.
    void WaitForHome()
    {
        game.StepUntil(() => GameManager.instance.IsAlive() && GameManager.instance.isL
            && !GameManager.instance.loadingImg.SceneObject.ActiveInHierarchy, 600, "the level's home screen");
        CloseAdsAndPrompts();
        game.StepSeconds(0.5f);
    }

    void ShopForASkin()
    {
        Press(Home.skin.Transform);
        game.StepUntilScene(GameContent.SkinScene, 300);
        game.StepSeconds(1.5f);
        var shop = SkinView.instance;
        var addGold = game.App.Scenes.FindObject("AddGold").Transform;
        for (int i = 0; i < VideosForTheSkin; i++)
        {
            Press(addGold);
            WatchVideo();
            game.StepSeconds(1f); // the coins fly
        }
        Note("after the shop videos");
        Press(shop.skinBtn.Transform);
        game.StepSeconds(1f);
        Press(shop.Cell(ItemType.Skin, 2).Transform);
        Press(shop.button.Transform); // buy
        game.StepSeconds(0.5f);
        Press(shop.button.Transform); // put on
        game.StepSeconds(0.5f);
        Press(game.App.Scenes.FindObject("Back").Transform);
        game.StepUntilScene("6", 600);
        WaitForHome();
    }

    void Settings()
    {
        var gm = GameManager.instance;
        Press(Home.set.Transform);
        game.StepSeconds(1f);
        var set = gm.setView.GetComponent<SetView>();
        SwitchesBefore = Switches();
        Press(set.sound.Transform);
        Press(set.vibrate.Transform);
        game.StepSeconds(0.5f);
        SwitchesAfter = Switches();
        Press(set.gameCenter);
        game.StepSeconds(0.5f);
        var board = game.App.Scenes.FindObject("GamesLeaderboard");
        LeaderboardOpened = board != null && board.ActiveInHierarchy;
        if (board != null)
            foreach (var text in board.GetComponentsInChildren<Text>()) LeaderboardRows.Add(text.Value);
        Press(game.App.Scenes.FindObject("GamesClose").Transform);
        game.StepSeconds(0.3f);
        Press(set.Transform.GetChild(1).Find("Close"));
        game.StepSeconds(1f);
        Require(!gm.setView.ActiveSelf, "the settings did not close");
    }

    (int, int) Switches() => (game.Prefs.GetInt(PrefKeys.isSoundEnabled, -1), game.Prefs.GetInt(PrefKeys.isShockEnabled, -1));

    void Return()
    {
        // Scene 1 opens the saved level, whose start finds the three hours away.
        game.StepUntil(() => game.ActiveScene == "7" && GameManager.instance.IsAlive() && GameManager.instance.offLineView.ActiveSelf, 600, "the offline popup");
        game.StepSeconds(2f); // the pop-in
        var popup = game.OfflineScreen();
        OfflineShown = int.Parse(popup.jinbi.Value, System.Globalization.CultureInfo.InvariantCulture);
        GoldBeforeOffline = game.Prefs.GetInt(PrefKeys.gold, 0);
        Press(popup.receive);
        game.StepUntil(() => !GameManager.instance.offLineView.ActiveSelf, 600, "the popup closing");
        CloseAdsAndPrompts();
        Note("after the offline gold");
    }

    void CloseAdsAndPrompts()
    {
        for (int i = 0; i < 60 * 10; i++)
        {
            if (game.App.Scenes.FindObject("ReviewNotNow") is { ActiveInHierarchy: true } notNow) { Press(notNow.Transform); continue; }
            var close = game.App.Scenes.FindObject("AdClose");
            if (close == null && !AdManager.instance.isPlayingAd) return;
            if (close != null && close.GetComponentInChildren<Text>()?.Value == "Close") Press(close.Transform);
            else game.Step();
        }
    }

    // A rewarded video from the desktop network: watched to the end and closed.
    void WatchVideo()
    {
        Require(AdManager.instance.isPlayingAd, "no video is playing");
        game.StepSeconds(DesktopAdNetwork.RewardedVideoLength + 0.2f);
        Press(game.App.Scenes.FindObject("AdClose").Transform);
        game.Step(3); // the close comes on the network's next frame
        game.StepSeconds(0.5f);
    }

    void Press(Transform t)
    {
        Require(t != null, "nothing to press");
        game.Press(t);
    }

    static void Require(bool condition, string what)
    {
        if (!condition) throw new InvalidOperationException("The journey stopped: " + what);
    }

    void Record()
    {
        Scene = game.ActiveScene;
        Save = game.ReadSave();
        foreach (string key in new[] { PrefKeys.gold, PrefKeys.LevelIndex, PrefKeys.TotalIndex, PrefKeys.cubeNum, PrefKeys.offLine,
                     PrefKeys.SkinIndex, PrefKeys.RoleIndex, PrefKeys.isSoundEnabled, PrefKeys.isShockEnabled, PrefKeys.PassIndex, PrefKeys.PlayIndex })
            Prefs[key] = game.Prefs.GetInt(key, -1);
        string path = game.PersistentPath;
        foreach (var record in JsonLinesFile.Read(Path.Combine(path, JsonLinesAttribution.FileName)))
        {
            Events.Add(record.GetProperty("event").GetString());
            // The install's own identifier is new on every install, seed or not.
            EventRecords.Add(record.GetRawText().Replace(record.GetProperty("installId").GetString(), "INSTALL"));
        }
        OutLog = File.ReadAllText(Path.Combine(path, "OutLog.txt"), Encoding.UTF8);
        var service = (LocalGamesService)SdkClients.Current.Games;
        foreach (string board in service.Boards())
            Scores[board] = service.Scores(board).Select(s => s.score).ToList();
        foreach (string file in Directory.GetFiles(path, "*", SearchOption.AllDirectories))
            Files.Add(Path.GetRelativePath(path, file).Replace('\\', '/'));
        Files.Sort(StringComparer.Ordinal);
        PlayTime = TavikUtil.Instance.GetItem(GameCenterBase.TotalTimeKey, -1d);
    }

    /// <summary>Everything the journey left behind, as one text: two journeys on one seed give the same.</summary>
    public string FinalState() => string.Join("\n",
        JsonSerializer.Serialize(Save, new JsonSerializerOptions { IncludeFields = true }),
        string.Join(",", Prefs.Select(p => p.Key + "=" + p.Value)),
        string.Join("\n", EventRecords),
        string.Join(";", Scores.Select(s => s.Key + ":" + string.Join(",", s.Value))),
        string.Join(",", Files),
        PlayTime.ToString(System.Globalization.CultureInfo.InvariantCulture),
        string.Join(";", Levels),
        string.Join(";", Gold));
}
