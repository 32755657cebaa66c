using System.Globalization;
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Localisation;
using TowerRun.Engine.UI;
using TowerRun.Game.Content;
using TowerRun.Game.Content.Props;
using tavik;

namespace TowerRun.Game.Screens;

/// <summary>
/// The screen over a freshly loaded level: before the run the home controls (gold, the level stripe, the two
/// upgrades, settings, shop; skip and reset with developer controls), from the first touch the in-run display (gold and the run progress
/// bar). Its <see cref="gold"/> is the working gold total while the level scene is loaded.
/// </summary>
public sealed class GameView : Component, IAfterFrameHook
{
    /// <summary>Holder of the progress displays: child 0 the level stripe (home), child 1 the run progress bar.</summary>
    public RectTransform bar;
    /// <summary>Bottom group of home controls; while it shows, the first touch starts the run.</summary>
    public SceneObject bottom;
    /// <summary>The focus of the home screen's buttons (upgrades, settings, shop), which up and down move before a run.</summary>
    public UiLayer keys;
    public Text goldTxt;

    /// <summary>The working gold total (it belongs to the game state).</summary>
    public int gold
    {
        get => WorkingGold.Current.Total;
        set => WorkingGold.Current.Total = value;
    }
    public SceneObject cubeUp;
    public Sprite[] cubeNum = new Sprite[5];
    public Image cubeTxt;
    public SceneObject offLine;
    public Sprite[] offNum = new Sprite[5];
    public Image offTxt;
    public SceneObject skin;
    public SceneObject set;
    /// <summary>Stripe node looks: 0 current level, 1 passed, 2 ahead.</summary>
    public Sprite[] barSprite = new Sprite[3];
    /// <summary>End icon of the run progress bar: 0 an ordinary level, 1 every fifth level.</summary>
    public Sprite[] gamebarSprite = new Sprite[2];
    public float distance;
    public Vector3 startPos, endpos;
    public Transform playerTrans;
    public Image gameBar;
    /// <summary>The level stripe of the home screen: its filled line and its nodes in order.</summary>
    public SceneObject stripe;
    public Image stripeLine;
    public StripeNode[] stripeNodes = Array.Empty<StripeNode>();
    /// <summary>The run progress bar (its fill is <see cref="gameBar"/>), its end icon, moving marker and level number.</summary>
    public SceneObject runBar;
    public Image runEndIcon;
    public RectTransform runMarker;
    public Text runLevel;
    /// <summary>The parts of the two upgrade cards that change with the upgrade's level.</summary>
    public UpgradeCard cubeCard, offCard;
    public int totalLevel;

    /// <summary>Upgrade prices by the current level of the upgrade bought.</summary>
    public static readonly int[] upNeedGold = { 300, 1000, 3000, 5000, 7500 };

    public static readonly Color NodeAhead = new(0.67f, 0.67f, 0.67f);
    public static readonly Color NodeCurrent = new(0.07f, 0.69f, 0.69f);
    public static readonly Color NodePassed = new(0.9f, 0.52f, 0.106f);

    /// <summary>Run progress above which the finish ring lights up, in per cent.</summary>
    const float RingAt = 85f;
    /// <summary>Travel of the progress bar's marker at full progress, in the bar's own units.</summary>
    public const float MarkerTravel = 337f;

    // Once the run has started, showing the screen again (after a result screen hands back) keeps the in-run
    // display and the working gold: reloading the gold then would drop the coins of the run.
    bool runStarted;
    SceneObject ringGlow;

    /// <summary>The home screen of the open level scene, or null.</summary>
    public static GameView Current
    {
        get
        {
            var gm = GameManager.instance;
            return gm.IsAlive() && gm.gameView.IsAlive() ? gm.gameView.GetComponent<GameView>() : null;
        }
    }

    // The runner, the finish and the ring's glow are looked up once the whole scene is built and before its first frame: the
    // screen itself is shown early, as soon as the store holds the saved progress.
    protected override void OnStarted()
    {
        var player = App.Scenes.FindWithTag(Tags.Player);
        playerTrans = player?.Transform.Parent ?? player?.Transform;
        if (playerTrans != null) startPos = playerTrans.Position;
        var ending = App.Scenes.FindWithTag(Tags.Ending);
        if (ending != null) endpos = ending.Transform.Position;
        distance = ending != null && playerTrans != null ? (endpos - startPos).Length() : 0f;
        ringGlow = App.Scenes.FindWithTag(Tags.yuanhuan)?.Transform.Find(PieceProps.RingGlow)?.SceneObject;
    }

    protected override void OnEnabled()
    {
        if (runStarted) ShowGold();
        else InitState();
    }

    /// <summary>Puts the screen into its home state and reads gold and levels from the store.</summary>
    public void InitState()
    {
        cubeUp?.SetActive(true);
        offLine?.SetActive(true);
        skin?.SetActive(true);
        set?.SetActive(true);
        bottom?.SetActive(true);
        stripe?.SetActive(true);
        runBar?.SetActive(false);
        WorkingGold.Current.Load(App);
        ShowGold();
        UpdateStartBar();
    }

    /// <summary>Redraws the level stripe: the group of five levels that holds the stored "TotalIndex".</summary>
    public void UpdateStartBar()
    {
        int t = App.Preferences.GetInt(PrefKeys.TotalIndex, 1);
        totalLevel = t;
        if (stripe == null) return;
        int nodes = stripeNodes.Length;
        int k = t % 5;
        for (int i = 0; i < nodes; i++) PaintNode(stripeNodes[i], 2, NodeAhead, false);
        if (stripeLine != null) stripeLine.FillAmount = k == 0 ? 1f : (k - 1) * 0.25f;
        for (int i = 0; i < nodes; i++)
        {
            var node = stripeNodes[i];
            if (k != 0)
            {
                SetNumber(node, t / 5 * 5 + i + 1);
                if (i == k - 1) PaintNode(node, 0, NodeCurrent, true);
                else if (i < k - 1) PaintNode(node, 1, NodePassed, false);
            }
            else
            {
                // The fifth level of the group is the one being played: it is marked as every other current level is.
                SetNumber(node, t / 5 * 5 + i - 4);
                if (i == nodes - 1) PaintNode(node, 0, NodeCurrent, true);
                else PaintNode(node, 1, NodePassed, false);
            }
        }
    }

    void PaintNode(StripeNode node, int look, Color textColor, bool marker)
    {
        node.Face.Sprite = barSprite[look];
        node.Halo.SetActive(marker);
        node.Number.Color = textColor;
    }

    static void SetNumber(StripeNode node, int n) => node.Number.Value = n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Redraws one upgrade button (<see cref="cubeUp"/> or <see cref="offLine"/>, matched by name); any other object is ignored.</summary>
    public void UpdateCubeUp(SceneObject obj)
    {
        if (obj == null) return;
        string key;
        Image image;
        Sprite[] sprites;
        UpgradeCard card;
        if (cubeUp != null && obj.Name == cubeUp.Name) { key = PrefKeys.cubeNum; image = cubeTxt; sprites = cubeNum; card = cubeCard; }
        else if (offLine != null && obj.Name == offLine.Name) { key = PrefKeys.offLine; image = offTxt; sprites = offNum; card = offCard; }
        else return;
        var p = App.Preferences;
        int level = p.GetInt(key, 0);
        if (image != null)
        {
            image.Sprite = sprites[Math.Clamp(level, 0, 3)];
            image.SetNativeSize();
        }
        if (card?.Level != null) card.Level.Value = "R" + (level + 1).ToString(CultureInfo.InvariantCulture);
        var price = card?.Price;
        var max = card?.Max;
        var click = obj.GetComponent<Button>();
        if (level > 3)
        {
            if (click != null) click.Enabled = false;
            price?.SetActive(false);
            max?.SetActive(true);
            return;
        }
        max?.SetActive(false);
        price?.SetActive(true);
        // The working gold: what a press on the card pays with.
        bool short_ = gold < upNeedGold[Math.Max(level, 0)];
        var marker = price?.GetComponent<Image>();
        if (marker != null) marker.Enabled = short_;
        if (image != null) image.SceneObject.SetActive(!short_);
        if (card != null) ShowPrice(card, upNeedGold[Math.Max(level, 0)], short_);
    }

    // With the video marker the upgrade is free for a video, so the coin and price give way to the play triangle.
    static void ShowPrice(UpgradeCard card, int amount, bool byVideo)
    {
        var text = card.Amount;
        if (byVideo) text.Localise("home.free");
        else text.ShowPlain(amount.ToString(CultureInfo.InvariantCulture));
        text.Color = byVideo ? Color.White : UiKit.Ink;
        card.Play.SetActive(byVideo);
        card.Coin.SetActive(!byVideo);
    }

    /// <summary>Switches to the in-run display. Called on the first touch of the playfield while the bottom group shows.</summary>
    public void StartGame()
    {
        runStarted = true;
        RunnerLinks.Audio()?.PlayMusic(AudioManager.musicRun);
        cubeUp?.SetActive(false);
        offLine?.SetActive(false);
        set?.SetActive(false);
        skin?.SetActive(false);
        bottom?.SetActive(false);
        stripe?.SetActive(false);
        if (runBar == null) return;
        runBar.SetActive(true);
        if (runEndIcon != null)
        {
            runEndIcon.Sprite = gamebarSprite[App.Preferences.GetInt(PrefKeys.TotalIndex, 1) % 5 != 0 ? 0 : 1];
            runEndIcon.SetNativeSize();
        }
    }

    /// <summary>How far the run has got, as the progress bar shows it (0 to 1).</summary>
    public float RunProgress { get; private set; }

    // Run progress, after the frame's movement.
    public void OnAfterFrame()
    {
        var run = runBar;
        if (run == null || !run.ActiveSelf || gameBar == null) return;
        float fill = distance > 0f && playerTrans != null ? playerTrans.Position.Length() / distance : 0f;
        RunProgress = Math.Clamp(fill, 0f, 1f);
        gameBar.FillAmount = fill;
        if (runMarker != null) runMarker.AnchoredPosition = new Vector2(fill * MarkerTravel, -15f);
        if (fill * 100f > RingAt)
        {
            if (ringGlow.IsAlive()) ringGlow.SetActive(true);
        }
        if (runLevel is { } level)
        {
            if (shownLevel != totalLevel)
            {
                shownLevel = totalLevel;
                level.Value = totalLevel.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    // The bar's level text is written only when the level changes, so the frame step allocates nothing.
    int shownLevel = -1;

    /// <summary>A collected coin reached the counter.</summary>
    public void addCoin()
    {
        WorkingGold.Current.AddCoin();
        ShowGold();
    }

    /// <summary>
    /// Shows <see cref="gold"/> in the counter and, before the run, on the upgrade cards: whatever changed the gold,
    /// each card then says what a press does (pay its price or play a video).
    /// </summary>
    public void ShowGold()
    {
        if (goldTxt != null) goldTxt.Value = gold.ToString(CultureInfo.InvariantCulture);
        if (runStarted) return;
        UpdateCubeUp(cubeUp);
        UpdateCubeUp(offLine);
    }

    // Upgrades.

    public void OnTouchCubeUp()
    {
        ScreenEffects.PlayClip(AudioManager.button);
        var p = App.Preferences;
        int price = upNeedGold[Math.Clamp(p.GetInt(PrefKeys.cubeNum, 0), 0, 4)];
        if (!WorkingGold.Current.CanPay(price))
        {
            ScreenAds.SendAnalyticsString("ads_cubes");
            ScreenAds.ShowRewardedVideo(
                () =>
                {
                    TowerBuilder.instance?.AddCube();
                    ShowGold();
                    KeepProgress();
                },
                () => ScreenAds.SendAnalyticsString("ads_cubes_work"),
                () => ScreenAds.SendAnalyticsString("ads_cubes_fail"),
                null);
        }
        else
        {
            gold -= price;
            p.SetInt(PrefKeys.gold, gold);
            gold = p.GetInt(PrefKeys.gold, 0);
            TowerBuilder.instance?.AddCube();
            KeepProgress();
        }
        ShowGold();
    }

    public void OnTouchOffLine()
    {
        ScreenEffects.PlayClip(AudioManager.button);
        var p = App.Preferences;
        int level = p.GetInt(PrefKeys.offLine, 0);
        int price = upNeedGold[Math.Clamp(level, 0, 4)];
        if (!WorkingGold.Current.CanPay(price))
        {
            ScreenAds.SendAnalyticsString("ads_offine");
            ScreenAds.ShowRewardedVideo(
                () =>
                {
                    int next = level + 1;
                    if (next <= 4) p.SetInt(PrefKeys.offLine, next);
                    ShowGold();
                    KeepProgress();
                },
                () => ScreenAds.SendAnalyticsString("ads_offine_work"),
                () => ScreenAds.SendAnalyticsString("ads_offine_fail"),
                null);
        }
        else
        {
            gold -= price;
            int next = level + 1;
            if (next <= 4)
            {
                p.SetInt(PrefKeys.gold, gold);
                p.SetInt(PrefKeys.offLine, next);
                KeepProgress();
            }
            gold = p.GetInt(PrefKeys.gold, 0);
        }
        ShowGold();
    }

    // An upgrade is progress: it is written to the save file at once, or the next scene start (which re-seeds the
    // store from the file) and any relaunch would take it back.
    static void KeepProgress() => GameDataManager.instance.SaveGameData();

    // Other buttons.

    public void OnTouchSet()
    {
        ScreenEffects.PlayClip(AudioManager.button);
        GameManager.instance?.ControlSetView(true);
    }

    public void OnTouchSkin()
    {
        ScreenAds.SendAnalyticsString("system_skin");
        GameManager.instance?.GoSkin();
    }

    public void OnTouchNext() => GameManager.instance?.Skip();

    /// <summary>How to start and steer, in a desktop player's words.</summary>
    public const string RunHint = "home.runHint";

    // What the reset asks, in one place for the language tables.
    public const string ResetTitle = "home.resetTitle";
    public const string ResetQuestion = "home.resetQuestion";
    public const string ResetYes = "home.resetYes";
    public const string ResetNo = "home.resetNo";

    /// <summary>Asks first; a yes starts a new game at once.</summary>
    public void OnTouchReset()
    {
        ScreenEffects.PlayClip(AudioManager.button);
        var t = Strings.Current;
        TavikUtil.Instance.ShowDialog(t[ResetTitle], t[ResetQuestion], t[ResetYes], t[ResetNo], answer =>
        {
            if (answer == NativeMessageType.YES) ResetProgress();
        });
    }

    /// <summary>
    /// A new game: the progress keys, the chosen skins and the owned items go back to the start, and level 1 opens
    /// (its load writes the save file), so the home screen shows the new game at once and a relaunch keeps it.
    /// </summary>
    public void ResetProgress()
    {
        var p = App.Preferences;
        p.SetInt(PrefKeys.cubeNum, 0);
        p.SetInt(PrefKeys.offLine, 0);
        p.SetInt(PrefKeys.gold, 0);
        p.SetInt(PrefKeys.LevelIndex, 1);
        p.SetInt(PrefKeys.TotalIndex, 1);
        p.SetInt(PrefKeys.enterhome, 0);
        p.SetInt(PrefKeys.first_enter, 0);
        p.SetInt(PrefKeys.PlayIndex, 0);
        p.SetInt(PrefKeys.PassIndex, 0);
        p.SetInt(PrefKeys.SkinIndex, 1);
        p.SetInt(PrefKeys.RoleIndex, 1);
        GameDataManager.instance.InitSkinInfo();
        gold = 0;
        ShowGold();
        UpdateStartBar();
        GameManager.instance?.LoadLevel();
    }

    // Crediting gold from the paying screens.

    /// <summary>
    /// Makes <paramref name="total"/> the working gold and the stored gold, and writes the save file, so gold that a
    /// screen pays survives a quit or a restart right after it.
    /// </summary>
    public static void CreditGold(int total)
    {
        var view = Current;
        if (view != null)
        {
            view.gold = total;
            view.ShowGold();
        }
        App.Current.Preferences.SetInt(PrefKeys.gold, total);
        GameDataManager.instance.SaveGameData();
    }

    /// <summary>Adds gold to the working total and credits it as <see cref="CreditGold"/> does.</summary>
    public static void AddGold(int amount)
    {
        int from = Current?.gold ?? App.Current.Preferences.GetInt(PrefKeys.gold, 0);
        CreditGold((int)Math.Clamp((long)from + amount, 0, int.MaxValue));
    }
}

/// <summary>One node of the level stripe: its face, the halo of the current level and its number.</summary>
public sealed record StripeNode(Image Face, SceneObject Halo, Text Number);

/// <summary>
/// The changing parts of an upgrade card: the level label, the price group (its image the video marker) with its
/// coin, amount and play triangle, and the maximum marker.
/// </summary>
public sealed record UpgradeCard(Text Level, SceneObject Price, SceneObject Coin, Text Amount, SceneObject Play, SceneObject Max);
