/*
 * Runs GameSettings.Load on one settings text per row and checks the key it returns together with
 * what it logs: nothing for a missing or good file, one warning for an unknown name beside a good
 * key, one error when it falls back to the default key.
 */
using TowerRun.Engine.Platform;
using TowerRun.Engine.Testing;

namespace TowerRun.Game.Tests;

public class GameSettingsTests
{
    const string Key = "0123456789abcdef0123456789ABCDEF";

    /// <summary>
    /// The row ending in é has 31 characters but 32 bytes in UTF-8, so a check on byte length alone
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(null, GameSettings.DefaultCipherKey, null)]
    [InlineData("{}", GameSettings.DefaultCipherKey, null)]
    [InlineData("{\"cipherKey\":\"" + Key + "\"}", Key, null)]
    [InlineData("{\"cipherKey\":\"too short\"}", GameSettings.DefaultCipherKey, LogLevel.Error)]
    [InlineData("{\"cipherKey\":\"0123456789abcdef0123456789abcdé\"}", GameSettings.DefaultCipherKey, LogLevel.Error)]
    [InlineData("{\"cipherKey\":12}", GameSettings.DefaultCipherKey, LogLevel.Error)]
    [InlineData("{\"cipherKey\":", GameSettings.DefaultCipherKey, LogLevel.Error)]
    [InlineData("[1,2]", GameSettings.DefaultCipherKey, LogLevel.Error)]
    [InlineData("{\"cipherKey\":\"" + Key + "\",\"colour\":\"red\"}", Key, LogLevel.Warning)]
    [InlineData("\uFEFF{\"cipherKey\":\"" + Key + "\"}", Key, null)]
    [InlineData("{\"cipherKey\":[\"" + Key + "\"]}", GameSettings.DefaultCipherKey, LogLevel.Error)]
    [InlineData("{\"cipherKey\":null}", GameSettings.DefaultCipherKey, LogLevel.Error)]
    [InlineData("\"" + Key + "\"", GameSettings.DefaultCipherKey, LogLevel.Error)]
    public void SettingsFileGivesTheKeyOrReportsAndKeepsTheDefault(string file, string key, LogLevel? logged)
    {
        string path = Path.Combine(TestApp.NewDataDirectory(), GameSettings.FileName);
        if (file != null) File.WriteAllText(path, file);
        var log = new DebugLog { Sink = null };
        var lines = new List<LogMessage>();
        log.MessageReceived += lines.Add;

        var s = GameSettings.Load(path, log);

        Assert.Equal(key, s.CipherKey);
        // Single also fails on a second line, so each problem must be reported exactly once.
        if (logged == null) Assert.Empty(lines);
        else Assert.Equal(logged, Assert.Single(lines).Level);
    }

    [Fact]
    public void DefaultKeyIs32PrintableAsciiCharacters() => Assert.True(GameSettings.IsValidCipherKey(GameSettings.DefaultCipherKey));
}
