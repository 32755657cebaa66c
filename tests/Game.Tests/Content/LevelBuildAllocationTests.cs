using System.Globalization;
using TowerRun.Engine.Platform;
using TowerRun.Game.Content;
using TowerRun.Game.Tests.Support;
using Xunit;

namespace TowerRun.Game.Tests.Content;

public class LevelBuildAllocationTests
{
    // Building a level's scene once more, after it was open: its file is neither read nor parsed again, the props'
    // groups, primitives and volumes and the screens' plain rectangles, images and labels come back from the closed
    // scene (PartPool) and the clips are shared, so what is left is the objects with behaviours (buttons, screens,
    // pieces). Measured 0.25, 0.32 and 0.46 MB for these levels; 0.43, 0.53 and 0.73 MB with only the props' parts
    // kept, 0.93, 1.16 and 1.69 MB before the pool.
    [Theory]
    [InlineData(2, 285_000)]
    [InlineData(10, 370_000)]
    [InlineData(30, 520_000)]
    public void Opening_a_level_again_allocates_at_most_its_scene(int level, long limit)
    {
        using var game = GameTestApp.Start(scene: null);
        long first = Open(game, level);
        long again = Open(game, level);
        Assert.True(again <= limit, $"level {level}: {again} bytes the second time ({first} the first), more than {limit}");
    }

    static long Open(GameTestApp game, int level)
    {
        game.Prefs.SetInt(PrefKeys.LevelIndex, level);
        game.Prefs.SetInt(PrefKeys.TotalIndex, level);
        GameDataManager.instance.SaveGameData();
        game.App.MakeCurrent();
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.App.Scenes.OpenNow(level.ToString(CultureInfo.InvariantCulture));
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        game.Step();
        return bytes;
    }

    [Fact]
    public void A_sound_level_is_read_once_and_a_damaged_one_is_reported_each_time()
    {
        string content = GameTestApp.CopyOfShippedContent();
        string levels = Path.Combine(content, LevelLoader.FolderName);
        File.WriteAllText(Path.Combine(levels, "15.json"), "{ \"speed\": 15, \"track\": [ {\"kind\": ");
        using var game = GameTestApp.Start(scene: null, configure: o => o.ContentDirectory = content);
        game.ExpectError("level 15 (levels/15.json) cannot be read");

        Assert.Equal(5, LevelLoader.Load(game.App, 15).Number);
        Assert.Equal(5, LevelLoader.Load(game.App, 15).Number);
        Assert.Equal(2, game.Log.FindAll(m => m.Level == LogLevel.Error && m.Text.StartsWith("level 15 (levels/15.json) cannot be read", StringComparison.Ordinal)).Count);

        var first = LevelLoader.Load(game.App, 5);
        File.Delete(Path.Combine(levels, "5.json"));
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = LevelLoader.Load(game.App, 5);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(first, again);
        Assert.Equal(0, bytes);
    }
}
