using System.Globalization;
using System.Numerics;
using tavik;
using TowerRun.Engine.Audio;
using TowerRun.Engine.Core;
using TowerRun.Engine.Localisation;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Content.Layouts;

/// <summary>
/// Builds the "Skin" scene: the turning preview on a pedestal in the upper half, and over it the shop's
/// interface: back button, gold counter, the video gold button, and a panel with the two tabs, each a paged
/// list of cells (3 pages of 4, the last kept for items to come) with page dots and its action button.
/// </summary>
public static class SkinSceneLayout
{
    public const float PageWidth = 960f, PageHeight = 700f;
    static readonly Vector2 ActionSize = new(560f, 150f);

    /// <summary>The action button's looks: "in use", "use" and a price per item (entries 2 to 8).</summary>
    public static List<Sprite> ButtonStates()
    {
        var list = new List<Sprite> { Sprite.RoundedRectangle("btn_inuse", ActionSize, 40f), Sprite.RoundedRectangle("btn_use", ActionSize, 40f) };
        for (int k = 2; k <= SkinView.ItemCount; k++) list.Add(Sprite.RoundedRectangle("btn_price_" + k, ActionSize, 40f));
        return list;
    }

    /// <summary>Height kept free at the bottom of the screen for the ad banner.</summary>
    public const float BannerRoom = 150f;

    public static SkinView Build()
    {
        var app = App.Current;

        var canvas = Ui.CreateCanvas("Canvas");
        canvas.SceneObject.AddComponent(new CanvasControl { canvas = canvas });
        Ui.CreateEventSystem();
        var root = Ui.Create("SkinView", canvas.Transform);
        root.Stretch();

        var back = UiKit.Button(root, "Back", ButtonStyle.Plain, "shop.back", new Vector2(0f, 1f), new Vector2(170f, -100f), new Vector2(260f, 110f), null, 52);
        var coin = UiKit.Coin(root, 84f, new Vector2(1f, 1f), new Vector2(-330f, -100f), "pos");
        // A gap after the coin; a long amount shrinks to stay inside the screen's edge.
        var gold = UiKit.Label(root, "golgTxt", "0", 64, new Vector2(1f, 1f), new Vector2(-140f, -100f), new Vector2(260f, 100f), overWorld: true);
        gold.Alignment = TextAlignment.MiddleLeft;
        gold.ShrinkToFit(32);
        var video = UiKit.Button(root, "AddGold", ButtonStyle.Video, "+1000", new Vector2(1f, 1f), new Vector2(-190f, -230f), new Vector2(300f, 110f), null, 52);

        var panel = UiKit.Panel(root, "Panel", new Vector2(1040f, 1000f));
        panel.SetAnchor(new Vector2(0.5f, 0f));
        // Above the strip the bottom ad banner takes, or the banner covers the action button.
        panel.AnchoredPosition = new Vector2(0f, 520f + BannerRoom);
        var tabs = Ui.Create("Tabs", panel, new Vector2(0.5f, 1f), new Vector2(0f, 40f), new Vector2(1000f, 120f));
        var roleBtn = Tab(tabs, "RoleBtn", "shop.characters", -250f);
        var skinBtn = Tab(tabs, "SkinBtn", "shop.cubes", 250f);

        // The shop opens (enables) once everything it reaches for is in place.
        var view = root.SceneObject.AddComponent(new SkinView
        {
            Enabled = false,
            golgTxt = gold,
            pos = coin.Transform,
            roleBtn = roleBtn,
            skinBtn = skinBtn,
            goldPrefabs = LevelSceneBuilder.GoldIcon,
            audioSource = root.SceneObject.AddComponent<AudioSource>(),
            videoButton = video.Transform,
            flagSprite = new[] { Dot(app, "dot_off", UiKit.Disabled), Dot(app, "dot_on", UiKit.Video) },
            buttonState = ButtonStates(),
            f = ShopArt.CellLooks(app, ItemType.Skin, false),
            fx = ShopArt.CellLooks(app, ItemType.Skin, true),
            pq = ShopArt.CellLooks(app, ItemType.Role, false),
            pt = ShopArt.CellLooks(app, ItemType.Role, true),
        });
        // The shop stops every tween when it is created: the stage, whose preview turns by a tween, comes after.
        view.skinObj = BuildStage(view);
        view.roleView = TabHolder(panel, "roleView", view, ItemType.Role, out view.roleScrollView, out view.roleTab);
        view.skinView = TabHolder(panel, "skinView", view, ItemType.Skin, out view.skinScrollView, out view.skinTab);

        back.OnClick.AddListener(view.OnTouchBack);
        root.SceneObject.AddComponent(new UiLayer { Back = () => back.Submit() });
        canvas.SceneObject.AddComponent<KeyControls>();
        video.OnClick.AddListener(() => view.OnAddGold(video.Transform));
        roleBtn.SceneObject.GetComponent<Button>().OnClick.AddListener(view.OnTouchRoleSw);
        skinBtn.SceneObject.GetComponent<Button>().OnClick.AddListener(view.OnTouchSkinSw);

        var fade = Ui.Create("loadingImg", canvas.Transform);
        fade.Stretch();
        view.loadingImg = fade.AddImage(null, Color.Black);
        fade.SceneObject.SetActive(false);
        view.Enabled = true;
        return view;
    }

    // The world: camera, pedestal and the preview that turns on it.
    static Transform BuildStage(SkinView view)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Far and tilted down, so the item stands small in the band between the top bar and the panel.
        camera.Transform.LocalPosition = new Vector3(0f, 1.7f, -7.7f);
        camera.Transform.LocalEulerAngles = new Vector3(20.4f, 0f, 0f);
        camera.AddComponent(new Camera { FieldOfView = 40f });

        var pedestal = new SceneObject("Pedestal");
        pedestal.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        pedestal.Transform.LocalScale = new Vector3(2.2f, 0.2f, 2.2f);
        pedestal.AddComponent(new MeshRenderer(PrimitiveMesh.Cylinder, Palette.Lit("pedestal", Palette.TileDark)));
        var rim = new SceneObject("Rim", pedestal.Transform);
        rim.Transform.LocalPosition = new Vector3(0f, -0.6f, 0f);
        rim.Transform.LocalScale = new Vector3(1.06f, 0.6f, 1.06f);
        rim.AddComponent(new MeshRenderer(PrimitiveMesh.Cylinder, Palette.Lit("pedestal_rim", Palette.TrackEdge)));

        var skinObj = new SceneObject("skinObj");
        // One slow turn every ten seconds shows every side of the item.
        skinObj.AddComponent(new RotateAnim { rotateTarget = skinObj.Transform, rotateType = RotateType.Clockwise, speed = 10f });
        var cube = new SceneObject("PreviewCube", skinObj.Transform);
        cube.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        cube.Transform.LocalScale = new Vector3(0.85f);
        view.previewCube = cube.AddComponent(new MeshRenderer(PrimitiveMesh.Cube, Palette.Lit("preview", SkinTable.Colors[0])) { CastsShadow = true });
        var roles = new SceneObject("Roles", skinObj.Transform);
        // The characters face the camera when the turn begins.
        roles.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        // Small enough that the tallest (the antenna, the top hat) stands whole below the top bar.
        roles.Transform.LocalScale = new Vector3(0.84f);
        view.previewRoles = roles;
        view.roles = new SceneObject[CharacterBuilder.Count];
        for (int k = 1; k <= CharacterBuilder.Count; k++) view.roles[k - 1] = CharacterBuilder.Build(roles.Transform, k);
        return skinObj.Transform;
    }

    static Image Tab(RectTransform tabs, string name, string label, float x)
    {
        var rt = UiKit.ButtonBase(tabs, name, ButtonStyle.Plain, new Vector2(0.5f, 0f), new Vector2(x, 0f), new Vector2(460f, 120f), out var button);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.AnchoredPosition = new Vector2(x, 0f);
        // The open tab cannot be pressed; it shows bright, the other one a little dim.
        button.DisabledColor = Color.White;
        button.NormalColor = new Color(0.78f, 0.8f, 0.86f);
        UiKit.FillLabel(rt, "Text", label, 52, UiKit.Ink);
        return rt.SceneObject.GetComponent<Image>();
    }

    static Sprite Dot(App app, string name, Color color)
    {
        string path = "shop/" + name;
        if (app.Textures.Get(path) == null)
        {
            var c = new PixelCanvas(32, 32, Color.Clear);
            c.Circle(16f, 16f, 15f, color);
            app.Textures.Add(c.ToTexture(path));
        }
        return Sprite.FromTexture(name, path, new Vector2(36f));
    }

    // A tab: holder (child 0 its content: the paged list, then the holder of the action button).
    static RectTransform TabHolder(RectTransform panel, string name, SkinView view, ItemType type, out ScrollRect scroll, out ShopTab tab)
    {
        var holder = Ui.Create(name, panel);
        holder.Stretch();
        var content = Ui.Create("Content", holder);
        content.Stretch();

        var scrollRt = Ui.Create("Scroll", content, new Vector2(0.5f, 1f), new Vector2(0f, -390f), new Vector2(PageWidth, PageHeight));
        // A clear image catches drags that start between the cells.
        scrollRt.AddImage(null, Color.Clear);
        var frame = Ui.Create("Frame", scrollRt);
        frame.Stretch();
        var viewport = Ui.Create("Viewport", frame);
        viewport.Stretch();
        viewport.SceneObject.AddComponent<RectMask>();
        var pages = Ui.Create("Pages", viewport);
        pages.AnchorMin = Vector2.Zero;
        pages.AnchorMax = new Vector2(0f, 1f);
        pages.Pivot = new Vector2(0f, 0.5f);
        pages.SizeDelta = new Vector2(PageWidth * SkinView.PageCount, 0f);
        var cells = new RectTransform[SkinView.PageCount][];
        for (int p = 0; p < SkinView.PageCount; p++) cells[p] = Page(pages, p, view, type);

        var dots = Ui.Create("Dots", frame, new Vector2(0.5f, 0f), new Vector2(0f, -40f), new Vector2(200f, 40f));
        var dotImages = new Image[SkinView.PageCount];
        for (int p = 0; p < SkinView.PageCount; p++)
        {
            dotImages[p] = Ui.Create("Dot" + p, dots, new Vector2(0.5f), new Vector2((p - (SkinView.PageCount - 1) / 2f) * 60f, 0f), new Vector2(36f))
                .AddImage(view.flagSprite[0], Color.White);
            dotImages[p].RaycastTarget = false;
        }

        scroll = scrollRt.SceneObject.AddComponent(new ScrollRect { Content = pages, Viewport = viewport, Vertical = false });
        scrollRt.SceneObject.AddComponent(new RollScroll { scrollRect = scroll });

        var buttonHolder = Ui.Create("ButtonHolder", content, new Vector2(0.5f, 0f), new Vector2(0f, 120f), ActionSize);
        var action = Ui.Create("ActionButton", buttonHolder);
        action.Stretch();
        var image = action.AddImage(view.buttonState[0], UiKit.Disabled);
        action.SceneObject.AddComponent<Button>().OnClick.AddListener(() => view.OnTouchButton(image));
        action.SceneObject.AddComponent<Buttoneffects>();
        var coin = UiKit.Coin(action, 70f, new Vector2(0.5f), new Vector2(-120f, 0f));
        var label = UiKit.FillLabel(action, "Text", "shop.inUse", 58, Color.White);
        action.SceneObject.AddComponent(new ShopButtonLook { image = image, label = label, coin = coin.SceneObject, states = view.buttonState });
        tab = new ShopTab(content.SceneObject, dots, dotImages, image, cells);
        return holder;
    }

    static RectTransform[] Page(RectTransform pages, int p, SkinView view, ItemType type)
    {
        var page = Ui.Create("Page" + p, pages, new Vector2(0f, 0.5f), new Vector2(PageWidth * (p + 0.5f), 0f), new Vector2(PageWidth, PageHeight));
        var cells = new RectTransform[SkinView.CellsPerPage];
        for (int c = 0; c < SkinView.CellsPerPage; c++)
        {
            var at = new Vector2((c % 2 == 0 ? -1f : 1f) * 220f, (c < 2 ? 1f : -1f) * 170f);
            var cell = Ui.Create("Cell" + c, page, new Vector2(0.5f), at, ShopArt.CellSize);
            cells[c] = cell;
            int k = p * SkinView.CellsPerPage + c + 1;
            if (k > SkinView.ItemCount)
            {
                // A place for items to come: no children, so the shop's passes leave it alone.
                cell.AddImage(UiKit.Round(48f), Color.White.WithAlpha(0.5f));
                continue;
            }
            var looks = type == ItemType.Skin ? view.f : view.pq;
            cell.AddImage(looks[k - 1], Color.White);
            var info = cell.SceneObject.AddComponent(new ItemInfo { itemType = type, itemIndex = k, isUnlock = k != 1 });
            var tap = cell.SceneObject.AddComponent<Button>();
            tap.OnClick.AddListener(info.Tap);
            tap.Focused = () => view.ShowPage(type, p);

            var badge = Ui.Create("Lock", cell, new Vector2(0.5f, 0f), new Vector2(0f, 42f), new Vector2(300f, 60f));
            UiKit.Icon(badge, "LockIcon", IconGlyph.Lock, 48f, new Vector2(0f, 0.5f), new Vector2(40f, 0f));
            UiKit.Label(badge, "Price", SkinView.Price(k).ToString(CultureInfo.InvariantCulture), 44, new Vector2(0.5f), new Vector2(30f, 0f), new Vector2(220f, 60f));
            var mark = UiKit.Icon(cell, "Equipped", IconGlyph.Check, 72f, new Vector2(1f, 1f), new Vector2(-40f, -40f));
            mark.Color = UiKit.Primary;
            mark.SceneObject.SetActive(false);
            info.lockBadge = badge.SceneObject;
            info.equippedMark = mark.SceneObject;
        }
        return cells;
    }
}

/// <summary>
/// Draws what the shop's action button means from the picture it shows: grey "In use", green "Use", or orange
/// with the item's price. The shop only swaps the picture; this keeps the face and label in step with it.
/// </summary>
public sealed class ShopButtonLook : Component, IAfterFrameHook
{
    public Image image;
    public Text label;
    public SceneObject coin;
    public List<Sprite> states;

    Sprite shown;

    public void OnAfterFrame()
    {
        var sprite = image.Sprite;
        if (sprite == shown || states == null || states.Count < 2) return;
        shown = sprite;
        int index = states.IndexOf(sprite);
        bool price = index >= 2;
        image.Color = index == 0 ? UiKit.Disabled : index == 1 ? UiKit.Primary : UiKit.Video;
        if (price) label.ShowPlain(SkinView.Price(index).ToString(CultureInfo.InvariantCulture));
        else label.Localise(index == 0 ? "shop.inUse" : "shop.use");
        label.RectTransform.AnchoredPosition = new Vector2(price ? 40f : 0f, 0f);
        coin.SetActive(price);
    }
}
