namespace tavik.sdk;

public interface ILifeCycle
{
    void OnInit();
    void OnPause();
    void OnResume();
    void OnDestroy();
    void OnUpdate();
}

public interface IDebugLog
{
    string GetLogFileFullPath();
    /// <summary>The recent error lines, each after "||".</summary>
    string GetRunTimeLogText();
}

public interface IAD
{
    void ShowBanner();
    void HideBanner();
    void ShowInterstitial(Action<InterstitialResult> callback);
    void ShowRewardedVideo(Action<RewardedVideoResult> callback);
    bool IsDisplayingAD();
    bool IsBannerAvailable();
    bool IsRewardedVideoAvailable();
    bool IsInterstitialAvailable();
    void ValidateIntegration();
}

public interface IGameCenter
{
    void Login(Action<bool, string> callback);
    bool IsAuthenticated();
    void ShowLeaderboard();
    void ShowAchievements();
    void RecordRank(string key, int value, Action<bool> callback);
    void RecordAchievement(string key, double value, Action<bool> callback);
    void FiveStars();
    /// <summary>A moment to write progress (level end, pause, quit): the play time counted so far is kept.</summary>
    void KeepPlayTime();
}

public interface IAnalytics
{
    void SendLaunchEvent();
    void SendTerminateEvent();
    void SendEvent(string eventName, Dictionary<string, string> param = null);
}

public interface IPush
{
    void NotificationMessage(string message, DateTime newDate, bool isRepeatDay);
}

public interface IAR
{
    void ShowRecommend(Action<RecommendResult> callback);
}

/// <summary>Callbacks for a native bridge; nothing implements or calls them on this platform.</summary>
public interface ISDKNotify
{
    void NotifyLogin(string _in_data);
    void NotifyLogout(string _in_data);
    void NotifyInitFinish(string _in_data);
    void NotifyExtraFunction(string _json_string);
}
