namespace TowerRun.Game.Tests.Support;

/// <summary>How the next rewarded video ends.</summary>
public enum VideoOutcome { Rewarded, Closed, Unavailable }

/// <summary>
/// An advertising policy whose video outcome the test chooses: the callbacks come in the policy's order
/// (display, then reward or no reward; failed alone). Interstitials are recorded and dismissed at once.
/// </summary>
public sealed class ScriptedAds : IScreenAds
{
    public VideoOutcome Next { get; set; } = VideoOutcome.Rewarded;
    public List<string> Events { get; } = new();
    public int Videos { get; private set; }
    public int Interstitials { get; private set; }

    public static ScriptedAds Install(VideoOutcome outcome = VideoOutcome.Rewarded)
    {
        var ads = new ScriptedAds { Next = outcome };
        ScreenAds.Override = ads;
        return ads;
    }

    public void ShowRewardedVideo(Action rewardCb, Action disPlayCb, Action failedCb, Action noRewardCb)
    {
        Videos++;
        switch (Next)
        {
            case VideoOutcome.Unavailable: failedCb?.Invoke(); break;
            case VideoOutcome.Rewarded: disPlayCb?.Invoke(); rewardCb(); break;
            default: disPlayCb?.Invoke(); noRewardCb?.Invoke(); break;
        }
    }

    public void ShowInterstitial(Action disMissCb, Action disPlayCb)
    {
        Interstitials++;
        disMissCb?.Invoke();
    }

    public void SendAnalyticsString(string name) => Events.Add(name);

    public bool VideoReady => Next != VideoOutcome.Unavailable;
}
