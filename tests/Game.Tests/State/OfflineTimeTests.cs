/*
 * Checks how the time since the last close is stored, measured and turned into the offline reward
 * screen. A test puts a stamp in the preferences, opens scene 1, and looks at the screen or asks
 * the manager for the time away. The app starts without a scene because the check for the screen
 * happens as the scene opens, so save, stamp and clock offset must be in place first. The last
 * test pins the stamp's bit layout, which stored preferences depend on.
 */
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.State;

public sealed class OfflineTimeTests : IDisposable
{
    GameTestApp app = GameTestApp.Start(scene: null);

    public void Dispose() => app.Dispose();

    GameManager M => app.Manager;

    /// <summary>
    /// Minutes are counted back from the app's own clock; a negative value puts the stamp in the
    /// future. The offset is in seconds and is taken off the current time: 150 minutes less 3600 s
    /// leaves 90, one whole hour, so the screen stays shut.
    /// </summary>
    void OpenAfter(double minutesAway, int offLineLevel = 0, long timeOffset = 0)
    {
        app.WriteSave(outLineLevel: offLineLevel);
        app.Prefs.SetString(PrefKeys.LastTime, LastTimeStamp.Encode(app.App.Clock.Now.AddMinutes(-minutesAway)));
        GameDataManager.instance.timeOffset = timeOffset;
        app.Open("1");
    }

    [Theory]
    [InlineData(119, 0, 0, false)]
    [InlineData(179, 0, 0, true)]           // 2 h 59 min: two whole hours
    [InlineData(179, 3, 0, true)]
    [InlineData(3 * 24 * 60, 4, 0, true)]  // hours count up to six
    [InlineData(-180, 0, 0, false)]         // clock set back before the last close
    [InlineData(150, 0, 3600, false)]       // the device clock runs an hour ahead of trusted time
    public void OfflineScreenOpensAfterTwoWholeHours(double minutesAway, int level, long offset, bool shown)
    {
        OpenAfter(minutesAway, level, offset);

        Assert.Equal(shown, M.offLineView.ActiveSelf);
        Assert.True(M.gameView.ActiveSelf);
    }

    /// <summary>
    /// The amount is the hours, at most six, times a rate set by the level: 100, 500, 1000 and 2000
    /// for levels 0, 1, 2 and 4. So 72 hours at level 4 pay 6 x 2000.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 200)]
    [InlineData(5, 0, 500)]
    [InlineData(9, 0, 600)]
    [InlineData(2, 1, 1000)]
    [InlineData(3, 2, 3000)]
    [InlineData(72, 4, 12000)]
    public void AmountGrowsWithHoursUpToSixAndWithTheUpgrade(int hours, int level, int amount) =>
        Assert.Equal(amount, GameManager.OfflineAmount(hours, level));

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("99999999999999999999999")]
    public void MissingOrUnreadableStampCountsAsNoTimeAway(string stamp)
    {
        app.Open("1");
        // The stamp is swapped after the scene has opened, which works because the time away is
        // read from the preferences at each call. The longest case has too many digits for a
        // 64-bit number.
        if (stamp != null) app.Prefs.SetString(PrefKeys.LastTime, stamp);
        else app.Prefs.DeleteKey(PrefKeys.LastTime);

        Assert.Equal(0, M.GetOfflineTimeToInt(TimeType.Second));
    }

    [Fact]
    public void TimeAwayInEachUnitTruncatesAndSaturates()
    {
        app.Open("1");
        app.Prefs.SetString(PrefKeys.LastTime, LastTimeStamp.Encode(app.App.Clock.Now.AddMinutes(-150.5)));

        // 150.5 minutes are about 2.51 hours, cut down to 2.
        Assert.Equal(2, M.GetOfflineTimeToInt(TimeType.Hour));
        Assert.Equal(150, M.GetOfflineTimeToInt(TimeType.Minute));
        Assert.Equal(150, M.GetOfflineTimeToInt((TimeType)7)); // any other unit is minutes
        Assert.InRange(M.GetOfflineTimeToDouble(TimeType.Second), 150.5 * 60, 150.5 * 60 + 60);

        // Some two thousand years in seconds is far beyond an int, so the result must stop at its
        // maximum rather than wrap. The second of January leaves room for the conversion to UTC in
        // zones ahead of it.
        app.Prefs.SetString(PrefKeys.LastTime, LastTimeStamp.Encode(new DateTime(1, 1, 2, 0, 0, 0, DateTimeKind.Local)));
        Assert.Equal(int.MaxValue, M.GetOfflineTimeToInt(TimeType.Second));
    }

    [Fact]
    public void CheckRunsOncePerRun()
    {
        OpenAfter(600);
        // Closed by hand, so that an active screen after the restart can only mean it was opened
        // again.
        M.ControlOffLineView(false);

        M.Restart();
        app.Step(2);

        Assert.False(M.offLineView.ActiveSelf);
    }

    [Fact]
    public void ClosingStampsTheTimeAndTheNextRunMeasuresFromIt()
    {
        app.Open("1");
        var before = app.App.Clock.Now;
        // The field now holds the new app, which Dispose will end. No scene is open yet, so the
        // stamp read next is the one the quit wrote.
        app = app.Relaunch(scene: null);

        Assert.True(LastTimeStamp.TryDecode(app.Prefs.GetString(PrefKeys.LastTime), out var closed));
        Assert.InRange(closed, before.AddSeconds(-1), app.App.Clock.Now);
        app.Open("1");
        Assert.False(M.offLineView.ActiveSelf);
    }

    [Fact]
    public void StampIsALocalDateValueOfUtcTicks()
    {
        // The odd ticks show that fractions of a second survive the round trip.
        var local = new DateTime(2026, 12, 22, 21, 30, 15, DateTimeKind.Local).AddTicks(1234567);

        long value = long.Parse(LastTimeStamp.Encode(local));

        Assert.True(value < 0);                               // bit 63: a local time
        Assert.Equal(0, (value >> 62) & 1);                   // bit 62 clear
        Assert.Equal(local.ToUniversalTime().Ticks, value & ((1L << 62) - 1));
        Assert.True(LastTimeStamp.TryDecode(value.ToString(), out var back));
        Assert.Equal(local, back);
    }
}
