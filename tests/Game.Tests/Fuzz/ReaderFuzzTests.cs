/*
 * Feeds mutated copies of sound files to the save, settings, configuration and level readers. For
 * a reader's name, Target gives the sound bytes and an action that writes one input where that
 * reader looks, reads it and swallows only the errors the reader may raise. The test mutates the
 * bytes case after case; whatever escapes the action, failed asserts included, fails the run.
 */
using System.Text;
using tavik;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Testing;
using TowerRun.Game.Content;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Fuzz;

/// <summary>
/// Seeded fuzz runs of the readers of outside files: whatever the bytes, each reader answers, raises only the errors
/// its contract names, and allocates a bounded amount. TOWERRUN_FUZZ_CASES and TOWERRUN_FUZZ_SEED make a longer or
/// another run; a failure names the seed, case and input so it can be replayed.
/// </summary>
public sealed class ReaderFuzzTests
{
    /// <summary>
    /// TryParse fails on a missing or malformed variable, which leaves the default of 300 cases.
    /// </summary>
    static readonly int Cases = int.TryParse(Environment.GetEnvironmentVariable("TOWERRUN_FUZZ_CASES"), out int n) ? n : 300;
    static readonly int Seed = int.TryParse(Environment.GetEnvironmentVariable("TOWERRUN_FUZZ_SEED"), out int s) ? s : 20261224;
    /// <summary>
    /// 64 shifted left by 20 is 64 MiB, or 67,108,864 bytes, for a single case.
    /// </summary>
    const long AllocationLimit = 64L << 20;

    static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "assets");

    public static TheoryData<string> Readers() => new() { "save file", "save record", "settings", "configuration", "level" };

    [Theory, MemberData(nameof(Readers))]
    public void EveryMutatedInputGetsAnAnswerOrTheReadersOwnError(string reader)
    {
        string content = TestApp.NewDataDirectory();
        Directory.CreateDirectory(Path.Combine(content, "StreamingAssets"));
        Directory.CreateDirectory(Path.Combine(content, LevelLoader.FolderName));
        using var test = FrameworkTestApp.Start(configure: o => o.ContentDirectory = content);
        var log = new DebugLog { Sink = null };
        var (sound, read) = Target(reader, test, content, log);
        // The name's length varies the seed by reader, as all five lengths differ: level adds 5,
        // settings adds 8.
        var mutator = new Mutator(Seed + reader.Length);

        for (int i = 0; i < Cases; i++)
        {
            var input = mutator.Mutate(sound);
            // The counter covers this thread alone, and reading it after Mutate leaves the
            // mutator's own allocations out.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var e = Record.Exception(() => read(input));
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            string replay = $"{reader}, seed {Seed}, case {i}: {Convert.ToBase64String(input)}";
            Assert.True(e == null, $"{replay}\n{e}");
            Assert.True(allocated < AllocationLimit, $"{replay}: {allocated} bytes");
        }
        // The packaged-file reader reports what it cannot read in its own line; nothing else may log an error.
        Assert.All(test.Errors, m => Assert.StartsWith("error : ", m.Text));
        // Whether such lines appear depends on the mutated inputs, so they are declared as
        // expected only once they have come.
        if (test.Errors.Count > 0) test.ExpectError("error : ");
    }

    static (byte[] Sound, Action<byte[]> Read) Target(string reader, TestApp test, string content, DebugLog log)
    {
        var util = TavikUtil.Instance;
        var (cubes, roles) = GameTestApp.NewGameLists();
        string saveJson = JsonRecords.ToJson(new GameDataJson(40, 3, 3, 1, 1, cubes, roles));
        switch (reader)
        {
            case "save file":
                // The storage writes this file itself, so the mutations hit its encrypted outer
                // form.
                util.WriteToPersistentData("gamedata.json", JsonRecords.FromJson<GameDataJson>(saveJson), false);
                return (File.ReadAllBytes(util.GetFilePathOfPersistentDataPath("gamedata.json")), bytes =>
                {
                    File.WriteAllBytes(util.GetFilePathOfPersistentDataPath("gamedata.json"), bytes);
                    ReadSave(util);
                }
                );
            case "save record":
                return (Encoding.UTF8.GetBytes(saveJson), bytes =>
                {
                    // Encrypting after the mutation carries the damage past decryption to the JSON
                    // inside. Bytes that are not valid UTF-8 become U+FFFD in GetString.
                    File.WriteAllText(util.GetFilePathOfPersistentDataPath("gamedata.json"), TavikUtil.Crypto.Encrypt(Encoding.UTF8.GetString(bytes)));
                    ReadSave(util);
                }
                );
            case "settings":
                string settings = Path.Combine(test.DataDirectory, GameSettings.FileName);
                return ("{\"cipherKey\":\"0123456789abcdef0123456789ABCDEF\",\"other\":[1,2,{\"a\":null}]}"u8.ToArray(), bytes =>
                {
                    File.WriteAllBytes(settings, bytes);
                    // Load may not raise: whatever the file holds, it has to yield settings with a
                    // valid key.
                    var s = GameSettings.Load(settings, log);
                    Assert.True(GameSettings.IsValidCipherKey(s.CipherKey));
                }
                );
            case "configuration":
                string config = Path.Combine(content, "StreamingAssets", Config.IDConfigFile);
                return (File.ReadAllBytes(Path.Combine(Shipped, "StreamingAssets", Config.IDConfigFile)), bytes =>
                {
                    File.WriteAllBytes(config, bytes);
                    IDConfig id;
                    // Broken JSON may raise JsonException. A null result is accepted too, hence
                    // the null checks on the lookups below.
                    try { id = util.ReadFromStreamAssets<IDConfig>(Config.IDConfigFile); }
                    catch (System.Text.Json.JsonException) { return; }
                    id?.GetValue("AppsFlyerKey");
                    id?.GetToggle("AppsFlyerAdvanced");
                }
                );
            default:
                string levels = Path.Combine(content, LevelLoader.FolderName);
                return (File.ReadAllBytes(Path.Combine(Shipped, LevelLoader.FolderName, "12.json")), bytes =>
                {
                    File.WriteAllBytes(Path.Combine(levels, "12.json"), bytes);
                    // An accepted level must also give a TrackLayout without raising. A refused
                    // one must give a bounded problem text, at most MaxMessages + 1 parts
                    // separated by semicolons.
                    if (LevelLoader.TryRead(levels, 12, out var level, out string problem)) _ = new TrackLayout(level);
                    else Assert.True(problem.Split("; ").Length <= LevelValidator.MaxMessages + 1, problem);
                }
                );
        }
    }

    // The save reader's contract: a record, or an error that says the file is damaged.
    static void ReadSave(TavikUtil util)
    {
        GameDataJson r;
        // The filter lets an exception that is not damage escape and fail the case. A null record
        // is a valid answer; any other must also get through Sanitise without raising.
        try { r = util.ReadFromPersistentData<GameDataJson>("gamedata.json"); }
        catch (Exception e) when (TavikUtil.IsDamage(e)) { return; }
        if (r != null) StoredCounters.Sanitise(r);
    }
}
