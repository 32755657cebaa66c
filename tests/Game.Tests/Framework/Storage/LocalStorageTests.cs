/*
 * Checks the key-value storage behind TavikUtil's GetItem and SetItem, from the bytes on disk to
 * the cache in front of them. A key's file is named ls_ plus the key and holds a byte order mark
 * and encrypted JSON, which Decoded opens for comparison. A first read stores its default and
 * caches the value; a write reaches the file but adds no cache entry for an unread key. After
 * Relaunch, values come from the files again. Damaged files raise or give the default, and their
 * bytes are kept aside.
 */
using System.Text;
using tavik;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Testing;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Framework.Storage;

public class LocalStorageTests
{
    public class Record
    {
        public int level;
        public string name;
        public List<double> times = new();
    }

    static TavikUtil util => TavikUtil.Instance;
    static string PathOf(string key) => util.GetFilePathOfPersistentDataPath("ls_" + key + ".json");
    /// <summary>
    /// Skips the three bytes of the UTF-8 byte order mark, which are not part of the encrypted
    /// text.
    /// </summary>
    static string Decoded(string key) => TavikUtil.Crypto.Decrypt(Encoding.UTF8.GetString(File.ReadAllBytes(PathOf(key)).AsSpan(3)));

    [Fact]
    public void A_first_read_stores_the_default_in_the_persistent_format()
    {
        using var test = FrameworkTestApp.Start();
        Assert.True(util.GetItem("sound_switch", true));
        byte[] bytes = File.ReadAllBytes(Path.Combine(test.App.Folders.PersistentDataPath, "ls_sound_switch.json"));
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        Assert.Equal("{\"data\":true}", Decoded("sound_switch"));
    }

    [Fact]
    public void A_set_on_an_unread_key_writes_the_file_without_caching()
    {
        using var test = FrameworkTestApp.Start();
        util.SetItem("count", 5);
        Assert.Equal("{\"data\":5}", Decoded("count"));

        // The file is changed behind the storage's back: reading 7 shows that SetItem cached
        // nothing, and still reading 7 once the file says 9 shows that the first read did.
        util.WriteToPersistentData("ls_count.json", new LocalStorageTypeData<int> { data = 7 }, false);
        Assert.Equal(7, util.GetItem("count", 0));
        util.WriteToPersistentData("ls_count.json", new LocalStorageTypeData<int> { data = 9 }, false);
        Assert.Equal(7, util.GetItem("count", 0));
    }

    [Fact]
    public void A_set_on_a_cached_key_is_served_from_the_cache_and_survives_a_relaunch()
    {
        var test = FrameworkTestApp.Start();
        Assert.Equal("", util.GetItem("name", ""));
        Assert.Equal(0.0, util.GetItem("game_center_total_time", 0.0));
        util.SetItem("name", "abc");
        util.SetItem("game_center_total_time", 12.5);
        File.WriteAllText(PathOf("name"), "damaged");
        Assert.Equal("abc", util.GetItem("name", ""));

        // The variable is reassigned here, which a using declaration would forbid, so the using
        // block starts only with the relaunched app.
        test = FrameworkTestApp.Relaunch(test);
        using (test)
        {
            Assert.Equal(12.5, util.GetItem("game_center_total_time", 0.0));
            // Only the first read of the damaged file raises; the second gets the default passed
            // to it.
            Assert.Throws<DamagedFileException>(() => util.GetItem("name", "fallback"));
            Assert.Equal("fallback", util.GetItem("name", "fallback"));
        }
    }

    [Fact]
    public void Records_are_stored_unwrapped_and_cached_by_reference()
    {
        var test = FrameworkTestApp.Start();
        var stored = new Record { level = 3, name = "x", times = { 1.5, 2 } };
        util.SetItem("record", stored);
        Assert.Equal("{\"level\":3,\"name\":\"x\",\"times\":[1.5,2]}", Decoded("record"));

        test = FrameworkTestApp.Relaunch(test);
        using (test)
        {
            var read = util.GetItem("record", new Record());
            Assert.Equal((3, "x"), (read.level, read.name));
            Assert.Equal(new List<double> { 1.5, 2 }, read.times);
            read.level = 4;
            // The cache hands out the object itself, so the change made through read shows up
            // here, while the file still has level 3 because nothing was set.
            Assert.Equal(4, util.GetItem<Record>("record", null).level);
            Assert.Contains("\"level\":3", Decoded("record"));
        }
    }

    [Fact]
    public void Keys_differing_in_case_have_their_own_files()
    {
        using var test = FrameworkTestApp.Start();
        util.SetItem("Key", 1);
        util.SetItem("key", 2);
        // Neither key was read before, so both values come from disk; one shared file would give 2
        // twice.
        Assert.Equal((1, 2), (util.GetItem("Key", 0), util.GetItem("key", 0)));
        Assert.True(File.Exists(PathOf("Key")) && File.Exists(PathOf("key")));
    }

    [Fact]
    public void Reading_a_cached_key_as_another_type_fails()
    {
        using var test = FrameworkTestApp.Start();
        util.GetItem("flag", true);
        Assert.Throws<InvalidCastException>(() => util.GetItem("flag", 0));
    }

    [Fact]
    public void A_key_that_cannot_name_a_file_is_refused()
    {
        using var test = FrameworkTestApp.Start();
        Assert.Throws<ArgumentException>(() => util.SetItem("a/b", 1));
    }

    [Theory]
    [InlineData("not base64", null)]
    [InlineData("wrong key", null)]
    [InlineData("cut JSON", "{\"data\":")]
    [InlineData("wrong type", "{\"data\":\"text\"}")]
    [InlineData("no record", "null")]
    public void A_damaged_file_raises_is_kept_aside_and_the_switch_reader_logs_once_and_goes_on(string damage, string json)
    {
        using var test = FrameworkTestApp.Start();
        // The switch expression binds tighter than +, so each content starts with the byte order
        // mark. The second case is valid base64 that Crypto did not produce; json is used only by
        // the cases after it.
        string content = "\uFEFF" + damage switch
        {
            "not base64" => "not base64!",
            "wrong key" => Convert.ToBase64String(new byte[32]),
            _ => TavikUtil.Crypto.Encrypt(json),
        };
        test.ExpectError("ls_sound_switch.json");
        File.WriteAllText(PathOf("vibration_switch"), content);
        File.WriteAllText(PathOf("sound_switch"), content);
        byte[] before = File.ReadAllBytes(PathOf("vibration_switch"));

        var e = Assert.Throws<DamagedFileException>(() => util.GetItem("vibration_switch", true));
        Assert.Contains("ls_vibration_switch.json", e.Message);
        Assert.Equal(before, DamagedFiles.KeptCopy(PathOf("vibration_switch")));
        // Writing a good value replaces the damaged file but must leave the kept copy of its bytes
        // alone.
        util.SetItem("vibration_switch", false);
        Assert.Equal(before, DamagedFiles.KeptCopy(PathOf("vibration_switch")));

        Assert.True(util.SoundEnabled);
        // The second read must not log again. The single error belongs to sound_switch, as GetItem
        // raised for vibration_switch without logging.
        Assert.True(util.SoundEnabled);
        Assert.Contains("ls_sound_switch.json", Assert.Single(test.Errors).Text);
        Assert.Equal(before, DamagedFiles.KeptCopy(PathOf("sound_switch")));
    }

    // 1e400 reads as an infinity that no write could store again: it is damage like any other.
    [Theory]
    [InlineData("{\"data\":\"long\"}")]
    [InlineData("{\"data\":1e400}")]
    [InlineData("{\"data\":-1e400}")]
    public void A_caller_that_goes_on_gets_the_default_and_one_line_and_the_file_is_kept(string json)
    {
        using var test = FrameworkTestApp.Start();
        test.ExpectError("ls_game_center_total_time.json cannot be read");
        File.WriteAllText(PathOf("game_center_total_time"), "\uFEFF" + TavikUtil.Crypto.Encrypt(json));
        byte[] before = File.ReadAllBytes(PathOf("game_center_total_time"));

        Assert.Equal(0.0, util.GetItemOrDefault("game_center_total_time", 0.0));
        // The second read adds no error line, and the file ends up holding the default in place of
        // the damaged value.
        Assert.Equal(0.0, util.GetItemOrDefault("game_center_total_time", 0.0));

        Assert.Single(test.Errors);
        Assert.Equal(before, DamagedFiles.KeptCopy(PathOf("game_center_total_time")));
        Assert.Equal("{\"data\":0}", Decoded("game_center_total_time"));
    }
}
