
/*
 * Turns show requests and client events into status changes and callback results. OnInit must run
 * first: it takes the client, subscribes to its events and starts the first interstitial load. The
 * interstitial and rewarded requests store their callback, then call the client, wait for a load
 * or report UNAVAILABLE; later client events move the status and pass on further results. Those
 * two units refuse to start while the other is Playing, and each has one callback slot, so a new
 * request replaces an earlier callback. OnUpdate must keep running for a rewarded video to reach
 * DISMISS.
 */
namespace tavik.sdk.Ads;

/// <summary>
/// The advertising adapter over the ad mediation client: one state machine per unit (banner, interstitial,
/// rewarded video), client events turned into result callbacks, three counters sent to analytics. The rewarded
/// close is deferred to the next frame, so a reward the client raises just after the close still comes first.
/// </summary>
public sealed class IronSourceSDK : SDKBase, IAD
{
    /// <summary>
    /// NotReady is zero, so the status fields start there without being set. The banner never
    /// reaches Playing, and the rewarded video never reaches Loading: no load is requested for it
    /// here, the client announces when one is available.
    /// </summary>
    public enum ADStatus
    {
        NotReady = 0,
        Loading = 1,
        Ready = 2,
        Playing = 3,
    }

    /// <summary>Named error codes of the client; no decision depends on them, they only reach the log.</summary>
    public static class ERROR_CODE
    {
        /// <summary>
        /// The numbers are not unique: 520 and 526 each appear under two names, so a code can only
        /// be read together with the event that carried it.
        /// </summary>
        public const int INTERSTITIAL_LOAD_FAIL_NO_INTERNET_CONNECTION = 520;
        public const int INTERSTITIAL_LOAD_FAIL_SERVER_RESPONSE_FAILED = 510;
        public const int INTERSTITIAL_LOAD_FAIL_ADAPTERS_LOADING_FAILURE = 526;
        public const int ALL_SHOW_FAIL_NO_ADS_TO_SHOW = 509;
        public const int ALL_SHOW_FAIL_NO_INTERNET_CONNECTION = 520;
        public const int ALL_SHOW_FAIL_PLACEMENT_HAS_REACHED_ITS_LIMIT_AS_DEFINED_PER_PACE = 524;
        public const int REWARDEDVIDEO_SHOW_FAIL_AD_UNIT_HAS_REACHED_ITS_DAILY_CAP_PER_SESSION = 526;
    }

    ADStatus m_BannerStatus;
    ADStatus m_InterstitialStatus;
    ADStatus m_RewardedVideoStatus;
    /// <summary>
    /// Whether a banner should appear once its load completes: ShowBanner sets it while NotReady or
    /// Loading, HideBanner clears it in every state.
    /// </summary>
    bool m_showBannerAfterLoaded;
    Action<InterstitialResult> m_InterstitialHandler;
    Action<RewardedVideoResult> m_RewardedVideoHandler;
    readonly Queue<Action> m_DelayCallQueue = new();
    /// <summary>
    /// Built once in the constructor, so queuing a close reuses this delegate instead of allocating
    /// a new one.
    /// </summary>
    readonly Action closeRewardedVideo;
    AdMediationClient client;

    public IronSourceSDK() => closeRewardedVideo = CloseRewardedVideo;

    public ADStatus BannerStatus => m_BannerStatus;
    public ADStatus InterstitialStatus => m_InterstitialStatus;
    public ADStatus RewardedVideoStatus => m_RewardedVideoStatus;
    public bool HasRewardedVideoHandler => m_RewardedVideoHandler != null;

    static void Log(string text) => App.Log.Info(text);

    public override void OnInit()
    {
        Log("SDK>>>>>初始化IronSource广告S");
        // Without a configuration the key is null, and it is still passed to the client.
        string appKey = Config.IDOrNull?.GetValue("IronSourceAppKey");
        client = SdkClients.Current.Ads;
        client.Init(appKey, new[] { AdUnit.BANNER });
        client.Init(appKey, new[] { AdUnit.REWARDED_VIDEO });
        client.Init(appKey, new[] { AdUnit.INTERSTITIAL });
        // Subscribing comes before LoadInterstitial, so a ready or failed event raised inside that
        // load is not missed.
        RegisterEvents();
        Log("SDK>>>>>IronSource广告初始化完成");
        LoadInterstitial();
    }

    /// <summary>
    /// Call once per client: the handlers are added with += and not removed here, so a second call
    /// would handle each event twice.
    /// </summary>
    void RegisterEvents()
    {
        client.BannerLoaded += BannerAdLoadedEvent;
        client.BannerLoadFailed += BannerAdLoadFailedEvent;
        client.BannerClicked += BannerAdClickedEvent;
        client.RewardedVideoOpened += RewardedVideoAdOpenedEvent;
        client.RewardedVideoClosed += RewardedVideoAdClosedEvent;
        client.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        client.RewardedVideoRewarded += RewardedVideoAdRewardedEvent;
        client.RewardedVideoShowFailed += RewardedVideoAdShowFailedEvent;
        client.InterstitialReady += InterstitialAdReadyEvent;
        client.InterstitialLoadFailed += InterstitialAdLoadFailedEvent;
        client.InterstitialShowSucceeded += InterstitialAdShowSucceededEvent;
        client.InterstitialShowFailed += InterstitialAdShowFailedEvent;
        client.InterstitialClicked += InterstitialAdClickedEvent;
        client.InterstitialClosed += InterstitialAdClosedEvent;
    }

    public override void OnPause()
    {
        Log("SDK>>>>>暂停播放广告");
        // The client is null until OnInit, so an earlier pause is only logged.
        client?.OnApplicationPause(true);
    }

    public override void OnResume()
    {
        Log("SDK>>>>>继续播放广告");
        client?.OnApplicationPause(false);
    }

    /// <summary>
    /// Empties the queue, including work added by a callback while it runs. For example, the client
    /// raises closed and then rewarded: the close waits here, REWARDED is reported at once, and
    /// DISMISS follows from this call. With DISMISS first, the handler would already be cleared and
    /// the reward would reach nobody.
    /// </summary>
    public override void OnUpdate()
    {
        while (m_DelayCallQueue.Count > 0) m_DelayCallQueue.Dequeue()();
    }

    // Banner

    public void ShowBanner()
    {
        Log("SDK>>>>>请求播放Banner广告");
        switch (m_BannerStatus)
        {
            case ADStatus.NotReady:
                m_showBannerAfterLoaded = true;
                LoadBanner();
                break;
            case ADStatus.Loading:
                m_showBannerAfterLoaded = true;
                break;
            case ADStatus.Ready:
                client.DisplayBanner();
                break;
        }
    }

    public void HideBanner()
    {
        Log("SDK>>>>>隐藏Banner广告");
        m_showBannerAfterLoaded = false;
        // While Loading, clearing the flag is enough, because BannerAdLoadedEvent then hides the
        // banner. The status stays Ready after a hide, so the next ShowBanner displays it without
        // another load.
        if (m_BannerStatus == ADStatus.Ready) client.HideBanner();
    }

    void LoadBanner()
    {
        Log("SDK>>>>>加载Banner广告");
        if (m_BannerStatus != ADStatus.NotReady) return;
        // Set before the client call, because BannerAdLoadedEvent accepts only Loading and would
        // ignore a load that completes inside the call.
        m_BannerStatus = ADStatus.Loading;
        client.LoadBanner();
    }

    // Interstitial

    public void ShowInterstitial(Action<InterstitialResult> callback)
    {
        Log("SDK>>>>>请求播放插屏广告");
        // Stored before the checks because Report reads the callback from this field; a null
        // callback is allowed and gets no result.
        m_InterstitialHandler = callback;
        if (m_RewardedVideoStatus == ADStatus.Playing)
        {
            Log("SDK>>>>>插屏广告播放失败:正在播放其他广告");
            Report(InterstitialResult.UNAVAILABLE);
            return;
        }
        // Loading or Playing: the callback waits for the DISMISS of the next interstitial that closes.
        switch (m_InterstitialStatus)
        {
            case ADStatus.Ready:
                Log("SDK>>>>>播放插屏广告");
                client.ShowInterstitial();
                break;
            case ADStatus.NotReady:
                Log("SDK>>>>>插屏广告播放失败:广告未准备好");
                // The load starts before the report, so a callback that asks again at once
                // normally finds Loading and waits. Still at NotReady, it would get UNAVAILABLE
                // again and could repeat that without end.
                LoadInterstitial();
                Report(InterstitialResult.UNAVAILABLE);
                break;
        }
    }

    void LoadInterstitial()
    {
        Log("SDK>>>>>加载插屏广告");
        // Callers need not check the status: a call while Loading, Ready or Playing does nothing.
        if (m_InterstitialStatus != ADStatus.NotReady) return;
        m_InterstitialStatus = ADStatus.Loading;
        client.LoadInterstitial();
    }

    // Rewarded video

    public void ShowRewardedVideo(Action<RewardedVideoResult> callback)
    {
        Log("SDK>>>>>请求播放激励广告");
        m_RewardedVideoHandler = callback;
        if (m_InterstitialStatus == ADStatus.Playing)
        {
            Log("SDK>>>>>激励广告播放失败:正在播放其他广告");
            Report(RewardedVideoResult.UNAVAILABLE);
        }
        else if (m_RewardedVideoStatus == ADStatus.Ready)
        {
            // Playing from the opened event on.
            Log("SDK>>>>>播放激励广告");
            client.ShowRewardedVideo();
        }
        else
        {
            // Unlike ShowInterstitial, this starts no load; the status changes only through client
            // events.
            Log("SDK>>>>>激励广告播放失败:广告未准备好");
            Report(RewardedVideoResult.UNAVAILABLE);
        }
    }

    public bool IsDisplayingAD() => m_InterstitialStatus == ADStatus.Playing || m_RewardedVideoStatus == ADStatus.Playing;
    public bool IsBannerAvailable() => m_BannerStatus == ADStatus.Ready;
    public bool IsInterstitialAvailable() => m_InterstitialStatus == ADStatus.Ready;
    public bool IsRewardedVideoAvailable() => m_RewardedVideoStatus == ADStatus.Ready;

    public void ValidateIntegration()
    {
        Log("SDK:IronSourceSDK >>>> ValidateIntegration");
        client?.ValidateIntegration();
    }

    // Results: a final result clears the handler before it runs, so a callback that asks again is not cleared.

    void Report(InterstitialResult result)
    {
        var handler = m_InterstitialHandler;
        if (result is InterstitialResult.UNAVAILABLE or InterstitialResult.DISMISS) m_InterstitialHandler = null;
        handler?.Invoke(result);
    }

    void Report(RewardedVideoResult result)
    {
        var handler = m_RewardedVideoHandler;
        // DISPLAY and REWARDED keep the handler because more results follow: one callback can
        // receive DISPLAY, REWARDED and DISMISS in turn.
        if (result is RewardedVideoResult.UNAVAILABLE or RewardedVideoResult.DISMISS) m_RewardedVideoHandler = null;
        handler?.Invoke(result);
    }

    // Client events

    void BannerAdLoadedEvent()
    {
        Log("SDK>>>>>Banner广告加载完毕");
        // A loaded event that arrives when the banner is already Ready is ignored, so it neither
        // shows a hidden banner nor hides a visible one.
        if (m_BannerStatus != ADStatus.Loading) return;
        m_BannerStatus = ADStatus.Ready;
        if (m_showBannerAfterLoaded) client.DisplayBanner();
        else client.HideBanner();
    }

    void BannerAdLoadFailedEvent(AdError error)
    {
        Log("SDK>>>>>Banner广告加载失败:" + error);
        // Nothing retries by itself; the next ShowBanner finds NotReady and loads again.
        m_BannerStatus = ADStatus.NotReady;
    }

    void BannerAdClickedEvent()
    {
        Log("SDK>>>>>点击Banner广告");
        // This counter counts clicks, while RWDNum and INTNum count ads that were shown.
        SDKManager.Instance.SendEvent("BannerNum");
    }

    void RewardedVideoAdOpenedEvent()
    {
        Log("SDK>>>>>显示激励广告");
        SDKManager.Instance.SendEvent("RWDNum");
        // Set before the report, so a callback that handles DISPLAY finds IsDisplayingAD true.
        m_RewardedVideoStatus = ADStatus.Playing;
        Report(RewardedVideoResult.DISPLAY);
    }

    void RewardedVideoAdClosedEvent()
    {
        Log("SDK>>>>>关闭激励广告");
        m_DelayCallQueue.Enqueue(closeRewardedVideo);
    }

    void CloseRewardedVideo()
    {
        // The client is asked at this later moment whether another video is available. The status
        // is set before DISMISS, so the callback can request the next video straight away.
        m_RewardedVideoStatus = client.IsRewardedVideoAvailable() ? ADStatus.Ready : ADStatus.NotReady;
        Report(RewardedVideoResult.DISMISS);
    }

    void RewardedVideoAvailabilityChangedEvent(bool available)
    {
        Log("SDK>>>>>切换激励广告:" + (available ? "True" : "False"));
        // With no load call for this unit, this event is what first makes a rewarded video Ready.
        m_RewardedVideoStatus = available ? ADStatus.Ready : ADStatus.NotReady;
    }

    void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        Log("SDK>>>>>发放激励广告奖励:" + placement);
        Report(RewardedVideoResult.REWARDED);
    }

    void RewardedVideoAdShowFailedEvent(AdError error)
    {
        Log("SDK>>>>>激励广告显示失败:" + error);
        // A failed show does not tell whether a video is still available, so the client is asked
        // before UNAVAILABLE ends the request.
        m_RewardedVideoStatus = client.IsRewardedVideoAvailable() ? ADStatus.Ready : ADStatus.NotReady;
        Report(RewardedVideoResult.UNAVAILABLE);
    }

    void InterstitialAdReadyEvent()
    {
        Log("SDK>>>>>插屏广告加载完毕");
        m_InterstitialStatus = ADStatus.Ready;
    }

    void InterstitialAdLoadFailedEvent(AdError error)
    {
        Log("SDK>>>>>插屏广告加载失败:" + error);
        // The next ShowInterstitial reports UNAVAILABLE and starts a new load.
        m_InterstitialStatus = ADStatus.NotReady;
    }

    void InterstitialAdShowSucceededEvent()
    {
        Log("SDK>>>>>显示插屏广告");
        SDKManager.Instance.SendEvent("INTNum");
        m_InterstitialStatus = ADStatus.Playing;
        Report(InterstitialResult.DISPLAY);
    }

    void InterstitialAdShowFailedEvent(AdError error)
    {
        Log("SDK>>>>>插屏广告显示失败:" + error);
        // No load starts here, unlike after a close; if this gives NotReady, the next
        // ShowInterstitial begins one.
        m_InterstitialStatus = client.IsInterstitialReady() ? ADStatus.Ready : ADStatus.NotReady;
        Report(InterstitialResult.UNAVAILABLE);
    }

    void InterstitialAdClickedEvent() => Log("SDK>>>>>点击插屏广告");

    void InterstitialAdClosedEvent()
    {
        Log("SDK>>>>>关闭插屏广告");
        m_InterstitialStatus = client.IsInterstitialReady() ? ADStatus.Ready : ADStatus.NotReady;
        // Report is not used because the load must come between clearing the handler and calling
        // it. If the client has no further ad, the status goes from Playing to NotReady and then
        // Loading, so a callback that asks again waits for the new ad instead of getting
        // UNAVAILABLE. Its new handler is kept because the slot was cleared beforehand.
        var handler = m_InterstitialHandler;
        m_InterstitialHandler = null;
        LoadInterstitial();
        handler?.Invoke(InterstitialResult.DISMISS);
    }
}
