using RecommendResult = tavik.sdk.Recommend.RecommendResult;
using tavik.sdk.Recommend;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Testing;
using TowerRun.Engine.UI;
using TowerRun.Game.Tests.Support;
using TowerRun.Tools.PromoServer;

namespace TowerRun.Game.Tests.Sdk.Recommend;

/// <summary>
/// The development promotion server in-process on a free loopback port, and a headless app on a screen of a
/// given size whose <see cref="AppRecommend"/> talks to it. HTTP answers arrive through the main-thread
/// dispatcher, so tests step frames until the state they wait for is reached.
/// </summary>
public sealed class PromoFixture : IAsyncDisposable
{
    public const string AppKey = "towerrun";
    public const string DeviceId = "device-1";

    public PromoServerHost Server { get; private set; }
    public TestApp Test { get; private set; }
    public List<LogMessage> Log { get; } = new();
    public List<string> Opened { get; } = new();
    public AppRecommend Recommend => AppRecommend.Instance;
    public string DataDirectory { get; private set; }
    public string CacheDirectory => Path.Combine(DataDirectory, AppRecommend.CacheFolder);

    public static async Task<PromoFixture> StartAsync(PromoCatalog catalog = null) =>
        new() { Server = await PromoServerHost.StartAsync(0, catalog), DataDirectory = TestApp.NewDataDirectory() };

    /// <summary>Starts the app (again, on the same folder) with a screen size; <paramref name="firstRunDone"/> marks the install's first request as made.</summary>
    public AppRecommend Launch(int width = 1080, int height = 1920, bool firstRunDone = true, string appKey = AppKey, string server = null,
        string deviceId = DeviceId, Func<bool> network = null)
    {
        Test?.Dispose();
        Log.Clear();
        Test = TestApp.Start(DataDirectory, o =>
        {
            o.Device.UniqueIdentifier = deviceId;
            o.Device.InternetReachable = network ?? (() => true);
        });
        var app = Test.App;
        app.Log.MessageReceived += Log.Add;
        app.Device.SetScreenSize(width, height);
        app.Device.OpenUrl = Opened.Add;
        if (firstRunDone) app.Preferences.SetInt(AppRecommend.RecommendRequestedKey, 1);
        Ui.CreateEventSystem();
        var recommend = AppRecommend.Create(appKey, server ?? Server.BaseUrl);
        Test.Step();
        return recommend;
    }

    /// <summary>Steps until the condition holds, waiting for the server's answers between frames.</summary>
    public void StepUntil(Func<bool> condition, string what) => BackgroundSteps.StepUntil(Test, condition, what);

    public void StepUntilLoaded() => StepUntil(() => Recommend.isLoaded, "loading");

    /// <summary>Steps until the loading sequence has ended one way or the other (loaded or an error line).</summary>
    public void StepUntilSettled() =>
        StepUntil(() => Recommend.isLoaded || Log.Exists(m => m.Level == LogLevel.Error), "loading to end");

    public void StepUntilSeen(string kind, int count) => StepUntil(() => Server.Count(kind) >= count, $"{count} '{kind}' requests");

    public bool Logged(LogLevel level, string text) => Log.Exists(m => m.Level == level && m.Text.Contains(text, StringComparison.Ordinal));

    public bool PanelVisible => Recommend.uiRecommend.img.SceneObject.ActiveSelf;

    /// <summary>Asks for a panel and returns every result the request reports.</summary>
    public List<RecommendResult> Request()
    {
        var results = new List<RecommendResult>();
        Recommend.ShowRecommend(results.Add);
        return results;
    }

    /// <summary>Closes the open panel and lets the slide finish.</summary>
    public void Close()
    {
        Recommend.uiRecommend.CloseRecommend();
        Test.StepSeconds(UIRecommend.SlideSeconds + 0.05f);
    }

    public async ValueTask DisposeAsync()
    {
        Test?.Dispose();
        await Server.DisposeAsync();
    }
}
