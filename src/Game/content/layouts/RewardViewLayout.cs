using System.Globalization;
using System.Numerics;
using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;
using TowerRun.Game.Content.Props;

namespace TowerRun.Game.Content.Layouts;

/// <summary>
/// The reward boxes screen on its root: dimming, the gold counter (top left), a title ribbon with the keys left,
/// nine boxes in a grid (named 1 to 9, each a chest that idles and opens, and a place for its prize), the
/// more-keys video button and no-thanks.
/// </summary>
public static class RewardViewLayout
{
    public const int Boxes = 9;
    /// <summary>Gold of the prize kinds 1 to 7: the rarer the kind, the more it pays.</summary>
    public static readonly int[] GoldAmounts = { 800, 600, 500, 400, 300, 200, 100 };
    const float BoxSize = 270f, BoxStep = 300f;

    public static RewardView Build(RectTransform root, Template coin)
    {
        var app = App.Current;
        UiKit.AddDimming(root);
        var view = new RewardView { Enabled = false };
        UiKit.GoldCounter(root, "GoldGroup", new Vector2(0f, 1f), new Vector2(210f, -110f), out view.goldText, out var pos);
        view.goldText.SceneObject.AddComponent<TextAnim>();
        view.goldPos = pos;

        var ribbon = PartPool.Image("Title", root, new Vector2(0.5f), new Vector2(0f, 730f), new Vector2(760f, 150f), UiKit.Round(60f), UiKit.Video, raycastTarget: false).RectTransform;
        UiKit.FillLabel(ribbon, "Text", "boxes.title", 72, Color.White, outline: true);
        var keys = PartPool.Rect("Keys", root, new Vector2(0.5f), new Vector2(0f, 600f), new Vector2(500f, 90f));
        var caption = UiKit.Label(keys, "Caption", "boxes.keys", 56, new Vector2(0.5f), new Vector2(-60f, 0f), new Vector2(200f, 90f), overWorld: true);
        caption.Alignment = TextAlignment.MiddleRight;
        view.keysText = UiKit.Label(keys, "Count", "3", 72, new Vector2(0.5f), new Vector2(80f, 0f), new Vector2(120f, 90f), overWorld: true, color: UiKit.Gold);

        view.mainReward = PartPool.Rect("mainReward", root, new Vector2(0.5f), new Vector2(0f, 130f), new Vector2(3f * BoxStep, 3f * BoxStep));
        for (int n = 1; n <= Boxes; n++) Box(view, n);

        view.rewardListPrefabs.Add(ItemPrize(ShopArt.Pictures(app), coin));
        foreach (int amount in GoldAmounts) view.rewardListPrefabs.Add(GoldPrize(amount, coin));

        var get = UiKit.Button(root, "get", ButtonStyle.Video, "boxes.getKeys", new Vector2(0.5f), new Vector2(0f, -500f), new Vector2(620f, 160f), view.OnTouchGet, 64);
        UiKit.AddPassPulse(get.SceneObject);
        view.get = (RectTransform)get.Transform;
        view.thanks = (RectTransform)UiKit.Button(root, "thanks", ButtonStyle.Plain, "boxes.noThanks", new Vector2(0.5f), new Vector2(0f, -670f),
            new Vector2(460f, 120f), view.OnTouchNoThanks, 52).Transform;

        root.SceneObject.AddComponent(view);
        root.SceneObject.AddComponent(new UiLayer { PickPrimary = view.KeyPrimary });
        view.Enabled = true;
        return view;
    }

    static void Box(RewardView view, int n)
    {
        int i = n - 1;
        var at = new Vector2((i % 3 - 1) * BoxStep, (1 - i / 3) * BoxStep);
        var box = UiKit.ButtonBase(view.mainReward, n.ToString(CultureInfo.InvariantCulture), ButtonStyle.Plain, new Vector2(0.5f), at, new Vector2(BoxSize), out var button);
        var chest = UiKit.Icon(box, "Chest", IconGlyph.Chest, 190f, new Vector2(0.5f), Vector2.Zero);
        var anim = chest.SceneObject.AddComponent(new Animation { PlayAutomatically = false });
        anim.AddClip(ChestIdle);
        anim.AddClip(ChestOpen);
        var prize = PartPool.Rect("Prize", box);
        prize.Stretch();
        var reward = new RewardBox(button, anim, prize);
        view.boxes.Add(reward);
        button.OnClick.AddListener(() => view.OnTouchReward(reward));
    }

    // Clips are read-only once authored: the boxes of every level share them.
    // Closed: a small wobble now and then, so the boxes ask to be opened.
    static readonly AnimationClip ChestIdle = new AnimationClip(RewardView.LoopClip, WrapMode.Loop)
        .AddKeys("", TrackProperty.LocalEulerAngles, smooth: true,
            (0f, Vector3.Zero), (0.15f, new Vector3(0f, 0f, -7f)), (0.3f, new Vector3(0f, 0f, 7f)), (0.45f, Vector3.Zero), (1.8f, Vector3.Zero))
        .AddKeys("", TrackProperty.LocalScale, (0f, Vector3.One), (1.8f, Vector3.One));

    // Opening: it shakes, swells and bursts away, leaving its place to the prize.
    static readonly AnimationClip ChestOpen = new AnimationClip(RewardView.OpenClip, WrapMode.ClampForever)
        .AddKeys("", TrackProperty.LocalEulerAngles, (0f, Vector3.Zero), (0.1f, new Vector3(0f, 0f, -14f)), (0.25f, new Vector3(0f, 0f, 14f)),
            (0.4f, new Vector3(0f, 0f, -14f)), (0.55f, new Vector3(0f, 0f, 14f)), (0.7f, Vector3.Zero))
        .AddKeys("", TrackProperty.LocalScale, smooth: true, (0f, Vector3.One), (0.7f, new Vector3(1.1f)), (1.1f, new Vector3(1.35f)), (1.4f, Vector3.Zero));

    /// <summary>The item prize: a star behind the item's picture and a "New!" tag.</summary>
    static Template ItemPrize(List<Sprite> pictures, Template coin) => new("skin", parent =>
    {
        var rt = Ui.Create("skin", parent, new Vector2(0.5f), Vector2.Zero, new Vector2(BoxSize));
        UiKit.Icon(rt, "Glow", IconGlyph.Star, 250f, new Vector2(0.5f), Vector2.Zero);
        var image = PartPool.Image("Picture", rt, new Vector2(0.5f), new Vector2(0f, 10f), new Vector2(200f), pictures[0], Color.White);
        image.RaycastTarget = false;
        UiKit.Label(rt, "New", "boxes.new", 48, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(240f, 60f), overWorld: true, color: UiKit.Gold);
        rt.SceneObject.AddComponent(new GenerateRewardControl { goldPrefabs = coin, allSkinLists = pictures, picture = image });
        return rt.SceneObject;
    });

    /// <summary>A gold prize named "gold" + its amount: a coin and the amount.</summary>
    static Template GoldPrize(int amount, Template coin) => new("gold" + amount, parent =>
    {
        string name = "gold" + amount.ToString(CultureInfo.InvariantCulture);
        var rt = Ui.Create(name, parent, new Vector2(0.5f), Vector2.Zero, new Vector2(BoxSize));
        UiKit.Coin(rt, 150f, new Vector2(0.5f), new Vector2(0f, 30f));
        UiKit.Label(rt, "Amount", "+" + amount.ToString(CultureInfo.InvariantCulture), 60, new Vector2(0.5f, 0f), new Vector2(0f, 45f),
            new Vector2(260f, 80f), overWorld: true, color: UiKit.Gold);
        rt.SceneObject.AddComponent(new GenerateRewardControl { goldPrefabs = coin });
        return rt.SceneObject;
    });
}
