using tavik;
using tavik.sdk;
using TowerRun.Game.Clients;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Sdk;

public sealed class GameCenterTests : IDisposable
{
    SdkHarness h = SdkHarness.Start();

    public void Dispose() => h.Dispose();

    /// <summary>A games-service adapter whose sign-in the test sets and whose posted scores it reads.</summary>
    sealed class ScriptedGameCenter : GameCenterBase
    {
        public bool signedIn;
        public readonly List<(string Key, int Value)> posted = new();
        public override bool IsAuthenticated() => signedIn;
        /// <summary>
        /// Only notes the score; the callback is not invoked, so the counter has to work without an
        /// answer.
        /// </summary>
        public override void RecordRank(string key, int value, Action<bool> callback) => posted.Add((key, value));
        public void SetThreshold(double seconds) => CONST_TIME = seconds;
    }

    ScriptedGameCenter Counter(double threshold, bool signedIn)
    {
        _ = h.Sdk;
        var c = new ScriptedGameCenter { signedIn = signedIn };
        c.OnInit();
        // Set after OnInit, so nothing done there to the threshold can replace the test's value.
        c.SetThreshold(threshold);
        return c;
    }

    /// <summary>
    /// Gives 0 when no total has been stored yet, which the tests also read as nothing kept.
    /// </summary>
    static double Stored() => TavikUtil.Instance.GetItem(GameCenterBase.TotalTimeKey, 0d);

    /// <summary>
    /// Columns are the stored total, the threshold, the seconds played, then the expected total and
    /// remainder. Playing 45.7 s against 45 moves 45 and leaves 0.7; 31 s on top of 100 gives 131;
    /// exactly 45 against 45 is not past the threshold, so it all stays pending.
    /// </summary>
    [Theory]
    [InlineData(0.0, 45.0, 45.7, 45.0, 0.7)]
    [InlineData(100.0, 30.0, 31.0, 131.0, 0.0)]
    [InlineData(0.0, 45.0, 45.0, 0.0, 45.0)]
    public void PlayTimePastTheThresholdMovesItsWholeSecondsIntoTheTotalAndPostsIt(double before, double threshold, double played, double total, double left)
    {
        var c = Counter(threshold, signedIn: true);
        TavikUtil.Instance.SetItem(GameCenterBase.TotalTimeKey, before);
        c.AddPlayTime(played);
        c.KeepPlayTime();

        Assert.Equal(total, Stored(), 6);
        Assert.Equal(left, c.PendingTime, 6);
        // A total above the starting value means the threshold was crossed; otherwise nothing may
        // be posted.
        if (total > before)
        {
            Assert.Equal(new[] { ("board_play_time", (int)total) }, c.posted);
            Assert.InRange(c.Threshold, 30, 60); // drawn anew
        }
        else Assert.Empty(c.posted);
    }

    [Fact]
    public void FramesOnlyCountPlayTimeAndThePauseKeepsIt()
    {
        var c = Counter(30, signedIn: true);
        // 100 seconds are far past the threshold of 30, yet adding time alone neither stores nor
        // posts.
        for (int i = 0; i < 100; i++) c.AddPlayTime(1.0);
        Assert.Equal(0d, Stored());

        c.OnPause();
        Assert.Equal(100d, Stored());
        Assert.Equal(new[] { ("board_play_time", 100) }, c.posted);
    }

    [Fact]
    public void ADamagedPlayTimeTotalIsLoggedOnceKeptAsideAndCountingGoesOnFromNought()
    {
        var c = Counter(30, signedIn: true);
        string path = Path.Combine(h.PersistentPath, "ls_" + GameCenterBase.TotalTimeKey + ".json");
        byte[] damaged = DamagedFiles.Make("wrong key");
        File.WriteAllBytes(path, damaged);
        h.Test.ExpectError("ls_" + GameCenterBase.TotalTimeKey + ".json cannot be read");

        c.AddPlayTime(31.5);
        // Of 31.5 s, 31 are stored and 0.5 carries over; with the next 31.0 that makes 31.5 again,
        // so another 31 brings the total to 62.
        c.KeepPlayTime();
        c.AddPlayTime(31.0);
        c.KeepPlayTime();

        Assert.Equal(62d, Stored());
        Assert.Equal(new[] { ("board_play_time", 31), ("board_play_time", 62) }, c.posted);
        // One error in spite of two saves: the second must find a readable file again.
        Assert.Single(h.Test.Errors, m => m.Text.Contains(GameCenterBase.TotalTimeKey, StringComparison.Ordinal));
        Assert.Equal(damaged, DamagedFiles.KeptCopy(path));
    }

    [Fact]
    public void PlayTimeBeforeSignInIsAddedInOneStepAtTheFirstCrossingAfterIt()
    {
        var c = Counter(40, signedIn: false);
        for (int i = 0; i < 90; i++) c.AddPlayTime(1.0);
        // Past the threshold but signed out, so the 90 seconds stay pending. After sign-in 90.5
        // are waiting, of which 90 move in a single post and 0.5 remains.
        c.KeepPlayTime();
        Assert.Equal(0d, Stored());
        c.signedIn = true;
        c.AddPlayTime(0.5);
        c.KeepPlayTime();
        Assert.Equal(90d, Stored());
        Assert.Equal(0.5, c.PendingTime, 6);
        Assert.Single(c.posted);
    }

    [Fact]
    public void SignedOutTheAndroidAdapterAsksNothingAndRatingFindsNoHost()
    {
        h.Test.ExpectError("AndroidFiveStar");
        var sdk = h.Sdk;
        bool answered = false;
        sdk.RecordRank("board_level", 3, _ => answered = true);
        sdk.FiveStars();
        h.Step(3);

        // The callback is not called at all, not even with false.
        Assert.False(answered);
        Assert.Contains(h.Log, m => m.Text == "SDK>>>>>安卓需要将AndroidFiveStar脚本挂载到场景中!" && m.Level == TowerRun.Engine.Platform.LogLevel.Error);
        Assert.Null(((ReviewOverlayClient)SdkClients.Current.Review).Screen);
    }

    [Fact]
    public void TheSimulatorSignsInAtOnce()
    {
        var sim = new SimulatorGameCenter();
        (bool, string) answer = default;
        // Answers inside the call, which is why no frame is stepped before the check.
        sim.Login((ok, info) => answer = (ok, info));
        Assert.Equal((true, "Login Success!"), answer);
        Assert.True(sim.IsAuthenticated());
        bool recorded = false;
        sim.RecordRank("k", 7, ok => recorded = ok);
        Assert.True(recorded);
        Assert.True(h.Logged("SimulatorGameCenter >> RecordRank key:k value:7"));
    }

    [Fact]
    public void AndroidSignInCreatesTheReviewHostWhoseFlowEndsWhenThePlayerClosesThePrompt()
    {
        var sdk = h.Sdk;
        (bool, string) answer = default;
        sdk.Login((ok, info) => answer = (ok, info));
        h.Step(2);
        Assert.True(answer.Item1);
        Assert.True(h.Logged("SDK>>>>>登入结果: True信息:" + answer.Item2));
        // The host that rating needs exists after sign-in; the signed-out test above gets an error
        // in its place.
        Assert.NotNull(AndroidFiveStar.Instance);
        Assert.Equal("InappReview", AndroidFiveStar.Instance.Name);

        sdk.FiveStars();
        h.Step(2);
        Assert.True(h.Logged("open review !"));
        var review = (ReviewOverlayClient)SdkClients.Current.Review;
        Assert.NotNull(review.Screen);
        Assert.False(h.App.HasFocus);
        // The flow is still open here: its closing message must wait until the player's tap has
        // removed the prompt and focus is back.
        Assert.False(h.Logged("open review over !"));
        h.Tap("Star5");
        h.Step();
        Assert.Null(review.Screen);
        Assert.True(h.App.HasFocus);
        Assert.True(h.Logged("open review over !"));
    }

    [Fact]
    public void TheIOSAdapterSignsInThroughTheSameServiceAndDoesNotRate()
    {
        _ = h.Sdk;
        var ios = new iOSGameCenter();
        // Created by hand and not by the SDK, so the test has to initialise it itself.
        ios.OnInit();
        (bool, string) answer = default;
        ios.Login((ok, info) => answer = (ok, info));
        h.Step();
        Assert.True(answer.Item1);
        Assert.True(h.Logged("GameCenter Authenticate >>>> result: True info: " + answer.Item2));
        ios.FiveStars();
        h.Step(2);
        Assert.False(h.Logged("open review !"));
    }

    [Fact]
    public void AchievementProgressIsKeptNeverGoesBackAndShowsOnItsScreen()
    {
        var sdk = h.Sdk;
        sdk.Login(null);
        h.Step();
        sdk.RecordAchievement("stack_ten", 60d, null);
        // The lower value must not replace the 60 already kept.
        sdk.RecordAchievement("stack_ten", 20d, null);
        var games = (LocalGamesService)SdkClients.Current.Games;
        Assert.Equal(60d, games.Achievements()["stack_ten"]);

        sdk.ShowAchievements();
        Assert.Contains(games.Screen.GetComponentsInChildren<TowerRun.Engine.UI.Text>(), t => t.Value == "stack_ten   60%");
        h.Tap("GamesClose");
        Assert.Null(games.Screen);
    }
}
