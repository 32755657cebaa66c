/*
 * Checks how the game data manager uses the platform's trusted time library: it reports play
 * periods to it, asks it for an offset in seconds, and subtracts that from the device time. A fake
 * library records the calls in order and can be told to fail. It has to be installed before the
 * manager is first read, because creating the manager already starts a period and fetches the
 * offset.
 */
using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.State;

/// <summary>The trusted clock: the play-period notices and the offset from the platform's library, and the device clock without one.</summary>
public sealed class TrustedClockTests : IDisposable
{
    sealed class FakeLibrary : ITrustedTimeLibrary
    {
        public List<string> Calls { get; } = new();
        public long Ahead = 7200;
        public bool Throws;

        public void PeriodStart(object activity) { Check(); Calls.Add("start " + activity); }
        public void PeriodEnd(object activity) { Check(); Calls.Add("end " + activity); }
        /// <summary>
        /// A null activity is recorded as "-", so the call list shows which requests came without
        /// one.
        /// </summary>
        public long Offset(object activity) { Check(); Calls.Add("offset " + (activity ?? "-")); return Ahead; }
        public bool UsingDeviceTime() { Check(); return false; }
        /// <summary>
        /// Runs before a call is recorded, so a failing call leaves no trace in the list.
        /// </summary>
        void Check() { if (Throws) throw new InvalidOperationException("bridge down"); }
    }

    readonly GameTestApp game = GameTestApp.Start(scene: null);
    public void Dispose() => game.Dispose();

    FakeLibrary Install(object activity = null)
    {
        var lib = new FakeLibrary();
        TrustedTime.Library = lib;
        TrustedTime.CurrentActivity = activity ?? "main";
        return lib;
    }

    [Fact]
    public void PeriodsFollowCreationPauseResumeAndQuit()
    {
        var lib = Install();
        // This first read creates the manager, which accounts for the first two recorded calls.
        var data = GameDataManager.instance;
        Assert.Equal(7200, data.timeOffset);
        lib.Ahead = 60;

        game.App.SetPaused(true);
        game.App.SetPaused(false);
        data.UpdateTimeOffset();
        Assert.False(data.IsUsingSystemTime());
        game.Test.Dispose();

        // In order: creation starts a period and asks for the offset without an activity, pausing
        // ends the period, resuming repeats the first pair, the explicit update asks with the
        // activity, and quitting ends the period.
        Assert.Equal(new[] { "start main", "offset -", "end main", "start main", "offset -", "offset main", "end main" }, lib.Calls);
    }

    [Fact]
    public void NowIsTheDeviceTimeLessTheOffset()
    {
        game.App.Clock.Set(new DateTime(2026, 12, 20, 12, 0, 0, DateTimeKind.Utc));
        Install();

        // The fake's default of 7200 seconds is the two hours taken off here.
        Assert.Equal(game.App.Clock.Now.AddHours(-2), GameDataManager.instance.Now());
    }

    [Fact]
    public void WithoutALibraryTheDeviceClockIsTheClock()
    {
        game.App.Clock.Set(new DateTime(2026, 12, 20, 12, 0, 0, DateTimeKind.Utc));
        var data = GameDataManager.instance;
        data.SessionStart();
        data.SessionEnd();
        data.UpdateTimeOffset();

        Assert.Equal(0, data.timeOffset);
        Assert.Equal(game.App.Clock.Now, data.Now());
        Assert.True(data.IsUsingSystemTime());
    }

    [Theory]
    [InlineData("no activity")]
    [InlineData("library fails")]
    public void AMissingActivityOrAFailingLibraryKeepsTheOffset(string fault)
    {
        var lib = Install();
        var data = GameDataManager.instance;
        // The fault is set after creation has stored 7200, so there is a good offset to keep.
        if (fault == "no activity") data.activity = null;
        else lib.Throws = true;
        // If either call below still took an answer, the offset would become 5.
        lib.Ahead = 5;

        data.SessionStart();
        data.UpdateTimeOffset();

        Assert.Equal(7200, data.timeOffset);
        // The fake would answer false, so true here means the manager fell back without a usable
        // answer.
        Assert.True(data.IsUsingSystemTime());
        // The warning belongs to the failing library alone; a missing activity does not log it.
        Assert.Equal(fault == "library fails", game.Logged(LogLevel.Warning, "trusted clock did not answer"));
    }
}
