/*
 * Builds three screens in code: level complete, level failed and offline earnings. Each Build
 * method takes a screen's root, creates the view object, stores the controls it makes in the
 * view's fields, and attaches the view to the root once they are filled. Buttons reach the view
 * through lambdas that capture it. ResultLayouts supplies the ribbon, the coin row and the special
 * buttons, so a change there shows on more than one screen. Child order under a root follows the
 * order of the creation calls, so moving those calls changes the indices.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Localisation;
using TowerRun.Engine.UI;
using TowerRun.Game.Content.Props;

namespace TowerRun.Game.Content.Layouts;

/// <summary>Pieces the level-complete, level-failed and offline layouts share.</summary>
static class ResultLayouts
{
    public static readonly Color Ribbon = UiKit.Primary;
    /// <summary>
    /// The offline popup's close button repeats this hex value as a literal, so changing it here
    /// leaves that button as it was.
    /// </summary>
    public static readonly Color FailRibbon = Color.Hex("#FF5A6E");

    /// <summary>
    /// Registers the face under the name RestartButton looks up, so it must run before that method;
    /// PassViewLayout.Build calls it first.
    /// </summary>
    public static void InstallPictures(App app) =>
        UiKit.AddRoundedFace(app, "restart_face", 560, 140, 40f, Color.White, UiKit.Sky, 8f);

    /// <summary>A coloured ribbon across the top edge of a panel carrying the panel's title.</summary>
    public static Text Title(RectTransform panel, string name, string value, Color ribbon, float panelHeight)
    {
        // The ribbon's centre sits 20 below the panel's top edge. For a height of 1180 that is 590
        // - 20 = 570, so the 150 high ribbon spans 495 to 645 and stands 55 above the panel.
        var rt = PartPool.Image(name, panel, new Vector2(0.5f), new Vector2(0f, panelHeight / 2f - 20f), new Vector2(720f, 150f), UiKit.Round(60f), ribbon, raycastTarget: false).RectTransform;
        var text = UiKit.FillLabel(rt, "Text", value, 72, Color.White, outline: true);
        // Callers get the text, not the ribbon; whoever needs the ribbon goes up to the text's
        // parent, as OverViewLayout does.
        return text;
    }

    /// <summary>A coin and a number side by side, centred at a height of the panel.</summary>
    public static Text CoinAmount(RectTransform panel, string name, string value, float y, int fontSize)
    {
        // The row takes the suffixed name so that the text inside can keep the plain one.
        var row = PartPool.Rect(name + "Row", panel, new Vector2(0.5f), new Vector2(0f, y), new Vector2(600f, fontSize * 1.4f));
        UiKit.Coin(row, fontSize * 1.1f, new Vector2(0.5f), new Vector2(-110f, 0f));
        // The text box spans -50 to 350. The coin grows with the font while its centre stays at
        // -110: at size 104 its right edge is at -52.8, so sizes above about 109 would make the
        // two overlap.
        var text = UiKit.Label(row, name, value, fontSize, new Vector2(0.5f), new Vector2(150f, 0f), new Vector2(400f, fontSize * 1.3f));
        // Left alignment keeps the first digit beside the coin however long the number gets.
        text.Alignment = TextAlignment.MiddleLeft;
        return text;
    }

    /// <summary>A video button with its "pass" pulse.</summary>
    public static Button VideoButton(RectTransform panel, string name, string label, float y, Action onClick)
    {
        var b = UiKit.Button(panel, name, ButtonStyle.Video, label, new Vector2(0.5f), new Vector2(0f, y), new Vector2(620f, 160f), onClick, 64);
        UiKit.AddPassPulse(b.SceneObject);
        return b;
    }

    /// <summary>The white restart button with a blue border; tinting its image grey shows it cannot be used.</summary>
    public static Button RestartButton(RectTransform panel, string label, float y, Action onClick)
    {
        // The white tint shows the picture in its own colours. The name must match the one
        // InstallPictures registers.
        var rt = PartPool.Image("restart", panel, new Vector2(0.5f), new Vector2(0f, y), new Vector2(560f, 140f), UiKit.Picture("restart_face", new Vector2(560f, 140f)), Color.White).RectTransform;
        var b = rt.SceneObject.AddComponent<Button>();
        rt.SceneObject.AddComponent<Buttoneffects>();
        UiKit.FillLabel(rt, "Text", label, 46, UiKit.Sky);
        b.OnClick.AddListener(onClick);
        return b;
    }
}

/// <summary>The level-complete screen: dimming on the root, child 0 the gold counter, child 1 the panel.</summary>
public static class PassViewLayout
{
    /// <summary>
    /// Sets both the panel's size and the ribbon's place, so those two move together. The other
    /// heights below are fixed offsets from the panel's centre and do not follow.
    /// </summary>
    const float PanelHeight = 1180f;

    public static PassView Build(RectTransform root, Template coin)
    {
        ResultLayouts.InstallPictures(App.Current);
        UiKit.AddDimming(root);
        // Created before the controls so the lambdas can capture it and the out parameters can
        // fill its fields.
        var view = new PassView { goldPrefabs = coin };
        UiKit.GoldCounter(root, "GoldGroup", new Vector2(0f, 1f), new Vector2(210f, -110f), out view.goldtxt, out var pos);
        view.goldtxt.SceneObject.AddComponent<TextAnim>();
        view.pos = pos;

        var panel = UiKit.Panel(root, "Panel", new Vector2(900f, PanelHeight), new Vector2(0f, 20f));
        view.panel = panel;
        ResultLayouts.Title(panel, "Title", "pass.title", ResultLayouts.Ribbon, PanelHeight);
        UiKit.Label(panel, "Caption", "pass.multiplier", 44, new Vector2(0.5f), new Vector2(0f, 370f), new Vector2(700f, 60f), color: UiKit.InkSoft);
        view.beiShu = UiKit.Label(panel, "beiShu", "X1", 150, new Vector2(0.5f), new Vector2(0f, 250f), new Vector2(600f, 170f),
            overWorld: true, color: UiKit.Video);
        view.txtCurrentGold = ResultLayouts.CoinAmount(panel, "txtCurrentGold", "+0", 90f, 96);
        var ad = ResultLayouts.VideoButton(panel, "Ad", "+0", -120f, () => view.OnTouchAd());
        // VideoButton returns only the button, so the label is reached as its first child. Putting
        // another child ahead of the text breaks this lookup.
        view.adLabel = ad.Transform.GetChild(0).SceneObject.GetComponent<Text>();
        view.Ad = (RectTransform)ad.Transform;
        // The three buttons stack tightly: video from -40 to -200, this one from -230 to -370,
        // restart from -380 to -520. Making one taller means moving those below it.
        view.next = (RectTransform)UiKit.Button(panel, "next", ButtonStyle.Primary, "pass.next", new Vector2(0.5f), new Vector2(0f, -300f),
            new Vector2(560f, 140f), () => view.OnTouchNext(), 64).Transform;
        view.restart = (RectTransform)ResultLayouts.RestartButton(panel, PassView.RestartLabel, -450f, () => view.OnTouchRestart()).Transform;
        // Attached after its fields are set, so that any start-up work the attachment triggers
        // finds them filled.
        root.SceneObject.AddComponent(view);
        // Its buttons lead on; no key leaves it another way.
        root.SceneObject.AddComponent<UiLayer>();
        return view;
    }
}

/// <summary>The level-failed screen: dimming on the root, child 0 the panel with the title and the two buttons.</summary>
public static class OverViewLayout
{
    const float PanelHeight = 860f;

    public static OverView Build(RectTransform root)
    {
        UiKit.AddDimming(root);
        var view = new OverView();
        var panel = UiKit.Panel(root, "Panel", new Vector2(880f, PanelHeight), new Vector2(0f, 40f));
        view.panel = panel;
        // Title returns the text, and its parent is the ribbon, so the view holds the object that
        // carries both.
        view.title = ResultLayouts.Title(panel, "title", "over.title", ResultLayouts.FailRibbon, PanelHeight).Transform.Parent.SceneObject;
        UiKit.Icon(panel, "Broken", IconGlyph.CubeStack, 160f, new Vector2(0.5f), new Vector2(0f, 225f));
        view.reason = UiKit.Label(panel, "Caption", GameTexts.TryOnceMore, 46, new Vector2(0.5f), new Vector2(0f, 100f), new Vector2(800f, 112f), color: UiKit.Ink);
        // A wall's reason names three numbers: it takes two lines, and shrinks where the text size makes even that too long.
        view.reason.HorizontalOverflow = HorizontalOverflow.Wrap;
        view.reason.ShrinkToFit(28);
        // Starts empty. Its box spans 46 down to -10 and meets the reason's box, which ends at 44,
        // so enlarging either means moving the other.
        view.progress = UiKit.Label(panel, "Progress", "", 40, new Vector2(0.5f), new Vector2(0f, 18f), new Vector2(760f, 56f), color: UiKit.InkSoft);
        view.skip = (RectTransform)ResultLayouts.VideoButton(panel, "skip", "over.skip", -110f, () => view.OnTouchSkip()).Transform;
        view.restart = (RectTransform)UiKit.Button(panel, "restart", ButtonStyle.Primary, "over.tryAgain", new Vector2(0.5f), new Vector2(0f, -290f),
            new Vector2(560f, 140f), () => view.OnTouchRestart(), 64).Transform;
        root.SceneObject.AddComponent(view);
        // No Back action is set here, unlike on the offline popup, which has a close button to
        // press.
        root.SceneObject.AddComponent<UiLayer>();
        return view;
    }
}

/// <summary>The offline earnings popup: child 0 the dimming, child 1 the panel, child 2 the gold counter.</summary>
public static class OffLineLayout
{
    const float PanelHeight = 1000f;

    public static OffLine Build(RectTransform root, Template coin)
    {
        var view = new OffLine { goldPrefabs = coin };
        // The dimming is a child of its own here, not part of the root, and has to be made first
        // to be child 0.
        view.background = UiKit.Dimming(root);
        var panel = UiKit.Panel(root, "Panel", new Vector2(880f, PanelHeight), new Vector2(0f, 20f));
        view.panel = panel;
        ResultLayouts.Title(panel, "Title", "offline.title", ResultLayouts.Ribbon, PanelHeight);
        UiKit.Icon(panel, "Clock", IconGlyph.Clock, 170f, new Vector2(0.5f), new Vector2(0f, 260f));
        UiKit.Label(panel, "Caption", "offline.caption", 46, new Vector2(0.5f), new Vector2(0f, 130f), new Vector2(780f, 70f), color: UiKit.InkSoft);
        view.jinbi = ResultLayouts.CoinAmount(panel, "jinbi", "0", 20f, 104);
        view.ad = (RectTransform)ResultLayouts.VideoButton(panel, "ad", "offline.double", -160f, () => view.OnTouchAd()).Transform;
        view.receive = (RectTransform)UiKit.Button(panel, "recevive", ButtonStyle.Primary, "offline.collect", new Vector2(0.5f), new Vector2(0f, -345f),
            new Vector2(560f, 140f), () => view.OnTouchReceive(), 64).Transform;
        // Its centre is 10 in from the panel's top right corner, so the 110 wide button reaches 45
        // past both edges.
        var close = UiKit.IconButton(panel, "colse", IconGlyph.Close, new Vector2(1f, 1f), new Vector2(-10f, -10f), 110f,
            Color.Hex("#FF5A6E"), () => view.OnTouchClose());
        view.close = (RectTransform)close.Transform;
        // Back submits the close button instead of calling the view, so key and touch take the
        // same path to OnTouchClose.
        root.SceneObject.AddComponent(new UiLayer { Back = () => close.Submit() });
        // Made after the panel to be child 2; on the level-complete screen the counter comes first
        // instead.
        UiKit.GoldCounter(root, "GoldGroup", new Vector2(0f, 1f), new Vector2(210f, -110f), out view.jinbiNum, out var pos);
        view.jinbiNum.SceneObject.AddComponent<TextAnim>();
        view.pos = pos;
        root.SceneObject.AddComponent(view);
        return view;
    }
}
