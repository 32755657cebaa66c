using tavik.mvc;
using TowerRun.Engine.Core;

namespace tavik.sdk;

/// <summary>
/// The one facade of the SDK layer: owns the adapters in creation order, forwards the app's lifecycle to all of
/// them, routes each feature call to the adapter that serves it (analytics to every analytics adapter), and adds
/// its own rules: ads only while the network is reachable, the banner hidden while a cross-promotion panel is up,
/// and one cross-promotion request skipped after a games-service screen.
/// </summary>
public sealed partial class SDKManager : Singleton<SDKManager>, ILifeCycle, IDebugLog, IAD, IGameCenter, IAnalytics, IPush, IAR
{
    readonly List<SDKBase> m_SDKList = new();
    bool m_isInitialized;
    IDebugLog m_ProxyDebugLog;
    IAD m_ProxyAD;
    IGameCenter m_ProxyGameCenter;
    readonly List<IAnalytics> m_AnalyticList = new();
    // No push adapter exists on this platform; the slot stays empty.
    IPush m_ProxyPush = null;
    IAR m_ProxyAR;
    bool m_HasBanner;
    bool m_NeedShowAR = true;
    bool m_NeedShowBanner;

    static readonly AppStatic<Func<SDKBase>> recommendFactory = new();

    /// <summary>Another cross-promotion adapter for the last slot (a test's, another platform's); set before the manager starts.</summary>
    public static Func<SDKBase> RecommendAdapterFactory
    {
        get => recommendFactory.Value;
        set => recommendFactory.Value = value;
    }

    /// <summary>Every adapter in creation order.</summary>
    public IReadOnlyList<SDKBase> Adapters => m_SDKList;
    public IReadOnlyList<IAnalytics> AnalyticsAdapters => m_AnalyticList;
    public bool IsInitialized => m_isInitialized;

    public override string SingletonName() => "SDKManager";

    public override void OnSingletonInit() => OnInit();

    /// <summary>
    /// Creates the adapters once, in the fixed order (log capture first, so it sees everything after it), then
    /// starts each in that order; every adapter's mediator is registered before any adapter starts.
    /// </summary>
    public void OnInit()
    {
        if (m_isInitialized) return;
        m_isInitialized = true;

        var log = new DebugLogSDK();
        m_SDKList.Add(log);
        m_ProxyDebugLog = log;

        var ad = new IronSourceSDK();
        m_SDKList.Add(ad);
        m_ProxyAD = ad;

        var gameCenter = new AndroidGameCenter();
        m_SDKList.Add(gameCenter);
        m_ProxyGameCenter = gameCenter;

        if (!string.IsNullOrEmpty(Config.IDOrNull?.GetValue("AppsFlyerKey")))
        {
            var analytics = new AppsFlyerAnalyticsSDK();
            m_SDKList.Add(analytics);
            m_AnalyticList.Add(analytics);
        }

        // The cross-promotion adapter lives in its own unit, which fills this in; without it the slot stays empty.
        SDKBase recommend = RecommendAdapterFactory?.Invoke();
        if (recommend == null) CreateRecommendAdapter(ref recommend);
        if (recommend != null)
        {
            m_SDKList.Add(recommend);
            m_ProxyAR = recommend as IAR;
        }

        for (int i = 0; i < m_SDKList.Count; i++) m_SDKList[i].OnInit();
    }

    /// <summary>Creates the cross-promotion adapter (last in the order) when its unit is part of the build.</summary>
    partial void CreateRecommendAdapter(ref SDKBase adapter);

    public void OnPause()
    {
        for (int i = 0; i < m_SDKList.Count; i++) m_SDKList[i].OnPause();
    }

    public void OnResume()
    {
        for (int i = 0; i < m_SDKList.Count; i++) m_SDKList[i].OnResume();
    }

    public void OnDestroy()
    {
        for (int i = 0; i < m_SDKList.Count; i++) m_SDKList[i].OnDestroy();
    }

    public void OnUpdate()
    {
        for (int i = 0; i < m_SDKList.Count; i++) m_SDKList[i].OnUpdate();
    }

    // Log capture

    public string GetLogFileFullPath() => m_ProxyDebugLog?.GetLogFileFullPath();

    public string GetRunTimeLogText() => m_ProxyDebugLog?.GetRunTimeLogText() ?? string.Empty;

    // Ads

    static bool IsNetworkReachable() => TavikUtil.Instance.IsNetworkReachability();

    public void ShowBanner()
    {
        if (!IsNetworkReachable()) return;
        m_ProxyAD?.ShowBanner();
        m_HasBanner = true;
    }

    public void HideBanner()
    {
        m_ProxyAD?.HideBanner();
        m_HasBanner = false;
    }

    public bool HasBanner() => m_HasBanner;

    /// <summary>Passed on only while an interstitial is ready and the network is reachable; otherwise answered UNAVAILABLE at once.</summary>
    public void ShowInterstitial(Action<InterstitialResult> callback)
    {
        if (m_ProxyAD != null && m_ProxyAD.IsInterstitialAvailable() && IsNetworkReachable())
        {
            m_ProxyAD.ShowInterstitial(callback);
            return;
        }
        callback?.Invoke(InterstitialResult.UNAVAILABLE);
    }

    /// <summary>Passed on only while a video is available and the network is reachable; otherwise answered UNAVAILABLE at once.</summary>
    public void ShowRewardedVideo(Action<RewardedVideoResult> callback)
    {
        if (m_ProxyAD != null && m_ProxyAD.IsRewardedVideoAvailable() && IsNetworkReachable())
        {
            m_ProxyAD.ShowRewardedVideo(callback);
            return;
        }
        callback?.Invoke(RewardedVideoResult.UNAVAILABLE);
    }

    public bool IsDisplayingAD() => m_ProxyAD != null && m_ProxyAD.IsDisplayingAD();
    public bool IsBannerAvailable() => m_ProxyAD != null && m_ProxyAD.IsBannerAvailable();
    public bool IsRewardedVideoAvailable() => m_ProxyAD != null && m_ProxyAD.IsRewardedVideoAvailable();
    public bool IsInterstitialAvailable() => m_ProxyAD != null && m_ProxyAD.IsInterstitialAvailable();
    public void ValidateIntegration() => m_ProxyAD?.ValidateIntegration();

    // Games service

    public void Login(Action<bool, string> callback) =>
        m_ProxyGameCenter?.Login((success, info) => callback?.Invoke(success, info));

    public bool IsAuthenticated() => m_ProxyGameCenter != null && m_ProxyGameCenter.IsAuthenticated();

    // The player comes back from these screens through a focus change, whose cross-promotion request is skipped.
    public void ShowLeaderboard()
    {
        m_NeedShowAR = false;
        m_ProxyGameCenter?.ShowLeaderboard();
    }

    public void ShowAchievements()
    {
        m_NeedShowAR = false;
        m_ProxyGameCenter?.ShowAchievements();
    }

    public void FiveStars()
    {
        m_NeedShowAR = false;
        m_ProxyGameCenter?.FiveStars();
    }

    public void RecordRank(string key, int value, Action<bool> callback) => m_ProxyGameCenter?.RecordRank(key, value, callback);

    public void RecordAchievement(string key, double value, Action<bool> callback) => m_ProxyGameCenter?.RecordAchievement(key, value, callback);

    public void KeepPlayTime() => m_ProxyGameCenter?.KeepPlayTime();

    // Analytics: every adapter gets the same map.

    public void SendLaunchEvent()
    {
        for (int i = 0; i < m_AnalyticList.Count; i++) m_AnalyticList[i].SendLaunchEvent();
    }

    public void SendTerminateEvent()
    {
        for (int i = 0; i < m_AnalyticList.Count; i++) m_AnalyticList[i].SendTerminateEvent();
    }

    public void SendEvent(string eventName, Dictionary<string, string> param = null)
    {
        for (int i = 0; i < m_AnalyticList.Count; i++) m_AnalyticList[i].SendEvent(eventName, param);
    }

    // Push: no adapter on this platform.

    public void NotificationMessage(string message, DateTime newDate, bool isRepeatDay) =>
        m_ProxyPush?.NotificationMessage(message, newDate, isRepeatDay);

    // Cross-promotion

    /// <summary>Shows a cross-promotion panel unless the request is the one skipped after a games-service screen or an ad is up.</summary>
    public void ShowRecommend(Action<RecommendResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!m_NeedShowAR)
        {
            m_NeedShowAR = true;
            return;
        }
        if (IsDisplayingAD() || m_ProxyAR == null) return;
        m_ProxyAR.ShowRecommend(result =>
        {
            callback(result);
            if (result == RecommendResult.DISPLAY)
            {
                m_NeedShowBanner = m_HasBanner;
                HideBanner();
            }
            else if (result == RecommendResult.DISMISS && m_NeedShowBanner)
            {
                ShowBanner();
            }
        });
    }
}
