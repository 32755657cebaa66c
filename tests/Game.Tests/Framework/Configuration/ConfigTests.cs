/*
 * Checks how the packaged configuration is read, searched and cached through Config.ID, and what
 * callers get when the file is absent, empty or malformed. Fixture writes the given text into a
 * StreamingAssets folder and starts an app whose content directory points there, so the first text
 * has to be supplied when the fixture is made. The last test uses an app with its default content
 * instead and checks the values found there.
 */
using tavik;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Testing;

namespace TowerRun.Game.Tests.Framework.Configuration;

public class ConfigTests
{
    sealed class Fixture : IDisposable
    {
        public readonly string contentDir = TestApp.NewDataDirectory();
        public readonly List<LogMessage> log = new();
        public TestApp test;

        public Fixture(string fileText)
        {
            Directory.CreateDirectory(StreamingAssets);
            // Null leaves the file out, while an empty string creates a file of no length; the
            // tests tell the two apart.
            if (fileText != null) File.WriteAllText(Path.Combine(StreamingAssets, Config.IDConfigFile), fileText);
            test = TestApp.Start(configure: o => o.ContentDirectory = contentDir);
            // Attached after the start, so messages logged during the start are not in the list.
            test.App.Log.MessageReceived += log.Add;
        }

        public string StreamingAssets => Path.Combine(contentDir, "StreamingAssets");
        public void Dispose() => test.Dispose();
    }

    /// <summary>
    /// Repeats Ads and A with differing values, and has keys that differ only in case, an empty key
    /// and an extra member.
    /// </summary>
    const string Sample = """
        {
          "toggle": [ { "name": "Ads", "on": true }, { "name": "Off", "on": false }, { "name": "Ads", "on": false }, { "name": "Late", "on": true } ],
          "kv": [ { "key": "A", "value": "first" }, { "key": "a", "value": "lower" }, { "key": "A", "value": "second" }, { "key": "", "value": "board" } ],
          "push": [ { "Name": "p", "Toggle": true, "Type": "daily", "Date": "2026-01-01", "Text": "hi" } ],
          "extra": 1
        }
        """;

    [Theory]
    [InlineData("A", "second")]
    [InlineData("a", "lower")]
    [InlineData("", "board")]
    [InlineData("B", null)]
    public void GetValue_answers_the_last_exact_match(string key, string expected)
    {
        using var f = new Fixture(Sample);
        Assert.Equal(expected, Config.ID.GetValue(key));
    }

    [Theory]
    [InlineData("Ads", false)]
    [InlineData("Late", true)]
    [InlineData("Off", false)]
    [InlineData("Missing", false)]
    public void GetToggle_answers_the_last_exact_match(string name, bool expected)
    {
        using var f = new Fixture(Sample);
        Assert.Equal(expected, Config.ID.GetToggle(name));
    }

    [Fact]
    public void Push_entries_are_parsed_with_the_rest()
    {
        using var f = new Fixture(Sample);
        var push = Assert.Single(Config.ID.push);
        Assert.Equal(("p", true, "daily", "2026-01-01", "hi"), (push.Name, push.Toggle, push.Type, push.Date, push.Text));
    }

    [Fact]
    public void Missing_members_and_null_entries_answer_as_missing_keys()
    {
        // The null entry is passed over, a null list finds nothing, and the absent push list comes
        // back empty, not null.
        using var f = new Fixture("""{ "kv": [ null, { "key": "K", "value": "v" } ], "toggle": null }""");
        Assert.Equal("v", Config.ID.GetValue("K"));
        Assert.False(Config.ID.GetToggle("K"));
        Assert.Empty(Config.ID.push);
    }

    [Fact]
    public void The_file_is_read_once_and_cached_under_one_key()
    {
        using var f = new Fixture(Sample);
        var first = Config.ID;
        File.WriteAllText(Path.Combine(f.StreamingAssets, Config.IDConfigFile), """{ "kv": [] }""");
        File.WriteAllText(Path.Combine(f.StreamingAssets, "Other.json"), """{ "kv": [] }""");
        Assert.Same(first, Config.ID);
        // The cache key does not include the file name, so asking for another file still returns
        // the first record.
        Assert.Same(first, IDConfig.Create("Other.json"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_missing_or_empty_file_gives_no_record(string fileText)
    {
        using var f = new Fixture(fileText);
        if (fileText == null) f.test.ExpectError("error : ");
        else if (fileText != "") f.test.ExpectError("IDConfig_Android.json is not valid JSON");
        Assert.Null(Config.ID);
        Assert.Null(Config.ID);
        // Asking twice logs one error for a missing file and none for an empty one.
        Assert.Equal(fileText == null ? 1 : 0, f.log.Count(m => m.Level == LogLevel.Error));
    }

    [Theory]
    [InlineData("{ \"kv\": [ { \"key\": \"A\", ")]
    [InlineData("{ \"kv\": 5 }")]
    [InlineData("[1, 2]")]
    public void A_malformed_file_raises_the_parsers_error_to_every_caller(string fileText)
    {
        using var f = new Fixture(fileText);
        Assert.Throws<System.Text.Json.JsonException>(() => Config.ID);
        // The failure is not remembered as a missing record: a second request throws again.
        Assert.Throws<System.Text.Json.JsonException>(() => Config.ID);
        Assert.Equal(fileText, File.ReadAllText(Path.Combine(f.StreamingAssets, Config.IDConfigFile)));

        // What a caller that goes on without it uses: no record, one line however often it asks.
        f.test.ExpectError("going on without per-platform configuration");
        Assert.Null(Config.IDOrNull);
        Assert.Null(Config.IDOrNull);
        Assert.Single(f.test.Errors);
    }

    [Fact]
    public void The_packaged_file_holds_the_development_values()
    {
        using var test = TestApp.Start();
        var id = Config.ID;
        Assert.NotNull(id);
        // The empty string is a key like the others here and must have a value.
        foreach (string key in new[] { "AppsFlyerKey", "PackageName", "IronSourceAppKey", "GameTime", "" })
            Assert.False(string.IsNullOrEmpty(id.GetValue(key)), key);
        Assert.True(id.GetToggle("AppsFlyerAdvanced"));
    }
}
