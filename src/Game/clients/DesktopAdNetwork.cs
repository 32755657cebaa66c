/*
 * Simulates an ad service in the desktop window, with no network behind it. Load and show calls
 * queue callbacks through After, and Tick, registered once with the client overlay, advances a
 * private clock and raises them when they fall due. Ready flags set by the loads gate the shows.
 * Interstitials and rewarded videos share one screen slot, the same counters and one close button,
 * so only one can be up at a time; Tick drives its countdown and CloseScreen ends it. Rewarded
 * videos load again by themselves after closing, while an interstitial needs a new
 * LoadInterstitial before each show.
 */
using System.Globalization;
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Clients;

/// <summary>
/// The desktop ad network: units load after a short delay; the banner is a strip at the bottom of the window; an
/// interstitial covers the window and can be closed after 2 s; a rewarded video counts down 5 s and pays only when
/// watched to the end, and can be closed early without the reward. <see cref="AdNetworkMode"/> makes loads find
/// no ad (<c>nofill</c>) or shows fail (<c>fail</c>). Events are raised on the main thread, one frame after the call
/// that causes them at the earliest, and all timing runs on unscaled frame time.
/// </summary>
public sealed class DesktopAdNetwork : AdMediationClient
{
    public const float LoadDelay = 1f;
    public const float InterstitialCloseDelay = 2f;
    public const float RewardedVideoLength = 5f;
    public const float BannerHeight = 150f;
    public const string PlacementName = "DefaultRewardedVideo";

    readonly App app;
    readonly AdNetworkMode mode;
    /// <summary>
    /// At is a moment on the clock field, not a delay, so a pause pushes all waiting callbacks back
    /// by its length.
    /// </summary>
    readonly List<(float At, Action Raise)> timers = new();
    /// <summary>
    /// Callbacks taken out of timers for the current Tick. They run from here so that one calling
    /// After cannot alter timers while it is being scanned.
    /// </summary>
    readonly List<Action> due = new();
    readonly HashSet<AdUnit> units = new();
    /// <summary>
    /// Seconds of unpaused ticks since ticking began; it stands still while paused is set.
    /// </summary>
    float clock;
    bool paused;
    bool bannerLoaded, interstitialReady, rewardedAvailable;
    bool bannerWanted;
    RectTransform banner;
    RectTransform screen;
    Text countdown;
    float shownFor;
    /// <summary>
    /// The number last written to the countdown, with -1 for the finished text. int.MinValue
    /// matches neither, so the first SetCountdown after opening always writes.
    /// </summary>
    int shownSeconds = int.MinValue;
    bool showingRewarded, rewardPaid;
    Button closeButton;
    bool ticking;

    public DesktopAdNetwork(App app, AdNetworkMode mode)
    {
        this.app = app;
        this.mode = mode;
    }

    /// <summary>The full-screen ad on show, or null.</summary>
    public SceneObject Screen => screen?.SceneObject;
    public SceneObject Banner => banner?.SceneObject;
    public bool IsBannerShown => banner != null && banner.SceneObject.ActiveSelf;

    /// <summary>
    /// Both errors carry the same code, so only the message tells a missing ad from a failed show.
    /// </summary>
    static readonly AdError NoFill = new(509, "No Fill: no ads to show");
    static readonly AdError ShowFailure = new(509, "Show Fail: the ad could not be played");

    void EnsureTicking()
    {
        // A second registration would add dt to the clock twice a frame and halve each delay.
        if (ticking) return;
        ticking = true;
        ClientOverlay.Current.AddTick(Tick);
    }

    /// <summary>
    /// Queues a callback for the first Tick at which the clock has reached now plus the given
    /// seconds. Zero seconds still waits for a Tick, so the caller returns before its event is
    /// raised.
    /// </summary>
    void After(float seconds, Action raise)
    {
        EnsureTicking();
        timers.Add((clock + seconds, raise));
    }

    void Tick(float dt)
    {
        // A pause freezes the load delays and the ad countdown together, so time spent away does
        // not count towards a reward.
        if (paused) return;
        clock += dt;
        for (int i = 0; i < timers.Count; i++)
        {
            if (timers[i].At > clock) continue;
            due.Add(timers[i].Raise);
            // Stepping i back after the removal keeps the next entry from being skipped. Entries
            // due in the same Tick run in the order they were queued, not by their due times.
            timers.RemoveAt(i--);
        }
        // Queued events go out before the screen is advanced. A callback may open or close the
        // screen, so the null check comes after this loop.
        for (int i = 0; i < due.Count; i++) due[i]();
        due.Clear();
        if (screen != null) TickScreen(dt);
    }

    public override void Init(string appKey, AdUnit[] adUnits)
    {
        EnsureTicking();
        foreach (var unit in adUnits)
        {
            // A unit named again, in this call or a later one, is skipped, so it does not start a
            // second rewarded load.
            if (!units.Add(unit)) continue;
            if (unit == AdUnit.REWARDED_VIDEO) After(LoadDelay, LoadRewardedVideo);
        }
    }

    // The network loads rewarded videos by itself and says when one is on hand.
    void LoadRewardedVideo()
    {
        // Fail mode still reports a video as available; the failure comes only when it is shown.
        bool available = mode != AdNetworkMode.NoFill;
        rewardedAvailable = available;
        RaiseRewardedVideoAvailabilityChanged(available);
    }

    public override void LoadBanner() => After(LoadDelay, () =>
    {
        if (mode == AdNetworkMode.NoFill)
        {
            RaiseBannerLoadFailed(NoFill);
            return;
        }
        bannerLoaded = true;
        RaiseBannerLoaded();
    });

    public override void DisplayBanner()
    {
        // A request before the load has finished is dropped, not remembered, so callers display
        // after the loaded event. The flag stays set, so one load serves any number of hides and
        // displays.
        if (!bannerLoaded) return;
        bannerWanted = true;
        BuildBanner();
        banner.SceneObject.SetActive(true);
    }

    public override void HideBanner()
    {
        bannerWanted = false;
        banner?.SceneObject.SetActive(false);
    }

    void BuildBanner()
    {
        // The strip is built once and then only switched on and off; it is built anew if its scene
        // object has been destroyed.
        if (banner != null && banner.SceneObject.IsAlive()) return;
        var root = ClientOverlay.Current.Root;
        banner = Ui.Create("AdBanner", root);
        banner.AnchorMin = Vector2.Zero;
        // Anchors from x 0 to 1 with a zero width in SizeDelta stretch the strip across the root,
        // and the bottom pivot makes BannerHeight grow upwards.
        banner.AnchorMax = new Vector2(1f, 0f);
        banner.Pivot = new Vector2(0.5f, 0f);
        banner.SizeDelta = new Vector2(0f, BannerHeight);
        banner.AnchoredPosition = Vector2.Zero;
        banner.AddImage(null, Color.Hex("#FFD166"));
        banner.SceneObject.AddComponent<Button>().OnClick.AddListener(RaiseBannerClicked);
        var text = ClientOverlay.Label(banner, "Text", "AD  ·  TowerRun Deluxe: stack higher!", new Vector2(0.5f), Vector2.Zero, new Vector2(1000f, BannerHeight), 44, ClientOverlay.Ink);
        text.Bold = true;
        banner.SceneObject.SetActive(bannerWanted);
    }

    public override void LoadInterstitial() => After(LoadDelay, () =>
    {
        if (mode == AdNetworkMode.NoFill)
        {
            RaiseInterstitialLoadFailed(NoFill);
            return;
        }
        interstitialReady = true;
        RaiseInterstitialReady();
    });

    public override bool IsInterstitialReady() => interstitialReady;

    public override void ShowInterstitial()
    {
        // A refused show leaves the ready flag as it was, so an interstitial asked for while
        // another ad is up can be shown later without a new load.
        if (screen != null || !interstitialReady || mode == AdNetworkMode.Fail)
        {
            After(0f, () => RaiseInterstitialShowFailed(ShowFailure));
            return;
        }
        // Showing uses up the loaded ad.
        interstitialReady = false;
        OpenScreen(rewarded: false);
        After(0f, () =>
        {
            RaiseInterstitialOpened();
            RaiseInterstitialShowSucceeded();
        });
    }

    public override bool IsRewardedVideoAvailable() => rewardedAvailable;

    public override void ShowRewardedVideo()
    {
        if (screen != null || !rewardedAvailable || mode == AdNetworkMode.Fail)
        {
            After(0f, () => RaiseRewardedVideoShowFailed(ShowFailure));
            return;
        }
        // Stays false until the reload that CloseScreen queues has run.
        rewardedAvailable = false;
        OpenScreen(rewarded: true);
        After(0f, () =>
        {
            RaiseRewardedVideoOpened();
            RaiseRewardedVideoStarted();
        });
    }

    public override void OnApplicationPause(bool isPaused) => paused = isPaused;

    public override void ValidateIntegration() =>
        app.Log.Info("AdNetwork: integration checked, units " + string.Join(", ", units) + ", mode " + mode.ToString().ToLowerInvariant());

    // The full-screen ad

    void OpenScreen(bool rewarded)
    {
        showingRewarded = rewarded;
        rewardPaid = false;
        shownFor = 0f;
        // Forces the first countdown text, even if the previous ad ended on the same number.
        shownSeconds = int.MinValue;
        var overlay = ClientOverlay.Current;
        // The back key closes it once its close button shows, as a click would.
        screen = overlay.OpenScreen(rewarded ? "AdRewardedVideo" : "AdInterstitial", () => closeButton.Submit());
        var panel = ClientOverlay.Panel(screen, new Vector2(900f, 1300f), rewarded ? Color.Hex("#2EC4B6") : Color.Hex("#9B5DE5"));
        ClientOverlay.Label(panel, "Kind", rewarded ? "Rewarded video" : "Advertisement", new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(800f, 100f), 60, Color.White).Bold = true;
        ClientOverlay.Label(panel, "Body", rewarded ? "Watch to the end for your reward\n(skipping pays nothing)" : "TowerRun Deluxe\nStack higher than ever!", new Vector2(0.5f), new Vector2(0f, 80f), new Vector2(800f, 300f), 52, Color.White);
        countdown = ClientOverlay.Label(panel, "Countdown", string.Empty, new Vector2(0.5f), new Vector2(0f, -200f), new Vector2(800f, 160f), 96, Color.White);
        countdown.Bold = true;
        closeButton = ClientOverlay.AddButton(panel, "AdClose", "Close", new Vector2(0.5f, 0f), new Vector2(0f, 140f), ClientOverlay.Ink, CloseScreen);
        closeButton.IsPrimary = true;
        // A rewarded video can be skipped from its first frame; an interstitial's button stays
        // hidden until TickScreen shows it.
        closeButton.SceneObject.SetActive(rewarded);
        UpdateScreenTexts();
    }

    void TickScreen(float dt)
    {
        shownFor += dt;
        // rewardPaid lets the reward out once per showing, although the screen goes on ticking
        // until it is closed. Ended is raised before Rewarded.
        if (showingRewarded && !rewardPaid && shownFor >= RewardedVideoLength)
        {
            rewardPaid = true;
            RaiseRewardedVideoEnded();
            RaiseRewardedVideoRewarded(new AdPlacement(PlacementName, "Reward", 1));
        }
        if (!showingRewarded && !closeButton.SceneObject.ActiveSelf && shownFor >= InterstitialCloseDelay)
            closeButton.SceneObject.SetActive(true);
        UpdateScreenTexts();
    }

    void UpdateScreenTexts()
    {
        if (showingRewarded)
        {
            float left = MathF.Max(0f, RewardedVideoLength - shownFor);
            // Rounding up shows 5 at the start and 1 after 4.2 s, when 0.8 s are left; once the
            // reward is paid, -1 selects the finished text.
            SetCountdown(rewardPaid ? -1 : (int)MathF.Ceiling(left), "Reward earned!");
            SetCloseLabel(rewardPaid ? "Close" : "Skip");
        }
        else
        {
            float left = MathF.Max(0f, InterstitialCloseDelay - shownFor);
            // After 1.3 s this shows 1; from 2 s on, left is 0 and the countdown goes blank as the
            // close button appears.
            SetCountdown(left > 0f ? (int)MathF.Ceiling(left) : -1, string.Empty);
        }
    }

    // The text changes once a second, not every frame.
    void SetCountdown(int seconds, string whenDone)
    {
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        countdown.Value = seconds >= 0 ? seconds.ToString(CultureInfo.InvariantCulture) : whenDone;
    }

    void SetCloseLabel(string label)
    {
        var text = closeButton.GetComponentInChildren<Text>();
        if (text.Value != label) text.Value = label;
    }

    /// <summary>The player closed the full-screen ad; a rewarded video closed early pays nothing.</summary>
    public void CloseScreen()
    {
        // A repeated close does nothing, so the closed event is raised once per showing.
        if (screen == null) return;
        SceneObject.Destroy(screen.SceneObject);
        // Cleared before the event, so a handler that shows another ad does not find the slot
        // taken.
        screen = null;
        if (showingRewarded)
        {
            RaiseRewardedVideoClosed();
            // The next video loads whether this one was watched or skipped, and is reported
            // LoadDelay seconds after closing.
            After(LoadDelay, LoadRewardedVideo);
        }
        else
        {
            RaiseInterstitialClosed();
        }
    }
}
