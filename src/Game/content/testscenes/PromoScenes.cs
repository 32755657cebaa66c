/*
 * Fills two test pages, one that asks the SDK manager for a promotion panel and reports each
 * result, and one that only places the feedback form.
 */
using System.Numerics;
using tavik.sdk.Recommend;
using tavik.sdk;
using TowerRun.Game;

namespace tavik.test;

/// <summary>Test scenes of cross-promotion and feedback mail.</summary>
public static class PromoScenes
{
    /// <summary>Asks for a panel through the SDK manager, as a focus gain does, and tells what came back.</summary>
    public static void Promotion(Page page)
    {
        // Read for the effect of its getter alone, ahead of the SDK manager; the value is dropped.
        _ = AdManager.instance;
        var sdk = SDKManager.Instance;
        page.Button("Show panel", () =>
        {
            // New for each press and extended by each callback, so the text shows the results in
            // order. If still empty after the call, no callback has run yet.
            var steps = new List<string>();
            sdk.ShowRecommend(r => { steps.Add(r.ToString()); page.Say("Panel: " + string.Join(" > ", steps)); });
            if (steps.Count == 0) page.Say("Asked (the first request of an install, or one after a tap, shows nothing)");
        });
        string server = GameSettings.Current.PromoServer;
        var recommend = AppRecommend.Instance;
        page.Say(server == null ? "No promotion server: start tools/PromoServer and use --promo-server URL" : "Server " + server);
        page.Details.Value = recommend == null ? "" : "Apps cached: " + recommend.fileNames.Count + (recommend.isLoaded ? " (loaded)" : " (loading or failed: see the log)")
            + "\nA panel also opens when the window gets the focus back.";
    }

    public static void Feedback(Page page) => FeedbackForm.Build(page.Canvas, new Vector2(0f, -200f));
}
