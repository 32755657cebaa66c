using System.Numerics;
using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;
using TowerRun.Game.Content.Props;

namespace TowerRun.Game.Content.Layouts;

/// <summary>
/// The home screen and in-run display of a level: the gold counter, the level stripe and run progress bar, the two
/// upgrades, the settings and shop buttons (with developer controls also skip and reset), built with the children <see cref="GameView"/> reads.
/// </summary>
public static class GameViewLayout
{
    public const int StripeNodes = 5;
    // Narrow enough that the group's chest stays clear of the Shop button at the right edge.
    const float NodeGap = 120f, NodeSize = 92f;
    static readonly Color Teal = GameView.NodeCurrent, Orange = GameView.NodePassed, Grey = GameView.NodeAhead;

    public static void InstallPictures(App app)
    {
        UiKit.AddDisc(app, "node_current", 128, Color.White, Teal, 14f);
        UiKit.AddDisc(app, "node_passed", 128, Color.White, Orange, 14f);
        UiKit.AddDisc(app, "node_ahead", 128, Color.White, Grey, 10f);
        UiKit.AddRing(app, "node_halo", 160, Teal.WithAlpha(0.9f), 9f);
        UiKit.AddDisc(app, "run_marker", 64, Color.White, Teal, 10f);
        UiKit.AddDisc(app, "level_badge", 96, Teal, Color.White, 6f);
    }

    /// <summary>Builds the home screen under its root and returns its component (the root may be inactive).</summary>
    public static GameView Build(RectTransform home)
    {
        InstallPictures(App.Current);
        var gold = UiKit.GoldCounter(home, "GoldGroup", new Vector2(0f, 1f), new Vector2(210f, -110f), out var goldText, out var goldPos);
        goldPos.SceneObject.Tag = Tags.GoldPos;

        var view = new GameView();
        var bar = PartPool.Image("bar", home, new Vector2(0.5f, 1f), new Vector2(-20f, -280f), new Vector2(700f, 130f), UiKit.Round(65f), new Color(0.08f, 0.09f, 0.19f, 0.3f), raycastTarget: false).RectTransform;
        BuildStripe(view, bar);
        BuildRunBar(view, bar);
        view.bar = bar;
        view.barSprite = new[]
        {
            UiKit.Picture("node_current", new Vector2(NodeSize)),
            UiKit.Picture("node_passed", new Vector2(NodeSize)),
            UiKit.Picture("node_ahead", new Vector2(NodeSize)),
        };
        view.gamebarSprite = new[] { Sprite.Icon("end_flag", IconGlyph.Flag, 46f), Sprite.Icon("end_chest", IconGlyph.Chest, 52f) };

        var bottom = PartPool.Rect("buttom", home);
        bottom.Stretch();
        var hint = UiKit.Label(bottom, "Hint", GameView.RunHint, 50, new Vector2(0.5f, 1f), new Vector2(0f, -450f), new Vector2(1000f, 140f), overWorld: true);
        Breathe(hint.SceneObject);

        view.cubeNum = LevelPictures("cubes", IconGlyph.CubeStack);
        view.offNum = LevelPictures("clock", IconGlyph.Clock);
        view.cubeUp = Upgrade(bottom, "cubeUp", "home.cubes", -190f, view.cubeNum, out view.cubeTxt, out view.cubeCard, () => view.OnTouchCubeUp());
        view.offLine = Upgrade(bottom, "offLine", "home.offline", 190f, view.offNum, out view.offTxt, out view.offCard, () => view.OnTouchOffLine());

        view.set = Corner(home, "set", IconGlyph.Gear, "home.settings", -110f, UiKit.Sky, () => view.OnTouchSet()).SceneObject;
        view.skin = Corner(home, "skin", IconGlyph.Star, "home.shop", -290f, UiKit.Video, () => view.OnTouchSkin()).SceneObject;
        // A free skip and a wipe of the progress are for developers only.
        if (GameSettings.Current.DeveloperControls)
        {
            Corner(bottom, "next", IconGlyph.Play, "home.skip", -470f, UiKit.Primary, () => view.OnTouchNext());
            Corner(bottom, "reset", IconGlyph.Close, "home.reset", -650f, UiKit.Disabled, () => view.OnTouchReset());
        }

        BuildTeaching(home);

        view.bottom = bottom.SceneObject;
        view.goldTxt = goldText;
        _ = gold;
        home.SceneObject.AddComponent(view);
        view.keys = home.SceneObject.AddComponent(new UiLayer { Stacked = false });
        return view;
    }

    // Child 0 of the bar: the filled line joining the nodes; one child per node (image; child 0 the current-level
    // halo, child 1 the number), then the chest that ends every group of five.
    static void BuildStripe(GameView view, RectTransform bar)
    {
        float width = NodeGap * (StripeNodes - 1);
        var line = PartPool.Image("LevelStripe", bar, new Vector2(0.5f), new Vector2(-30f, 0f), new Vector2(width, 16f), UiKit.Round(8f), Orange);
        var stripe = line.RectTransform;
        line.Type = ImageType.Filled;
        line.RaycastTarget = false;
        view.stripe = stripe.SceneObject;
        view.stripeLine = line;
        view.stripeNodes = new StripeNode[StripeNodes];
        for (int i = 0; i < StripeNodes; i++)
        {
            var face = PartPool.Image("Node" + (i + 1), stripe, new Vector2(0f, 0.5f), new Vector2(i * NodeGap, 0f), new Vector2(NodeSize), UiKit.Picture("node_ahead", new Vector2(NodeSize)), Color.White);
            var node = face.RectTransform;
            face.RaycastTarget = false;
            var halo = PartPool.Image("Current", node, new Vector2(0.5f), Vector2.Zero, new Vector2(NodeSize * 1.3f), UiKit.Picture("node_halo", new Vector2(NodeSize * 1.3f)), Color.White, raycastTarget: false).RectTransform;
            var number = UiKit.FillLabel(node, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 46, Grey);
            number.RectTransform.AnchoredPosition = new Vector2(0f, 2f);
            view.stripeNodes[i] = new StripeNode(face, halo.SceneObject, number);
        }
        UiKit.Icon(stripe, "GroupChest", IconGlyph.Chest, 76f, new Vector2(1f, 0.5f), new Vector2(95f, 4f));
    }

    // Child 1 of the bar: the filled run bar in its own units (337 long, scaled up to the screen), with child 0 the
    // level badge holding its number, child 1 the end icon and child 2 the moving marker.
    static void BuildRunBar(GameView view, RectTransform bar)
    {
        var run = PartPool.Rect("gameBar", bar, new Vector2(0.5f), new Vector2(10f, 0f), new Vector2(GameView.MarkerTravel, 22f));
        run.LocalScale = new Vector3(1.75f, 1.75f, 1f);
        var fill = run.AddImage(UiKit.Round(11f), UiKit.Primary);
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        var badge = PartPool.Image("Level", run, new Vector2(0f, 0.5f), new Vector2(-34f, 0f), new Vector2(48f), UiKit.Picture("level_badge", new Vector2(48f)), Color.White, raycastTarget: false).RectTransform;
        view.runLevel = UiKit.FillLabel(badge, "Number", "1", 26, Color.White);
        view.runEndIcon = PartPool.Image("End", run, new Vector2(1f, 0.5f), new Vector2(30f, 4f), new Vector2(46f), Sprite.Icon("end_flag", IconGlyph.Flag, 46f), Color.White);
        view.runEndIcon.RaycastTarget = false;
        var marker = PartPool.Image("Marker", run, new Vector2(0f, 1f), new Vector2(0f, -15f), new Vector2(30f), UiKit.Picture("run_marker", new Vector2(30f)), Color.White, raycastTarget: false).RectTransform;
        run.SceneObject.SetActive(false);
        view.runBar = run.SceneObject;
        view.runMarker = marker;
        view.gameBar = fill;
    }

    // The upgrade's level pictures grow with the level.
    static Sprite[] LevelPictures(string name, IconGlyph glyph)
    {
        var sprites = new Sprite[5];
        for (int i = 0; i < sprites.Length; i++) sprites[i] = Sprite.Icon(name + "_lv" + i, glyph, 104f + 12f * Math.Min(i, 3));
        return sprites;
    }

    // An upgrade card: child 0 the level picture, child 1 the info group (child 0 the level label, child 1 the price
    // group whose image is the video marker: child 0 coin, child 1 price, child 2 play), child 2 the maximum marker.
    static SceneObject Upgrade(RectTransform parent, string name, string title, float x, Sprite[] sprites, out Image levelImage, out UpgradeCard parts, Action onClick)
    {
        var size = new Vector2(320f, 330f);
        // Clear of the ad banner's strip along the bottom of the screen.
        var shadow = PartPool.Image(name + "Shadow", parent, new Vector2(0.5f, 0f), new Vector2(x, 315f), size, UiKit.Round(UiKit.PanelRadius), UiKit.PanelShadow, raycastTarget: false).RectTransform;
        var card = UiKit.ButtonBase(parent, name, ButtonStyle.Plain, new Vector2(0.5f, 0f), new Vector2(x, 330f), size, out var button);
        card.SceneObject.GetComponent<Image>().Sprite = UiKit.Round(UiKit.PanelRadius);
        button.OnClick.AddListener(onClick);

        // Child 0 holds a faint copy of the upgrade's glyph, so the card keeps its picture while the level
        // image gives way to the video offer.
        var holder = PartPool.Image("Glyph", card, new Vector2(0.5f), new Vector2(0f, 20f), new Vector2(104f), sprites[0], new Color(1f, 1f, 1f, 0.35f), raycastTarget: false).RectTransform;
        levelImage = PartPool.Image("Picture", holder, new Vector2(0.5f), Vector2.Zero, new Vector2(104f), null, Color.White);
        levelImage.RaycastTarget = false;

        var info = PartPool.Rect("Info", card);
        info.Stretch();
        // Child 0 of the info group: the level label, drawn over its round badge on the same object.
        var badge = PartPool.Image("LevelBadge", info, new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(96f, 96f), UiKit.Picture("level_badge", new Vector2(96f)), Color.White, raycastTarget: false).RectTransform;
        var label = badge.AddText("R1", 40, Color.White);
        label.Bold = true;

        var marker = PartPool.Image("Price", info, new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(250f, 80f), UiKit.Round(40f), UiKit.Video);
        var price = marker.RectTransform;
        marker.RaycastTarget = false;
        price.SceneObject.AddComponent<VideoReadyLook>();
        var coin = UiKit.Coin(price, 58f, new Vector2(0f, 0.5f), new Vector2(46f, 0f));
        var amount = UiKit.Label(price, "Amount", "300", 50, new Vector2(0.5f), new Vector2(24f, 0f), new Vector2(170f, 70f));
        amount.Alignment = TextAlignment.MiddleCenter;
        var play = UiKit.Icon(price, "Play", IconGlyph.Play, 46f, new Vector2(0f, 0.5f), new Vector2(46f, 0f));

        var max = PartPool.Image("Max", card, new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(220f, 80f), UiKit.Round(40f), UiKit.Gold, raycastTarget: false).RectTransform;
        UiKit.FillLabel(max, "Text", "home.max", 50, Color.White, outline: true);
        max.SceneObject.SetActive(false);
        parts = new UpgradeCard(label, price.SceneObject, coin.SceneObject, amount, play.SceneObject, max.SceneObject);

        UiKit.Label(card, "Title", title, 44, new Vector2(0.5f, 1f), new Vector2(-20f, -48f), new Vector2(240f, 60f));
        return card.SceneObject;
    }

    // A round button at the right edge with its caption under it.
    static RectTransform Corner(RectTransform parent, string name, IconGlyph glyph, string caption, float y, Color face, Action onClick)
    {
        var button = UiKit.IconButton(parent, name, glyph, new Vector2(1f, 1f), new Vector2(-95f, y), 130f, face, onClick);
        var rt = (RectTransform)button.Transform;
        UiKit.Label(rt, "Caption", caption, 36, new Vector2(0.5f, 0f), new Vector2(0f, -28f), new Vector2(200f, 50f), overWorld: true);
        return rt;
    }

    // The finger of the first levels (a ripple under a fingertip; the home screen's run hint is its caption) and the hint at the first wall.
    static void BuildTeaching(RectTransform home)
    {
        var teaching = new Teaching();
        // Over the track ahead of the starting tower, clear of the upgrade cards.
        var hand = PartPool.Rect("Hand", home, new Vector2(0.5f), new Vector2(0f, 40f), new Vector2(600f, 260f));
        teaching.ripple = PartPool.Image("Ripple", hand, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(150f), UiKit.Circle, Color.White.WithAlpha(0.35f), raycastTarget: false).RectTransform;
        teaching.fingertip = PartPool.Image("Fingertip", hand, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(96f), UiKit.Circle, UiKit.Ink.WithAlpha(0.55f), raycastTarget: false).RectTransform;
        var tip = PartPool.Image("Tip", teaching.fingertip, new Vector2(0.5f), Vector2.Zero, new Vector2(80f), UiKit.Circle, Color.White, raycastTarget: false).RectTransform;
        teaching.hand = hand;
        teaching.wallHint = UiKit.Label(home, "WallHint", GameTexts.CubesClimbWalls, 60, new Vector2(0.5f), new Vector2(0f, 260f), new Vector2(960f, 100f), overWorld: true).RectTransform;
        home.SceneObject.AddComponent(teaching);
    }

    // A slow swell that invites the first touch.
    static void Breathe(SceneObject o) => o.AddComponent(new Animation { PlayAutomatically = true }).AddClip(BreatheClip);

    // Clips are read-only once authored: made once, every level's screens play the same one.
    static readonly AnimationClip BreatheClip = new AnimationClip("breathe", WrapMode.Loop)
        .AddKeys("", TrackProperty.LocalScale, smooth: true, (0f, Vector3.One), (0.8f, new Vector3(1.06f)), (1.6f, Vector3.One));
}
