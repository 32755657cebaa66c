/*
 * Drives the developer test scenes as a user would: opens a scene, taps objects by name and reads
 * the answer text that the scene shows. The constructor fixes the screen size and registers the
 * scenes before any test opens one, and Dispose ends the app. Open and Tap step the app after each
 * action, so later reads see its effect; longer waits cover animations and the simulated ad
 * timings.
 */
using tavik;
using tavik.test;
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;
using TowerRun.Engine.UI;
using TowerRun.Game.Clients;
using TowerRun.Game.Content;

namespace TowerRun.Game.Tests.Content;

public sealed class TestScenesTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no scene or preference state in this app
    /// carries over. Errors with the analytics prefix are allowed and do not fail a test.
    /// </summary>
    readonly TestApp test = TowerRun.Game.Tests.Support.FrameworkTestApp.Start().AllowError(GameAnalytics.LogPrefix);

    public TestScenesTests()
    {
        test.App.Device.SetScreenSize(1080, 1920);
        TestScenes.Register(test.App);
    }

    public void Dispose() => test.Dispose();

    void Open(string scene)
    {
        test.App.Scenes.OpenNow(scene);
        test.Step(2);
    }

    /// <summary>
    /// Finds an active object by name and clicks its centre, with a step after the press and
    /// another after the release. A missing object throws with its name, which tells a wrong label
    /// from a wrong answer.
    /// </summary>
    void Tap(string objectName)
    {
        var target = test.App.Scenes.FindObject(objectName) ?? throw new InvalidOperationException($"No active object '{objectName}'.");
        test.Pointer.Press(((RectTransform)target.Transform).ScreenCenter);
        test.Step();
        test.Pointer.Release();
        test.Step();
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void EveryBackButtonStaysClearOfTheAdBanner(int width, int height)
    {
        test.App.Device.SetScreenSize(width, height);
        // The banner height is given for a screen 1080 wide and scales with the width, so at 540
        // it is half as tall.
        float banner = DesktopAdNetwork.BannerHeight * width / 1080f;
        foreach (var (name, _, _) in TestScenes.Scenes)
        {
            Open(name);
            var back = ((RectTransform)test.App.Scenes.FindObject("Back").Transform).ScreenRect;
            Assert.True(back.YMin >= banner, $"{name}: the Back button reaches down to {back.YMin:0} px, the banner up to {banner:0} px");
        }
    }

    /// <summary>
    /// Looked up again on every read, so the text comes from the scene that is open at that moment.
    /// </summary>
    string Answer => test.App.Scenes.FindObject("Answer").GetComponent<Text>().Value;
    string Details => test.App.Scenes.FindObject("Details").GetComponent<Text>().Value;

    [Fact]
    public void TheMenuOpensEveryTestSceneAndEachLeadsBack()
    {
        foreach (var (name, label, _) in TestScenes.Scenes)
        {
            Open(TestScenes.MenuScene);
            Tap(label);
            // One more step than Tap gives, so the requested scene change is complete before the
            // active scene is read.
            test.Step();
            Assert.Equal(name, test.App.Scenes.ActiveScene.Name);
            Tap("Back");
            test.Step();
            Assert.Equal(TestScenes.MenuScene, test.App.Scenes.ActiveScene.Name);
        }
    }

    [Fact]
    public void ThePopupsSceneOpensEachPopupAndShowsTheAnswer()
    {
        Open("test-popups");
        foreach (var (button, answerButton, expected) in new[] { ("Message", "Button0", "OK"), ("Dialog", "Button1", "NO"), ("Rate us", "Button2", "DECLINED") })
        {
            Tap(button);
            // The popup gets half a second to appear before its answer button is tapped.
            test.StepSeconds(0.5f);
            Tap(answerButton);
            Assert.Equal("Answer: " + expected, Answer);
            Assert.Null(test.App.Scenes.Find<EditorPopupsView>());
        }
    }

    [Fact]
    public void TheLongListIsOnlyTheFewCellsInView()
    {
        Open("test-list");
        var list = test.App.Scenes.Find<ScrollRectEx>();
        // Both ends of the window are inclusive, hence the + 1: rows 0 to 9 make ten cells.
        int windowCells = list.WindowEnd - list.WindowStart + 1;
        Assert.InRange(windowCells, 3, 15);

        Tap("Row 500");
        test.StepSeconds(1.2f);
        Assert.InRange(500, list.WindowStart, list.WindowEnd);
        Assert.Equal("Row 500", list.CellAt(500).sceneObject.GetComponentInChildren<Text>().Value);
        // Counts the live cells after the jump to row 500, with room for two more than the first
        // window, so cells left behind while scrolling would fail the test.
        Assert.True(test.App.Scenes.FindAll<IScrollRectExCell>().Count <= windowCells + 2);
    }

    [Fact]
    public void FilesMessagingAndPoolsReportWhatTheyDid()
    {
        Open("test-files");
        // The order matters: the count must be raised before it is written, and written before it
        // is read back.
        Tap("Count +1");
        Tap("Write file");
        Tap("Read file");
        Assert.StartsWith("Read count 1 saved ", Answer);

        Open("test-messaging");
        Tap("Send ping");
        Tap("Send ping");
        Assert.StartsWith("Heard ping 2", Answer);

        Open("test-pools");
        // Two allocations make two objects; the release returns one and the last allocation takes
        // it again. Two are in use and still only two were made.
        Tap("Allocate");
        Tap("Allocate");
        Tap("Release");
        Tap("Allocate");
        Assert.Equal("In use 2, objects made 2, pool keeps 4", Answer);
    }

    [Fact]
    public void TheAdsSceneShowsARewardedVideoWatchedToTheEnd()
    {
        Open("test-ads");
        // The ad must finish loading before the tap, and the video must run its full length before
        // it is closed; the extra 0.1 second clears each limit.
        test.StepSeconds(DesktopAdNetwork.LoadDelay + 0.1f);
        Tap("Rewarded");
        test.StepSeconds(DesktopAdNetwork.RewardedVideoLength + 0.1f);
        Tap("AdClose");
        test.Step();
        Assert.Equal("Rewarded: display > reward", Answer);

        Tap("Simulator");
        Assert.Equal("Simulator: REWARDED > DISMISS", Answer);
    }

    [Fact]
    public void TheLogSceneShowsTheRecentErrors()
    {
        Open("test-log");
        // The error has to be announced before the tap that logs it, or the test app would treat
        // it as a failure.
        test.ExpectError("Test error 2");
        Tap("Log warning");
        Tap("Log error");
        Tap("Recent errors");
        Assert.Equal("Recent lines: 2 of at most 21", Answer);
        // The warning was logged first, yet the error opens the text, so the newest line is listed
        // on top.
        Assert.StartsWith("Test error 2\n", Details);
    }

    [Fact]
    public void TheGamesSceneSignsInPostsAndOpensTheLeaderboard()
    {
        Open("test-games");
        Tap("Post score");
        test.Step(); // the service answers on the next frame
        Assert.Matches("^Posted [0-9]+ to board_level_reached: True$", Answer);
        Tap("Leaderboard");
        // The cast gives access to Screen, which is set while the leaderboard is open and null
        // once it is closed.
        var games = (LocalGamesService)SdkClients.Current.Games;
        Assert.NotNull(games.Screen);
        Tap("GamesClose");
        Assert.Null(games.Screen);
    }
}
