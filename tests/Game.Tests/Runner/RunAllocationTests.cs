using TowerRun.Game.Autoplay;
using TowerRun.Game.Content;
using TowerRun.Game.Tests.Support;
using Xunit;

namespace TowerRun.Game.Tests.Runner;

public class RunAllocationTests
{
    // A long level played by the bot a second time: with its effects pooled and the engine's lists grown on the first
    // play, 600 frames of running with cubes taken allocate nothing (a burst and a pop-up copied from their templates
    // came to about 13 KB a cube).
    [Fact]
    public void SixHundredFramesOfALevelWithPickupsAllocateNothing()
    {
        // Measured from ten seconds in: by then the ad network has answered the level's banner request (its log lines and
        // events are not the run's).
        const int level = 30, warmFrames = 600, measuredFrames = 600;
        using var game = GameTestApp.Start(scene: null);
        game.Prefs.SetInt(PrefKeys.LevelIndex, level);
        game.Prefs.SetInt(PrefKeys.TotalIndex, level);
        GameDataManager.instance.SaveGameData();
        Play(game, level, int.MaxValue, 0, out _, out _);
        // Two measured plays: a cost per frame shows in both, a one-off growth of some runtime buffer on a loaded
        // machine in one at most.
        long first = Play(game, level, warmFrames, measuredFrames, out int pickups, out int measured);
        Assert.Equal(measuredFrames, measured);
        Assert.True(pickups >= 3, $"only {pickups} pickups in the measured frames");
        long second = Play(game, level, warmFrames, measuredFrames, out _, out _);
        Assert.True(Math.Min(first, second) == 0, $"{first} and {second} bytes allocated over two plays of {measuredFrames} frames");
    }

    // Plays until the level ends or the measured frames are over; bytes allocated in the measured frames.
    static long Play(GameTestApp game, int level, int warmFrames, int measuredFrames, out int pickups, out int measured)
    {
        game.Open(level.ToString());
        game.StepUntil(() => PlayerController.instance.parent != null && !GameManager.instance.loadingImg.SceneObject.ActiveInHierarchy, 600, "live level");
        var bot = new AutoplayBot(game.App, game.Test.Pointer, LevelLoader.Load(game.App, level).Level, TowerBuilder.instance.Transform.ChildCount);
        var gm = GameManager.instance;
        pickups = measured = 0;
        long bytes = 0;
        for (long frame = 0; frame < (long)warmFrames + measuredFrames && !gm.passView.ActiveSelf && frame < AutoplayRunner.MaxFramesPerLevel; frame++)
        {
            bot.BeforeFrame();
            int cubes = TowerBuilder.instance.Transform.ChildCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            if (frame < warmFrames) continue;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            measured++;
            if (TowerBuilder.instance.Transform.ChildCount > cubes) pickups++;
        }
        bot.Release();
        Assert.False(gm.overView.ActiveSelf, "the bot lost the level");
        return bytes;
    }
}
