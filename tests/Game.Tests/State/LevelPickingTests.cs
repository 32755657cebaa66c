using TowerRun.Game.Content;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.State;

public sealed class LevelPickingTests : IDisposable
{
    const int Max = LevelSceneBuilder.MaxLevelNum;
    GameTestApp app;

    public void Dispose() => app.Dispose();

    void OpenWith(string scene, int total, int levelBg, int levelIndex, int seed = Engine.Testing.TestApp.DefaultSeed)
    {
        app = GameTestApp.Start(scene: null, configure: o => o.Seed = seed);
        app.WriteSave(level: levelIndex, total: total);
        app.Prefs.SetInt(PrefKeys.levelBg, levelBg);
        app.App.Scenes.OpenNow(scene);
        app.Manager.isText = true; // stay on the opened scene: the test calls LoadLevel itself
        app.Step();
    }

    // t = "TotalIndex" − maxLevelNum counts the levels of the random phase; groups step at every fifth t and
    // return to 0 at every twentieth.
    [Theory]
    [InlineData("1", 7, 0, 7, 0, 7, 7)]           // ordered phase plays "LevelIndex" as it is
    [InlineData("1", Max, 2, Max, 2, Max, Max)]   // the last ordered level
    [InlineData("1", Max + 1, 0, 1, 0, 1, 9)]
    [InlineData("1", Max + 3, 2, 1, 2, 21, 29)]   // no step between fifths
    [InlineData("1", Max + 5, 0, 1, 1, 11, 19)]
    [InlineData("1", Max + 10, 1, 1, 2, 21, 29)]
    [InlineData("1", Max + 15, 2, 1, 3, 31, 37)]
    [InlineData("1", Max + 20, 3, 1, 0, 1, 9)]
    [InlineData("1", Max + 25, 0, 1, 1, 11, 19)]
    [InlineData("31", 25, 0, 1, 1, 11, 19)]       // past the ordered scenes with a lower total: t = −5 still steps
    [InlineData("31", 10, 2, 1, 0, 1, 9)]         // t = −20
    [InlineData("1", Max + 5, 3, 1, 4, 31, 37)]   // group 4 (41 to 47) has no scenes: the same place one group down
    [InlineData("1", 12, 0, 50, 0, 30, 30)]       // an ordered number without a scene falls back too
    [InlineData("1", 1, 0, 0, 0, 1, 1)]
    public void PicksTheLevelAndStepsTheGroup(string scene, int total, int bgBefore, int levelBefore, int bgAfter, int min, int max)
    {
        OpenWith(scene, total, bgBefore, levelBefore);
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            app.Prefs.SetInt(PrefKeys.levelBg, bgBefore);
            app.Prefs.SetInt(PrefKeys.LevelIndex, levelBefore);

            app.Manager.LoadLevel();

            int level = app.Prefs.GetInt(PrefKeys.LevelIndex);
            Assert.InRange(level, min, max);
            Assert.Equal(bgAfter, app.Prefs.GetInt(PrefKeys.levelBg));
            Assert.Equal(level, app.ReadSave().currentLevelIndex);
            seen.Add(level);
        }
        Assert.True(max - min < 2 || seen.Count > 1, "the random pick never varied");
        Assert.DoesNotContain(app.Log, m => m.Level != TowerRun.Engine.Platform.LogLevel.Info && m.Text.Contains("has no scene"));
    }

    // The app's random source is the only one the pick reads, and nothing draws from it before: a seed replayed
    // on its own gives every pick.
    [Theory]
    [InlineData(1, Max + 1, 0, 0)]
    [InlineData(20260101, Max + 1, 0, 0)]
    [InlineData(7, Max + 3, 2, 2)]
    [InlineData(7, Max + 16, 3, 3)]      // groups from the third have seven levels
    public void With_a_fixed_seed_the_picks_are_exactly_the_seeds_draws(int seed, int total, int group, int groupAfter)
    {
        OpenWith("1", total, group, 1, seed);
        var replay = new Random(seed);
        replay.Next(30, 61); // the SDK layer started with the scene: the games service drew its first play-time threshold
        var picks = new List<int>();
        var expected = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            app.Prefs.SetInt(PrefKeys.levelBg, group);
            app.Manager.LoadLevel();
            picks.Add(app.Prefs.GetInt(PrefKeys.LevelIndex));
            expected.Add(replay.Next(1, groupAfter < 3 ? 10 : 8) + 10 * groupAfter);
        }
        Assert.Equal(expected, picks);
    }

    [Fact]
    public void RepeatedCallsAtTheSameTotalStepTheGroupAgain()
    {
        OpenWith("1", Max + 5, 0, 1);
        var groups = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            app.Manager.LoadLevel();
            groups.Add(app.Prefs.GetInt(PrefKeys.levelBg));
        }

        Assert.Equal(new[] { 1, 2, 3, 4 }, groups);
        Assert.InRange(app.Prefs.GetInt(PrefKeys.LevelIndex), 31, 37);
    }

    [Fact]
    public void PickedLevelIsTheSceneThatOpensAndItIsLive()
    {
        OpenWith("1", Max + 15, 2, 1);

        app.Manager.LoadLevel();
        string picked = app.Prefs.GetInt(PrefKeys.LevelIndex).ToString();
        app.StepUntilScene(picked);
        app.Step();

        Assert.True(app.Manager.isL);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(37, 37)]
    [InlineData(45, 35)]
    [InlineData(48, 28)]
    [InlineData(40, 30)]
    [InlineData(139, 29)]
    [InlineData(0, 1)]
    [InlineData(-12, 1)]
    [InlineData(int.MaxValue, 37)]
    public void NumberWithoutASceneFallsBackByTens(int level, int existing)
    {
        app = GameTestApp.Start(scene: null);

        Assert.Equal(existing, LevelScenes.Existing(app.App.Scenes, level));
    }
}
