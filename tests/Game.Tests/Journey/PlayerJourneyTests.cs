/*
 * Checks what PlayerJourney.Play recorded in two full runs of the game. xUnit builds JourneyPair
 * once for the class and hands the same pair to each test, so the tests only read it and can run
 * in any order. They look at the first journey, except the last test, which compares both.
 */
using TowerRun.Game.Content;

namespace TowerRun.Game.Tests.Journey;

/// <summary>Two journeys from a fresh install on the same seed, played side by side once for all the checks.</summary>
public sealed class JourneyPair
{
    public PlayerJourney First { get; }
    public PlayerJourney Second { get; }

    public JourneyPair()
    {
        // Both runs are started before either is waited for, so they overlap in one process. A
        // constructor cannot await; GetResult blocks and rethrows a journey's own exception, which
        // then fails all tests of the class.
        var a = Task.Run(PlayerJourney.Play);
        var b = Task.Run(PlayerJourney.Play);
        First = a.GetAwaiter().GetResult();
        Second = b.GetAwaiter().GetResult();
    }
}

public sealed class PlayerJourneyTests(JourneyPair pair) : IClassFixture<JourneyPair>
{
    PlayerJourney J => pair.First;

    /// <summary>
    /// The name must match a Note call in PlayerJourney exactly; Single throws if it is missing or
    /// was noted twice.
    /// </summary>
    int GoldAt(string moment) => J.Gold.Single(g => g.Moment == moment).Gold;

    [Fact]
    public void TheBotPlaysLevelsOneToSixWithAFailAndItsRestartAndTheBoxesOnLevelFive()
    {
        // Seven results for six levels, because the failed try at level 2 and its restart are both
        // kept.
        Assert.Equal(new[] { "1 True", "2 False", "2 True", "3 True", "4 True", "5 True", "6 True" },
            J.Levels.Select(l => l.Scene + " " + l.Passed).ToArray());
        Assert.Equal(new[] { "5" }, J.BoxLevels);
        Assert.Equal(7, J.Save.currentLevelIndex);
        Assert.Equal(7, J.Save.maxLevelIndex);
        Assert.Equal("7", J.Scene);
    }

    [Fact]
    public void TheHomeUpgradesAreBoughtForAVideoAndForGold()
    {
        // No gold on level 1: the cube upgrade plays a video and adds a cube at once.
        Assert.Equal(J.CubesBeforeVideo + 1, J.CubesAfterVideo);
        Assert.Equal(1, J.Save.cubeLevel);
        // On level 6 the offline upgrade is bought with gold.
        Assert.Equal(0, J.OfflineLevelBeforeGold);
        // The offline upgrade is the one purchase between these two moments, made from level 0,
        // hence the first price.
        Assert.Equal(GoldAt("after the shop") - GameView.upNeedGold[0], GoldAt("after the upgrades"));
        Assert.Equal(1, J.Save.outLineLevel);
    }

    [Fact]
    public void EveryPassPaysItsCoinsAndTheBonusVideoItsCoinsTimesTheMultiplier()
    {
        var six = J.Levels[^1];
        Assert.True(six.Coins > 0, six.ToString());
        // The pass pays the coins once and the video pays them again times the multiplier: 10
        // coins at multiplier 3 add 10 * (1 + 3) = 40.
        Assert.Equal(GoldAt("after the upgrades") + six.Coins * (1 + six.Multiplier), GoldAt("after level 6"));
        // Up to level 5: every passed level's coins and bonus, and what the boxes gave.
        int levels = J.Levels.Take(J.Levels.Count - 1).Where(l => l.Passed).Sum(l => l.Coins * (1 + l.Multiplier));
        // The journey starts without gold and its cube upgrade was paid by video, so anything
        // above the levels' own pay came from the boxes.
        Assert.True(GoldAt("after level 5") > levels, $"the boxes paid nothing: {GoldAt("after level 5")} <= {levels}");
    }

    [Fact]
    public void TheShopsVideosPayForACubeSkinThatIsBoughtAndPutOn()
    {
        Assert.Equal(GoldAt("after level 5") + PlayerJourney.VideosForTheSkin * SkinView.VideoGold, GoldAt("after the shop videos"));
        Assert.Equal(GoldAt("after the shop videos") - SkinView.Price(2), GoldAt("after the shop"));
        Assert.Equal(2, J.Prefs[PrefKeys.SkinIndex]);
        // Record stores -1 for a preference that was never written.
        Assert.Contains(J.Prefs[PrefKeys.RoleIndex], new[] { -1, 1 }); // the first character, never changed
        // isUnlock is false once a skin is owned, so this lists the owned skins after the first:
        // just number 2.
        Assert.Equal(new[] { 2 }, J.Save.cubeInfos.Where(c => c.itemIndex > 1 && !c.isUnlock).Select(c => c.itemIndex).ToArray());
    }

    [Fact]
    public void TheSettingsSwitchesFlipAndTheLeaderboardShowsTheLevelsReached()
    {
        Assert.NotEqual(J.SwitchesBefore.Sound, J.SwitchesAfter.Sound);
        Assert.NotEqual(J.SwitchesBefore.Vibration, J.SwitchesAfter.Vibration);
        Assert.Equal(J.SwitchesAfter.Sound, J.Prefs[PrefKeys.isSoundEnabled]);
        Assert.Equal(J.SwitchesAfter.Vibration, J.Prefs[PrefKeys.isShockEnabled]);
        Assert.True(J.LeaderboardOpened);
        // The board was read during level 6, before level 7 was reached, so it shows 6 while the
        // scores below start at 7.
        Assert.Contains("#1   Local player   6", J.LeaderboardRows);
        Assert.Contains("Highest level", J.LeaderboardRows);
        // After the return: every level reached once, best first.
        Assert.Equal(new long[] { 7, 6, 5, 4, 3, 2 }, J.Scores["board_level_reached"]);
        // Scores are whole numbers, so the cast drops the fraction: 95.7 is compared as 95.
        Assert.Equal((long)J.PlayTime, J.Scores["board_play_time"][0]);
    }

    [Fact]
    public void ThreeHoursLaterTheOfflinePopupPaysAtTheUpgradedLevelAndTheGoldIsSaved()
    {
        // Three hours away, at offline level 1, which was bought on level 6's home screen.
        Assert.Equal(GameManager.OfflineAmount(3, 1), J.OfflineShown);
        // Nothing may be paid or lost between the last note before quitting and the popup.
        Assert.Equal(GoldAt("after level 6"), J.GoldBeforeOffline);
        Assert.Equal(J.GoldBeforeOffline + J.OfflineShown, GoldAt("after the offline gold"));
        Assert.Equal(GoldAt("after the offline gold"), J.Save.gold);
        Assert.Equal(J.Save.gold, J.Prefs[PrefKeys.gold]);
    }

    [Fact]
    public void TheAnalyticsFileHoldsTheJourneysEventsInOrder()
    {
        string[] expected =
        {
            "DAU", "first_enterhome", "ads_cubes", "ads_cubes_work", "first_entergame", "levebeginplayerl_1",
            "ads_victory", "ads_victory_work", "first_entervictory", "level1_cmp",
            "levebeginplayerl_2", "levelfailtimes_2", "levelrestarttimes_2", "level2_cmp",
            "level3_cmp", "level4_cmp", "level5_cmp", "system_skin",
            "levebeginplayerl_6", "ads_victory", "ads_victory_work", "level6_cmp", "FirstGameTime", "TwiceLoginPlayer",
        };
        int at = 0;
        // Advances only on the event expected next and passes over others, so the list must appear
        // in this order but may have gaps.
        foreach (string e in J.Events)
            if (at < expected.Length && e == expected[at]) at++;
        // The message is built even when the check passes; without Math.Min, at would then index
        // past the end of the array.
        Assert.True(at == expected.Length, $"'{expected[Math.Min(at, expected.Length - 1)]}' missing in order from: {string.Join(" ", J.Events)}");
        // Counts only from entering the shop to the start of level 6, which leaves out the videos
        // watched on the levels.
        Assert.Equal(PlayerJourney.VideosForTheSkin, J.Events.SkipWhile(e => e != "system_skin").TakeWhile(e => e != "levebeginplayerl_6").Count(e => e == "RWDNum"));
    }

    [Fact]
    public void TheLogAndTheLocalStorageFilesAreOnDisk()
    {
        // The text is the game's launch count, 2 after the relaunch; the next one is the login
        // result.
        Assert.Contains("SDK>>>>>游戏启动次数:2", J.OutLog);
        Assert.Contains("SDK>>>>>登入结果: True", J.OutLog);
        Assert.DoesNotContain("Exception", J.OutLog);
        // Subset takes the larger set first: the named files must exist, and others may too.
        Assert.Subset(J.Files.ToHashSet(), new HashSet<string>
        {
            "OutLog.txt", "analytics.jsonl", "gamedata.json", "ls_game_center_total_time.json",
            "games_service/board_board_level_reached.json", "games_service/board_board_play_time.json",
        });
        // A .damaged- file would mean the game had set aside a file it could not read.
        Assert.DoesNotContain(J.Files, f => f.Contains(".damaged-", StringComparison.Ordinal) || f.EndsWith(".tmp", StringComparison.Ordinal));
        Assert.True(J.PlayTime >= 30, "the play time was not kept: " + J.PlayTime);
    }

    [Fact]
    public void TheSameJourneyOnTheSameSeedEndsInTheSameState()
    {
        // FinalState masks the install identifier, which differs on each install; any other
        // difference means a result depended on something besides the seed and the input.
        Assert.Equal(pair.First.FinalState(), pair.Second.FinalState());
    }
}
