using TowerRun.Game.Autoplay;
using TowerRun.Game.Content;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Content;

/// <summary>A level is one more file in the levels folder: it gets a scene, the random phase draws it and it plays.</summary>
public class AddingALevelTests
{
    const int Added = 38;

    static GameTestApp WithExtraLevel()
    {
        string content = GameTestApp.CopyOfShippedContent();
        string levels = Path.Combine(content, LevelLoader.FolderName);
        File.Copy(Path.Combine(levels, "37.json"), Path.Combine(levels, Added + ".json"));
        return GameTestApp.Start(scene: null, configure: o => o.ContentDirectory = content);
    }

    [Fact]
    public void An_extra_level_file_is_a_scene_that_the_random_phase_draws_and_that_plays()
    {
        using var game = WithExtraLevel();
        Assert.Equal(Added, LevelScenes.Highest(game.App.Scenes));
        game.WriteSave(level: 1, total: LevelSceneBuilder.MaxLevelNum + 15);
        game.App.Scenes.OpenNow("1");
        game.Manager.isText = true; // stay on the opened scene: the test calls LoadLevel itself
        game.Step();

        var seen = new HashSet<int>();
        for (int i = 0; i < 80 && !seen.Contains(Added); i++)
        {
            game.Prefs.SetInt(PrefKeys.levelBg, 2);
            game.Manager.LoadLevel();
            seen.Add(game.Prefs.GetInt(PrefKeys.LevelIndex));
        }
        Assert.Contains(Added, seen);
        Assert.All(seen, n => Assert.InRange(n, 31, Added));

        game.StepUntilScene(Added.ToString());
        game.Step();
        Assert.True(game.Manager.isL);
        Assert.True(AutoplayRunner.PlayLevel(game.App, game.Test.Pointer).Passed);
    }

    // Group g draws 10g + 1 to 10g + 9; the last group ends at the highest level, and a group past the last draws from it.
    [Theory]
    [InlineData(37, 0, 1, 9)]
    [InlineData(37, 3, 31, 37)]
    [InlineData(37, 4, 31, 37)]
    [InlineData(38, 3, 31, 38)]
    [InlineData(41, 3, 31, 39)]
    [InlineData(41, 4, 41, 41)]
    [InlineData(52, 5, 51, 52)]
    [InlineData(37, -1, 1, 9)]
    public void The_random_pick_covers_each_group_up_to_the_highest_level(int highest, int group, int min, int max)
    {
        var random = new Random(5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++) seen.Add(LevelScenes.RandomLevel(random, group, highest));
        Assert.Equal(Enumerable.Range(min, max - min + 1), seen.Order());
    }
}
