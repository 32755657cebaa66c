/*
 * Follows the game's calls through the SDK layer to the local clients that stand behind it, and
 * checks what arrives there. Events are read back from the analytics file, scores from the local
 * games service, and banner and rating state from the ad and review clients. Most of these answers
 * arrive some frames after the request, so the tests step the app before they look.
 */
using System.Numerics;
using tavik.sdk;
using TowerRun.Game.Clients;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.State;

/// <summary>The game's calls into the SDK layer, seen where they land: the analytics file, the board files, the ad network.</summary>
public sealed class GameSdkCallsTests : IDisposable
{
    GameTestApp app;

    public void Dispose() => app.Dispose();

    GameManager M => app.Manager;

    /// <summary>
    /// Reads the file afresh on each call and keeps its order, so the lists compared below also
    /// check the sequence of events.
    /// </summary>
    List<string> Events() =>
        JsonLinesFile.Read(Path.Combine(app.PersistentPath, JsonLinesAttribution.FileName)).Select(r => r.GetProperty("event").GetString()).ToList();

    /// <summary>
    /// The prefix "leve" covers both "levebeginplayerl_1" and "level1_cmp". Other events, such as
    /// "DAU", are left out so that they do not disturb the exact comparisons.
    /// </summary>
    List<string> GameEvents() => Events().Where(e => e.StartsWith("first_", StringComparison.Ordinal) || e.StartsWith("leve", StringComparison.Ordinal)).ToList();

    void Touch()
    {
        // A press made while the overlay is still up would land on it and not start the level.
        app.StepUntil(() => !M.loadingImg.SceneObject.ActiveSelf, 60, "overlay hidden");
        app.Test.Pointer.Press(new Vector2(540f, 960f));
        // A frame runs between press and release so that the game sees the button down.
        app.Step();
        app.Test.Pointer.Release();
        app.Step();
    }

    [Fact]
    public void AFreshInstallSendsItsFirstEventsOnceInTheOrderPlayed()
    {
        app = GameTestApp.Start();
        Touch();
        Assert.Equal(new[] { "first_enterhome", "first_entergame", "levebeginplayerl_1" }, GameEvents());

        M.Skip();
        app.StepUntilScene("2");
        app.Step();
        Assert.Equal(new[] { "first_enterhome", "first_entergame", "levebeginplayerl_1", "first_entervictory", "level1_cmp" }, GameEvents());

        // The analytics file outlives the relaunch, so the earlier events are still in the list
        // and a "first_" event sent again would show as a duplicate.
        app = app.Relaunch(scene: "2");
        app.Step();
        Touch();
        // Puts the manager back to level 1, so that Skip completes a level already recorded as
        // passed; no second "level1_cmp" may follow.
        M.totalIndex = 1;
        M.Skip(); // advancing past level 1 again is no first completion
        app.Step(2);
        Assert.Equal(new[] { "first_enterhome", "first_entergame", "levebeginplayerl_1", "first_entervictory", "level1_cmp", "levebeginplayerl_2" }, GameEvents());
        Assert.Contains("DAU", Events());
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void TheBannerIsAskedForWhenTheLevelOpensFromTheFourthLevel(int total, bool banner)
    {
        app = GameTestApp.Start(scene: null);
        app.WriteSave(level: total, total: total);
        app.Open(total.ToString());
        // Waits a little longer than the network needs to load, so a missing banner at level 3
        // means that none was asked for, not that it was late.
        app.Test.StepSeconds(DesktopAdNetwork.LoadDelay + 0.1f);

        Assert.Equal(banner, SDKManager.Instance.HasBanner());
        Assert.Equal(banner, ((DesktopAdNetwork)SdkClients.Current.Ads).IsBannerShown);
    }

    [Fact]
    public void TheLevelReachedIsPostedWhenALevelOpensOnceSignedIn()
    {
        app = GameTestApp.Start();
        app.Step(2); // the scene root's sign-in is answered
        M.Skip();
        app.StepUntilScene("2");
        app.Step();

        var games = (LocalGamesService)SdkClients.Current.Games;
        Assert.True(games.IsAuthenticated);
        // The highest posted score is compared, because opening level 1 may have posted a lower
        // one.
        Assert.Equal(2, games.Scores("board_level_reached").Max(s => s.score));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(6, false)]
    [InlineData(14, true)]
    public void TheLevelCompleteFlowAsksForTheRatingOnTheFourthAndEveryFourteenthLevel(int total, bool prompt)
    {
        app = GameTestApp.Start(scene: null);
        app.WriteSave(level: total, total: total);
        app.Open(total.ToString());
        app.Step(2);

        M.ControlPassView(true);
        app.Step(2);

        var review = (ReviewOverlayClient)SdkClients.Current.Review;
        // Screen is null while no prompt is up, so this covers both cases: shown at 4 and 14,
        // absent at 6.
        Assert.Equal(prompt, review.Screen != null);
        Assert.Equal(prompt, app.Logged(TowerRun.Engine.Platform.LogLevel.Info, "五星好评"));
    }
}
