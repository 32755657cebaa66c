using TowerRun.Engine.Platform;
using TowerRun.Game.Content;
using TowerRun.Tools.LevelGen;

namespace TowerRun.Game.Tests.Content;

/// <summary>The shipped level set: every file sound, passable on a good line and failable on a bad one, the generated ones as the generator writes them.</summary>
public class LevelSetTests
{
    static readonly string LevelsDir = Path.Combine(AppContext.BaseDirectory, "assets", LevelLoader.FolderName);
    /// <summary>The shipped levels, counted as the game counts them.</summary>
    public static readonly int LevelCount = LevelLoader.Count(LevelsDir);

    public static TheoryData<int> AllLevels()
    {
        var d = new TheoryData<int>();
        for (int n = 1; n <= LevelCount; n++) d.Add(n);
        return d;
    }

    public static TheoryData<int> GeneratedLevels()
    {
        var d = new TheoryData<int>();
        for (int n = LevelGenerator.First; n <= LevelGenerator.Last; n++) d.Add(n);
        return d;
    }

    [Fact]
    public void The_shipped_levels_are_the_hand_made_ones_and_the_generators_range_without_gaps()
    {
        Assert.Equal(LevelGenerator.Last, LevelCount);
        Assert.Equal(LevelCount, Directory.GetFiles(LevelsDir, "*.json").Length);
    }

    [Theory, MemberData(nameof(AllLevels))]
    public void Level_file_is_valid_passable_and_failable(int n)
    {
        Assert.True(LevelLoader.TryRead(LevelsDir, n, out var level, out string problem), problem);
        Assert.True(LevelRoutes.Best(level).Passes);
        // Level 1 is passed by everyone who presses; every later level asks for steering.
        Assert.Equal(n == 1, LevelRoutes.Careless(level).Passes);
    }

    // The generator may try many seeds before one is kept; the file records it, so the test rebuilds from there.
    [Theory, MemberData(nameof(GeneratedLevels))]
    public void Generated_level_equals_the_committed_file_and_is_the_first_kept(int n)
    {
        string committed = File.ReadAllText(Path.Combine(LevelsDir, n + ".json"));
        int seed = LevelFile.Parse(committed).seed ?? -1;
        Assert.InRange(seed, LevelGenerator.SeedOf(n), int.MaxValue);
        var level = LevelGenerator.Build(n, seed);
        Assert.Equal(committed, level.ToJson());
        Assert.True(LevelGenerator.Accepts(n, level));
        if (seed > LevelGenerator.SeedOf(n)) Assert.False(LevelGenerator.Accepts(n, LevelGenerator.Build(n, seed - 1)));
    }

    // Level files written before the keys were spelt right still load, and are written back with the new keys.
    [Theory]
    [InlineData("mubanType", "Down", "plankStart")]
    [InlineData("rotaeType", "Counterclockwise", "rotateType")]
    public void A_level_file_with_the_old_key_reads_the_same_and_writes_the_new_one(string oldKey, string value, string newKey)
    {
        var piece = LevelFile.Parse("{\"pieces\":[{\"kind\":\"Plank\",\"" + oldKey + "\":\"" + value + "\"}]}").pieces[0];
        Assert.Equal(value, oldKey == "mubanType" ? piece.plankStart : piece.rotateType);
        var written = new LevelFile { pieces = { piece } }.ToJson();
        Assert.Contains("\"" + newKey + "\": \"" + value + "\"", written);
        Assert.DoesNotContain(oldKey, written);
    }

    [Fact]
    public void Every_number_the_level_picking_can_produce_loads_a_level()
    {
        var log = new DebugLog { Sink = null };
        var numbers = new List<int>();
        for (int n = 1; n <= LevelCount; n++) numbers.Add(n);
        for (int g = 0; g <= 6; g++)
            for (int r = 1; r <= (g < 3 ? 9 : 7); r++) numbers.Add(10 * g + r);
        foreach (int n in numbers)
        {
            var loaded = LevelLoader.Load(LevelsDir, n, log);
            Assert.NotNull(loaded);
            if (n <= LevelCount) Assert.Equal(n, loaded.Number);
            else Assert.Equal((n - 1) % 10 + 1, (loaded.Number - 1) % 10 + 1);
        }
    }

    [Fact]
    public void Later_groups_are_longer_harder_and_carry_their_themes()
    {
        float Length(int n) => LevelLoader.Load(LevelsDir, n, new DebugLog { Sink = null }).Layout.TrackLength;
        Assert.True(Length(4) < Length(19) && Length(19) < Length(37));

        bool Has(int n, string kind) => LevelLoader.Load(LevelsDir, n, new DebugLog { Sink = null }).Level.pieces.Exists(p => p.kind == kind);
        for (int n = 11; n <= 19; n++) Assert.True(Has(n, PieceKind.Plank) || Has(n, PieceKind.Slider), $"level {n}");
        for (int n = 21; n <= 29; n++)
        {
            Assert.True(Has(n, PieceKind.Magnet), $"level {n}");
            Assert.True(LevelLoader.Load(LevelsDir, n, new DebugLog { Sink = null }).Layout.Corners.Count >= 2, $"level {n}");
        }
        // The hardest mixes leave no line the cubes to climb the whole staircase (11 steps and the finish block).
        for (int n = 31; n <= 37; n++)
            Assert.InRange(LevelRoutes.Richest(LevelLoader.Load(LevelsDir, n, new DebugLog { Sink = null }).Level).CubesAtFinish, 1, 11);
    }
}
