/*
 * Builds the contents of three test pages that drive the ad calls, the games service and the
 * captured log by hand. TestScenes registers each builder and hands it a fresh Page; the builder
 * adds buttons, which fill the grid in call order, and sets a first answer line. The rest happens
 * later, in button handlers and SDK callbacks, which report through Page.Say, where each message
 * replaces the last.
 */
using System.Globalization;
using tavik.sdk;
using TowerRun.Engine.Core;
using TowerRun.Game.Clients;

namespace tavik.test;

/// <summary>The SDK layer's test scenes: ads of each kind and result, the games service, the log capture.</summary>
public static class SdkScenes
{
    public static void Ads(Page page)
    {
        var policy = AdManager.instance;
        var sdk = SDKManager.Instance;
        page.Button("Banner", () => { sdk.ShowBanner(); page.Say("Banner asked for"); });
        page.Button("Hide banner", () => { sdk.HideBanner(); page.Say("Banner hidden"); });
        page.Button("Interstitial", () =>
        {
            // A new list per press, shared by both callbacks, so each trail starts empty.
            var steps = new List<string>();
            policy.ShowInterstitial(() => page.Say("Interstitial: " + Steps(steps, "dismiss")), () => page.Say("Interstitial: " + Steps(steps, "display")));
        });
        page.Button("Rewarded", () =>
        {
            var steps = new List<string>();
            void Step(string s) => page.Say("Rewarded: " + Steps(steps, s));
            // The four callbacks have the same type, so swapping two still compiles and only
            // mislabels the trail.
            policy.ShowRewardedVideo(() => Step("reward"), () => Step("display"), () => Step("failed"), () => Step("no reward"));
        });
        page.Button("Simulator", () =>
        {
            var steps = new List<string>();
            // Goes straight to a new simulator instead of through AdManager as the Rewarded button
            // does.
            new ADSimulatorSDK().ShowRewardedVideo(r => page.Say("Simulator: " + Steps(steps, r.ToString())));
        });
        page.Say("Ads answer --ads " + SdkClients.Current.AdMode.ToString().ToLowerInvariant());
        page.Details.Value = "Watch a video to the end for the reward, or skip it.\nInterstitials come 15 s after the last ad closed.\nStart with --ads nofill or --ads fail for the other paths.";
    }

    /// <summary>
    /// Adds to the caller's list and returns the whole trail, because Say overwrites the line:
    /// "display", then "reward", reads "display &gt; reward".
    /// </summary>
    static string Steps(List<string> steps, string step)
    {
        steps.Add(step);
        return string.Join(" > ", steps);
    }

    public static void Games(Page page)
    {
        _ = AdManager.instance;
        var sdk = SDKManager.Instance;
        page.Button("Sign in", () => sdk.Login((ok, info) => page.Say("Signed in: " + ok + " (" + info + ")")));
        page.Button("Post score", () =>
        {
            // The upper bound is exclusive, so scores run from 1 to 999.
            int score = App.Current.Random.Next(1, 1000);
            string board = Config.IDOrNull?.GetValue(string.Empty);
            // Only a hint: the score is still handed to RecordRank, and a message from its
            // callback replaces this one.
            if (!sdk.IsAuthenticated()) page.Say("Sign in first: a score posted signed out is dropped");
            sdk.RecordRank(board, score, ok => page.Say("Posted " + score.ToString(CultureInfo.InvariantCulture) + " to " + board + ": " + ok));
        });
        page.Button("Leaderboard", sdk.ShowLeaderboard);
        page.Button("Achievement", () => sdk.RecordAchievement("test_achievement", 50d, ok => page.Say("Achievement progress kept: " + ok)));
        page.Button("Achievements", sdk.ShowAchievements);
        page.Button("Rate", sdk.FiveStars);
        page.Say(sdk.IsAuthenticated() ? "Signed in" : "Signing in...");
    }

    public static void Log(Page page)
    {
        _ = AdManager.instance;
        var sdk = SDKManager.Instance;
        // Both log buttons share this counter: an error, then a warning, gives "Test error 1" and
        // "Test warning 2".
        int n = 0;
        page.Button("Log error", () => App.Current.Log.Error("Test error " + (++n).ToString(CultureInfo.InvariantCulture)));
        page.Button("Log warning", () => App.Current.Log.Warning("Test warning " + (++n).ToString(CultureInfo.InvariantCulture)));
        page.Button("Recent errors", () =>
        {
            string text = sdk.GetRunTimeLogText();
            int lines = DebugLogSDK.mLines.Count;
            page.Say("Recent lines: " + lines.ToString(CultureInfo.InvariantCulture) + " of at most " + DebugLogSDK.MaxLines.ToString(CultureInfo.InvariantCulture));
            // Each "||" becomes a line break and leading breaks are dropped, so "||a||b" shows as
            // two lines.
            page.Details.Value = text.Length == 0 ? "(none)" : FirstLines(text.Replace("||", "\n").TrimStart('\n'), 14);
        });
        page.Say("Log file: " + sdk.GetLogFileFullPath());
    }

    /// <summary>
    /// Text within the limit comes back unchanged; 20 lines with a count of 14 give 14 lines plus
    /// "...".
    /// </summary>
    static string FirstLines(string text, int count)
    {
        var lines = text.Split('\n');
        return lines.Length <= count ? text : string.Join('\n', lines, 0, count) + "\n...";
    }
}
