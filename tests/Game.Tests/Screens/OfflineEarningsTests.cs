/*
 * Checks the popup that pays gold for the hours the app was closed. OpenAfter fakes the absence:
 * it writes a save and a time stamp, sets the app's clock, opens scene 1 and waits for the pop-in,
 * so a test starts with the popup open or left out. Tests that press a button of the popup install
 * ScriptedAds between OpenAfter and the press. The game field holds the app from OpenAfter until
 * Dispose.
 */
using TowerRun.Engine.UI;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Screens;

/// <summary>The offline earnings popup: when it opens and with what, doubling by video, collecting, and that the gold stays.</summary>
public sealed class OfflineEarningsTests : IDisposable
{
    static readonly DateTime Closed = new(2026, 12, 20, 18, 0, 0, DateTimeKind.Utc);

    GameTestApp game;

    public void Dispose() => game?.Dispose();

    // Opens level 1 as if the app closed at Closed and this much time passed.
    OffLine OpenAfter(TimeSpan? away, int offLineLevel = 0, int gold = 0, int total = 1)
    {
        game = GameTestApp.Start(scene: null);
        game.WriteSave(gold: gold, total: total, outLineLevel: offLineLevel);
        // A null absence writes no stamp, which is how a first run looks; TimeSpan.Zero would
        // still write one.
        if (away != null) game.Prefs.SetString(PrefKeys.LastTime, LastTimeStamp.Encode(Closed.ToLocalTime()));
        // Stamp and clock are both in place before the scene opens, because the popup depends on
        // the time between them.
        game.App.Clock.Set(Closed + (away ?? TimeSpan.Zero));
        game.Open("1");
        game.StepSeconds(1.7f); // the pop-in
        return game.OfflineScreen();
    }

    /// <summary>
    /// Whole hours count: 2:59 pays for 2 hours, 200 at level 0 and 4000 at level 4, so 100 and
    /// 2000 an hour. Three days pay no more than 6 hours would: 600 and 12000.
    /// </summary>
    public static TheoryData<string, double, int, string> Openings => new()
    {
        // case, hours away, offline level, amount shown (null: no popup)
        { "1:59", 1 + 59 / 60.0, 0, null },
        { "2:59", 2 + 59 / 60.0, 0, "200" },
        { "2:59", 2 + 59 / 60.0, 4, "4000" },
        { "three days", 72, 0, "600" },
        { "three days", 72, 4, "12000" },
        { "clock set back", -3, 0, null },
    };

    [Theory, MemberData(nameof(Openings))]
    public void PopupOpensAfterTwoWholeHoursWithTheAmountEarned(string away, double hours, int level, string amount)
    {
        // The label just names the row in the test report.
        _ = away;
        var popup = OpenAfter(TimeSpan.FromHours(hours), level);

        Assert.Equal(amount != null, game.Manager.offLineView.ActiveSelf);
        Assert.True(game.Manager.gameView.ActiveSelf);
        if (amount != null) Assert.Equal(amount, popup.jinbi.Value);
    }

    [Fact]
    public void FirstRunAfterInstallOpensNoPopup()
    {
        OpenAfter(null);
        Assert.False(game.Prefs.HasKey(PrefKeys.LastTime));
        Assert.False(game.Manager.offLineView.ActiveSelf);
    }

    [Fact]
    public void APauseOfHoursDoesNotOpenThePopupAgain()
    {
        var popup = OpenAfter(TimeSpan.FromHours(3));
        ScriptedAds.Install();
        game.Press(popup.receive);
        game.StepSeconds(2f);
        Assert.False(game.Manager.offLineView.ActiveSelf);

        // The five hours pass while the app is paused, not closed, so the reloaded scene must not
        // pay for them although they are well past the two-hour limit.
        game.App.SetPaused(true);
        game.App.Clock.Advance(TimeSpan.FromHours(5));
        game.App.SetPaused(false);
        // Taken before Restart, so that the wait can tell the new scene's manager from this one.
        var gm = game.Manager;
        gm.Restart();
        game.StepUntilNewManager(gm);

        Assert.False(game.Manager.offLineView.ActiveSelf);
    }

    /// <summary>
    /// Three hours at level 0 earn 300, so 1000 becomes 1300; the video doubles the 300 to 600 and
    /// gives 1600. The close button pays the same as collecting.
    /// </summary>
    [Theory]
    [InlineData("collect", false, 300, 1300)]
    [InlineData("close", false, 300, 1300)]
    [InlineData("video then collect", true, 600, 1600)]
    public void CollectingPaysTheAmountShownAndClosesThePopup(string how, bool video, int paid, int goldAfter)
    {
        var popup = OpenAfter(TimeSpan.FromHours(3), gold: 1000);
        var ads = ScriptedAds.Install();
        if (video)
        {
            game.Press(popup.ad);
            game.StepSeconds(0.5f);
            Assert.Equal(paid.ToString(), popup.jinbi.Value);
        }

        game.Press(how == "close" ? popup.close : popup.receive);
        Assert.Equal(paid, popup.gold);
        // The gold is in the store right after the press, before the popup has had time to close.
        Assert.Equal(goldAfter, game.Prefs.GetInt(PrefKeys.gold));
        game.StepSeconds(2f);

        Assert.False(game.Manager.offLineView.ActiveSelf);
        Assert.Equal(goldAfter, GameView.Current.gold);
        Assert.Equal(goldAfter.ToString(), GameView.Current.goldTxt.Value);
        Assert.Equal(0, ads.Interstitials); // level 1: none before leaving
        Assert.Empty(ads.Events);
    }

    [Fact]
    public void CollectingDuringTheRollPaysTheValueShownThen()
    {
        var popup = OpenAfter(TimeSpan.FromHours(3), gold: 1000);
        ScriptedAds.Install();
        game.Press(popup.ad);   // the roll from 300 to 600 has begun
        int shown = int.Parse(popup.jinbi.Value);
        // Both ends are left out: 300 would mean the roll has not moved yet, 600 that it is
        // already over.
        Assert.InRange(shown, 301, 599);

        game.Press(popup.receive);

        // The roll may go on for a moment during the press, so the amount paid can lie a little
        // above the one read before it.
        Assert.InRange(popup.gold, shown, 599);
        Assert.Equal(1000 + popup.gold, game.Prefs.GetInt(PrefKeys.gold));
    }

    /// <summary>
    /// A video closed early may be tried again, so its button comes back; with no video to show it
    /// stays off. Collecting stays possible in both cases.
    /// </summary>
    [Theory]
    [InlineData(VideoOutcome.Closed, true)]
    [InlineData(VideoOutcome.Unavailable, false)]
    public void WithoutTheVideoRewardTheBaseAmountStays(VideoOutcome outcome, bool videoAgain)
    {
        var popup = OpenAfter(TimeSpan.FromHours(3));
        ScriptedAds.Install(outcome);

        game.Press(popup.ad);
        game.StepSeconds(1f);

        Assert.Equal("300", popup.jinbi.Value);
        Assert.Equal(videoAgain, popup.ad.SceneObject.GetComponent<Button>().Enabled);
        Assert.True(popup.receive.SceneObject.GetComponent<Button>().Enabled);
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    public void AnInterstitialComesBeforeThePopupClosesFromTheFourthLevel(int total, int interstitials)
    {
        var popup = OpenAfter(TimeSpan.FromHours(3), total: total);
        var ads = ScriptedAds.Install();
        game.Press(popup.receive);
        game.StepSeconds(2f);

        Assert.Equal(interstitials, ads.Interstitials);
        Assert.False(game.Manager.offLineView.ActiveSelf);
    }

    [Fact]
    public void ATapBesideThePopupDoesNotStartTheRun()
    {
        OpenAfter(TimeSpan.FromHours(3));
        var pointer = game.Test.Pointer;
        // Press and release each get a step of their own, so the game sees a full tap in two
        // frames.
        pointer.Press(new System.Numerics.Vector2(40f, 300f));
        game.Step();
        pointer.Release();
        game.Step();

        Assert.True(GameView.Current.bottom.ActiveSelf);
        Assert.Equal(GameState.Stop, PlayerController.instance.state);
    }
}
