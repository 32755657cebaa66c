using System.Text;
using tavik;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Testing;
using TowerRun.Game.Content;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests;

/// <summary>
/// Every file the game reads from outside, damaged every way we know: the game starts, says so in one line that
/// names the file, and the original bytes (or the special file) are still on disk afterwards.
/// </summary>
public sealed class HostileFilesTests
{
    const string GoodKey = "0123456789abcdef0123456789ABCDEF";

    public static TheoryData<string, string> Rows()
    {
        var rows = new TheoryData<string, string>();
        foreach (var kind in new[] { "save", "preferences", "local storage", "settings", "configuration", "level" })
            foreach (var damage in Hostile.Damages)
                if (!Hostile.OnlyEncrypted(damage) || kind is "save" or "local storage")
                    rows.Add(kind, damage);
        foreach (var kind in new[] { "settings", "configuration", "level" }) rows.Add(kind, "invalid UTF-8");
        foreach (var (kind, damage) in Extra.Keys) rows.Add(kind, damage);
        return rows;
    }

    [Theory, MemberData(nameof(Rows))]
    public void StartsSaysSoInOneLineAndKeepsTheOriginal(string kind, string damage)
    {
        string dir = TestApp.NewDataDirectory();
        string path, before;
        using (FrameworkTestApp.Start())
        {
            (path, var sound, var encode, var wrongShape, int limit) = Fixture(kind, dir);
            if (damage == "invalid UTF-8") File.WriteAllBytes(path, [.. "{\"cipherKey\":\""u8, 0xFF, .. "\",\"kv\":[],\"track\":[]}"u8]);
            else if (Extra.TryGetValue((kind, damage), out var place)) place(path);
            else Assert.True(Hostile.Place(path, damage, sound, encode, wrongShape, limit));
            before = Hostile.Fingerprint(path);
        }

        var lines = Run(kind, dir, path);

        string name = Path.GetFileName(path);
        Assert.True(lines.Count(l => l.Contains(name, StringComparison.Ordinal)) == 1, $"{kind}/{damage}: [{string.Join(" | ", lines)}]");
        Assert.Equal(before, Hostile.KeptFingerprint(path));
    }

    // Damages of one kind of file each: what makes them and puts them at the path.
    static readonly Dictionary<(string Kind, string Damage), Action<string>> Extra = new()
    {
        [("settings", "lone surrogate in a value")] = p => File.WriteAllText(p, "{\"cipherKey\":\"\\ud800\"}"),
        [("settings", "lone surrogate in a name")] = p => File.WriteAllText(p, "{\"\\ud800\":1}"),
        [("save", "a folder")] = p => Directory.CreateDirectory(p),
        [("save", "a dangling link")] = p => File.CreateSymbolicLink(p, p + ".gone"),
    };

    // A sound file of each kind, where it goes, how to encode a JSON text as that kind, and a JSON text of the wrong shape.
    static (string Path, byte[] Sound, Func<string, byte[]> Encode, string WrongShape, int Limit) Fixture(string kind, string dir)
    {
        string persistent = Path.Combine(dir, "persistent");
        Directory.CreateDirectory(persistent);
        byte[] Encode(string json) => [0xEF, 0xBB, 0xBF, .. Encoding.ASCII.GetBytes(TavikUtil.Crypto.Encrypt(json))];
        switch (kind)
        {
            case "save":
                var (cubes, roles) = GameTestApp.NewGameLists();
                return (Path.Combine(persistent, "gamedata.json"), Encode(JsonRecords.ToJson(new GameDataJson(40, 3, 3, 1, 1, cubes, roles))), Encode,
                    "{\"gold\":\"five\",\"cubeInfos\":{}}", LimitedFile.RecordLimit);
            case "local storage":
                return (Path.Combine(persistent, "ls_sound_switch.json"), Encode("{\"data\":false}"), Encode, "{\"data\":\"text\"}", LimitedFile.RecordLimit);
            case "preferences":
                return (Path.Combine(dir, "prefs.json"), "{\"gold\":{\"int\":40},\"LevelIndex\":{\"int\":3}}"u8.ToArray(), null, "[1,2]", LimitedFile.RecordLimit);
            case "settings":
                return (Path.Combine(dir, GameSettings.FileName), Encoding.ASCII.GetBytes("{\"cipherKey\":\"" + GoodKey + "\"}"), null, "{\"cipherKey\":12}", LimitedFile.SettingsLimit);
            case "configuration":
                string assets = Path.Combine(dir, "content", "StreamingAssets");
                Directory.CreateDirectory(assets);
                return (Path.Combine(assets, Config.IDConfigFile), File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets", Config.IDConfigFile)),
                    null, "{\"kv\":5}", TavikUtil.ConfigLimit);
            default:
                string levels = Path.Combine(dir, "content", LevelLoader.FolderName);
                Directory.CreateDirectory(levels);
                string shipped = Path.Combine(AppContext.BaseDirectory, "assets", LevelLoader.FolderName);
                File.Copy(Path.Combine(shipped, "1.json"), Path.Combine(levels, "1.json"));
                return (Path.Combine(levels, "2.json"), File.ReadAllBytes(Path.Combine(shipped, "2.json")), null, "{\"track\":\"x\"}", LevelFile.MaxFileBytes);
        }
    }

    // Runs what reads the file as the game does; the warning and error lines it wrote.
    static List<string> Run(string kind, string dir, string path)
    {
        var lines = new List<string>();
        void Keep(LogMessage m) { if (m.Level != LogLevel.Info) lines.Add(m.Text); }
        switch (kind)
        {
            case "save" or "preferences" or "local storage" or "settings":
                using (var app = GameTestApp.Start(dir, scene: null, configure: o => o.LogListener = Keep))
                {
                    app.ExpectError(Path.GetFileName(path)).Open("1");
                    Assert.True(TavikUtil.Instance.SoundEnabled);
                    Assert.True(TavikUtil.Instance.SoundEnabled);
                    app.Step(10);
                    app.App.SetFocus(false);
                }
                // The next start finds a sound save, preferences and switches of its own.
                using (var again = GameTestApp.Start(dir, scene: null))
                {
                    // Only the settings file, which the game never writes, is still damaged.
                    if (kind == "settings") again.ExpectError(GameSettings.FileName);
                    again.Open("1");
                    Assert.True(again.Log.TrueForAll(m => m.Level == LogLevel.Info || m.Text.Contains(GameSettings.FileName)),
                        string.Join(" | ", again.Log.ConvertAll(m => m.Text)));
                    Assert.True(GameDataManager.instance.PlayFromLastStatus);
                }
                break;
            case "configuration":
                using (var t = TestApp.Start(configure: o => o.ContentDirectory = Path.Combine(dir, "content")))
                {
                    t.ExpectError(Config.IDConfigFile);
                    t.App.Log.MessageReceived += Keep;
                    _ = Config.IDOrNull?.GetValue("AppsFlyerKey");
                }
                break;
            default:
                var log = new DebugLog { Sink = null };
                log.MessageReceived += Keep;
                Assert.Equal(1, LevelLoader.Load(Path.GetDirectoryName(path)!, 2, log).Number);
                break;
        }
        return lines;
    }

    // A broken settings file means the default key: the save written with the custom key no longer decrypts. It is
    // kept, the line says the key may be wrong, and following the line's advice brings the player back.
    [Fact]
    public void ASaveUnderAKeyFromBrokenSettingsIsKeptAndTheRenameTheLineGivesBringsItBack()
    {
        string dir = TestApp.NewDataDirectory();
        string settings = Path.Combine(dir, GameSettings.FileName);
        string good = "{\"cipherKey\":\"" + GoodKey + "\"}";
        File.WriteAllText(settings, good);
        using (var first = GameTestApp.Start(dir, scene: null)) first.WriteSave(gold: 500, level: 5, total: 5);
        string save = Path.Combine(dir, "persistent", "gamedata.json");
        string before = Hostile.Fingerprint(save);

        File.WriteAllText(settings, good[..^1]);
        using (var broken = GameTestApp.Start(dir, scene: null))
        {
            broken.ExpectError("gamedata.json cannot be read").ExpectError(GameSettings.FileName).Open("1");
            Assert.Equal(1, broken.Prefs.GetInt(PrefKeys.TotalIndex));
            var line = Assert.Single(broken.Log, m => m.Text.Contains("gamedata.json")).Text;
            Assert.Contains("\"cipherKey\" setting may be wrong", line);
            Assert.Single(broken.Log, m => m.Text.Contains(GameSettings.FileName));
        }
        string kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(save)!, "gamedata.json.damaged-*"));
        Assert.Equal(before, Hostile.Fingerprint(kept));

        File.WriteAllText(settings, good);
        File.Move(kept, save, overwrite: true);
        // The level the broken start opened stored the music switch's default under the wrong key: that file is set aside.
        using var mended = GameTestApp.Start(dir, scene: null);
        mended.ExpectError("ls_music_switch.json cannot be read").Open("1");
        Assert.Equal((5, 500), (mended.Prefs.GetInt(PrefKeys.TotalIndex), mended.Prefs.GetInt(PrefKeys.gold)));
    }
}
