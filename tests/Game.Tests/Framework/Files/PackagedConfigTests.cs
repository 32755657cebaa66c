/*
 * Checks how TavikUtil loads packaged JSON from StreamingAssets and caches it under a key given by
 * the caller. The constructor starts a game without a scene on a content directory of its own, and
 * Package writes files into that directory while the app is running.
 */
using tavik;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Testing;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Framework.Files;

public sealed class PackagedConfigTests : IDisposable
{
    sealed class Ids
    {
        public string banner = null; // set by the reader
        public int count = 3;
    }

    readonly string content = TestApp.NewDataDirectory();
    readonly GameTestApp app;

    public PackagedConfigTests()
    {
        // The folder must exist before Package writes, as File.WriteAllText does not create
        // directories.
        Directory.CreateDirectory(Path.Combine(content, "StreamingAssets"));
        app = GameTestApp.Start(scene: null, configure: o => o.ContentDirectory = content);
    }

    public void Dispose() => app.Dispose();

    void Package(string name, string text) => File.WriteAllText(Path.Combine(content, "StreamingAssets", name), text);

    [Fact]
    public void SameKeyReturnsTheFirstRecordAndReadsNoOtherFile()
    {
        Package("a.json", "{\"banner\":\"A\"}");
        Package("b.json", "{\"banner\":\"B\"}");

        var first = TavikUtil.Instance.GetConfig<Ids>("a.json", "ids");
        Package("a.json", "{\"banner\":\"changed\"}");
        // Another file but the same key, so the cached record is returned and b.json is not used.
        var second = TavikUtil.Instance.GetConfig<Ids>("b.json", "ids");

        Assert.Equal("A", first.banner);
        Assert.Same(first, second);
        Assert.Equal(3, first.count); // missing member keeps the constructor's value
    }

    [Fact]
    public void UnreadableFileIsNoRecordForTheRestOfTheRun()
    {
        app.ExpectError("error : ");
        Assert.Null(TavikUtil.Instance.GetConfig<Ids>("missing.json", "ids"));
        Package("missing.json", "{\"banner\":\"late\"}");

        // The file exists by now, but the failed load still stands for this key; the check below
        // shows that the error was logged just once.
        Assert.Null(TavikUtil.Instance.GetConfig<Ids>("missing.json", "ids"));
        Assert.Single(app.Log, m => m.Level == LogLevel.Error && m.Text.StartsWith("error : ", StringComparison.Ordinal));
    }

    [Fact]
    public void CachedEntryOfAnotherTypeIsAnError()
    {
        Package("a.json", "{}");
        TavikUtil.Instance.GetConfig<Ids>("a.json", "ids");

        // The key holds an Ids, and asking for it as a list throws instead of loading again.
        Assert.Throws<InvalidCastException>(() => TavikUtil.Instance.GetConfig<List<int>>("a.json", "ids"));
    }

    [Fact]
    public void EmptyFileIsNoRecord()
    {
        Package("empty.json", "");

        Assert.Null(TavikUtil.Instance.ReadFromStreamAssets<Ids>("empty.json"));
    }
}
