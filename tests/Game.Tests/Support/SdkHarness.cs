using tavik.sdk;
using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Testing;
using TowerRun.Game.Clients;

namespace TowerRun.Game.Tests.Support;

/// <summary>
/// A headless app for the SDK layer: a packaged configuration of the test's own, a switchable network, a
/// scripted ad client (unless the test wants the desktop network) and the log. Nothing starts until the test asks.
/// </summary>
public sealed class SdkHarness : IDisposable
{
    public const string FullConfig = """
        { "toggle": [ { "name": "AppsFlyerAdvanced", "on": true } ],
          "kv": [ { "key": "AppsFlyerKey", "value": "test-key" }, { "key": "PackageName", "value": "com.test" },
                  { "key": "IronSourceAppKey", "value": "ad-key" }, { "key": "GameTime", "value": "board_play_time" },
                  { "key": "", "value": "board_level" } ] }
        """;

    public TestApp Test { get; }
    public App App => Test.App;
    public ScriptedAdClient Ads { get; }
    public List<LogMessage> Log { get; } = new();
    public bool Network { get => network.On; set => network.On = value; }
    public string Config { get; }

    sealed class NetworkSwitch { public bool On = true; }

    readonly string content;
    readonly NetworkSwitch network;

    SdkHarness(TestApp test, string config, string content, NetworkSwitch network, AdNetworkMode? desktopAds)
    {
        Test = test;
        Config = config;
        this.content = content;
        this.network = network;
        test.AllowError(GameAnalytics.LogPrefix);
        App.Log.MessageReceived += Log.Add;
        if (desktopAds is { } mode)
        {
            SdkClients.Current.AdMode = mode;
            return;
        }
        Ads = new ScriptedAdClient();
        SdkClients.Current.Ads = Ads;
    }

    /// <summary>
    /// Starts an app whose packaged configuration is <paramref name="config"/>, on a data folder (fresh when null),
    /// with the scripted ad client or, given a mode, the desktop ad network.
    /// </summary>
    public static SdkHarness Start(string config = FullConfig, string dataDirectory = null, AdNetworkMode? desktopAds = null, Action<AppOptions> configure = null)
    {
        string content = Path.Combine(TestApp.NewDataDirectory(), "content");
        Directory.CreateDirectory(Path.Combine(content, "StreamingAssets"));
        File.WriteAllText(Path.Combine(content, "StreamingAssets", tavik.Configuration.Config.IDConfigFile), config);
        var network = new NetworkSwitch();
        var test = FrameworkTestApp.Start(dataDirectory, Options(content, network, configure));
        return new SdkHarness(test, config, content, network, desktopAds);
    }

    static Action<AppOptions> Options(string content, NetworkSwitch network, Action<AppOptions> configure) => o =>
    {
        o.ContentDirectory = content;
        o.Device.InternetReachable = () => network.On;
        configure?.Invoke(o);
    };

    /// <summary>Quits (running the quit lifecycle) and starts again on the same data folder, configuration and kind of ad client.</summary>
    public SdkHarness Relaunch(Action<AppOptions> configure = null)
    {
        AdNetworkMode? desktop = Ads == null ? SdkClients.Current.AdMode : null;
        var test = FrameworkTestApp.Relaunch(Test, Options(content, network, configure));
        return new SdkHarness(test, Config, content, network, desktop);
    }

    /// <summary>Presses and releases the pointer on a user-interface object found by name.</summary>
    public void Tap(string objectName)
    {
        var target = App.Scenes.FindObject(objectName) ?? throw new InvalidOperationException($"No active object '{objectName}'.");
        Test.Pointer.Press(((TowerRun.Engine.UI.RectTransform)target.Transform).ScreenCenter);
        Step();
        Test.Pointer.Release();
        Step();
    }

    public SDKManager Sdk => SDKManager.Instance;
    public string PersistentPath => App.Folders.PersistentDataPath;
    public string AnalyticsPath => Path.Combine(PersistentPath, JsonLinesAttribution.FileName);

    /// <summary>The event names in "analytics.jsonl", oldest first.</summary>
    public List<string> AnalyticsEvents()
    {
        var names = new List<string>();
        foreach (var record in JsonLinesFile.Read(AnalyticsPath)) names.Add(record.GetProperty("event").GetString());
        return names;
    }

    public void Step(int frames = 1) => Test.Step(frames);

    public bool Logged(string text) => Log.Exists(m => m.Text == text);

    public void Dispose() => Test.Dispose();
}

/// <summary>An ad client that records the calls made to it; the test raises its events and sets its answers.</summary>
public sealed class ScriptedAdClient : AdMediationClient
{
    public List<string> Calls { get; } = new();
    public bool InterstitialReadyAnswer { get; set; }
    public bool RewardedVideoAvailableAnswer { get; set; }

    public int Count(string call) => Calls.FindAll(c => c == call).Count;

    public override void Init(string appKey, AdUnit[] adUnits) => Calls.Add("Init " + adUnits[0] + " " + appKey);
    public override void LoadBanner() => Calls.Add("LoadBanner");
    public override void DisplayBanner() => Calls.Add("DisplayBanner");
    public override void HideBanner() => Calls.Add("HideBanner");
    public override void LoadInterstitial() => Calls.Add("LoadInterstitial");
    public override void ShowInterstitial() => Calls.Add("ShowInterstitial");
    public override bool IsInterstitialReady() => InterstitialReadyAnswer;
    public override void ShowRewardedVideo() => Calls.Add("ShowRewardedVideo");
    public override bool IsRewardedVideoAvailable() => RewardedVideoAvailableAnswer;
    public override void OnApplicationPause(bool isPaused) => Calls.Add("Pause " + isPaused);
    public override void ValidateIntegration() => Calls.Add("ValidateIntegration");

    /// <summary>Makes a rewarded video available, as the network does after loading one.</summary>
    public void OfferRewardedVideo()
    {
        RewardedVideoAvailableAnswer = true;
        RaiseRewardedVideoAvailabilityChanged(true);
    }

    /// <summary>Answers the pending interstitial load with a loaded one.</summary>
    public void LoadInterstitialNow()
    {
        InterstitialReadyAnswer = true;
        RaiseInterstitialReady();
    }
}
