namespace tavik.sdk;

/// <summary>What became of one rewarded-video request. <see cref="UNAVAILABLE"/> and <see cref="DISMISS"/> are final.</summary>
public enum RewardedVideoResult
{
    UNAVAILABLE = 0,
    DISPLAY = 1,
    REWARDED = 2,
    DISMISS = 3,
}

/// <summary>What became of one interstitial request. <see cref="UNAVAILABLE"/> and <see cref="DISMISS"/> are final.</summary>
public enum InterstitialResult
{
    UNAVAILABLE = 0,
    DISPLAY = 1,
    DISMISS = 2,
}

/// <summary>What became of one cross-promotion request.</summary>
public enum RecommendResult
{
    NONE = 0,
    DISPLAY = 1,
    CLICK = 2,
    DISMISS = 3,
}

/// <summary>Notification names of the games service; declared for the sign-in, sent by nothing yet.</summary>
public static class MSG_GAMECENTER
{
    public const string GAMECENTER_LOGIN_SUCCESS = "GAMECENTER_LOGIN_SUCCESS";
}
