using System.Numerics;
using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;
using TowerRun.Engine.Localisation;
using TowerRun.Game.Content.Props;

namespace TowerRun.Game.Content.Layouts;

/// <summary>Looks of a button made by <see cref="UiKit.Button"/>.</summary>
public enum ButtonStyle
{
    /// <summary>Green with white text: the main way on.</summary>
    Primary,
    /// <summary>Orange with a white play triangle: pays after a rewarded video.</summary>
    Video,
    /// <summary>White with dark text: a quiet second choice.</summary>
    Plain,
    /// <summary>Grey: shown but not usable.</summary>
    Disabled,
}

/// <summary>
/// The one look of every screen: dimming, rounded white panels with a soft shadow, green, orange-video and grey
/// buttons, bold texts (white with an outline over the world, dark on panels), icons and the out-back pop-in.
/// A label given a key of the string tables ("pause.resume") shows that key's text in the player's language and
/// follows it; any other value (a number) shows as it is. Sizes are in reference units (1080 × 1920 portrait).
/// </summary>
public static class UiKit
{
    public static readonly Color Dim = new(0f, 0f, 0f, 0.8f);
    public static readonly Color PanelFace = new(1f, 1f, 1f, 0.95f);
    public static readonly Color PanelShadow = new(0.08f, 0.09f, 0.19f, 0.28f);
    public static readonly Color Ink = Color.Hex("#2B2D42");
    public static readonly Color InkSoft = Color.Hex("#8D99AE");
    public static readonly Color Primary = Color.Hex("#2DC653");
    public static readonly Color Video = Color.Hex("#FF8C1A");
    public static readonly Color Disabled = Color.Hex("#A4A4A4");
    public static readonly Color Outline = Color.Hex("#1B1D33");
    public static readonly Color Gold = Color.Hex("#FFC83D");
    public static readonly Color Sky = Color.Hex("#5B8DEF");

    /// <summary>Corner radius of panels at reference size.</summary>
    public const float PanelRadius = 48f;
    public const float ButtonRadius = 40f;
    /// <summary>How far the shadow shows below a panel's face.</summary>
    const float ShadowDrop = 18f;

    static readonly Dictionary<int, Sprite> rounds = new();
    static readonly Dictionary<IconGlyph, Sprite> icons = new();
    static readonly Lock spriteLock = new();

    /// <summary>A rounded rectangle of a corner radius (one shared sprite per radius; the rectangle gives the size).</summary>
    public static Sprite Round(float radius)
    {
        int key = (int)MathF.Round(radius);
        lock (spriteLock)
        {
            if (!rounds.TryGetValue(key, out var s)) rounds[key] = s = Sprite.RoundedRectangle("round" + key, new Vector2(key * 2f), key);
            return s;
        }
    }

    public static readonly Sprite Circle = Sprite.Circle("circle", 64f);

    /// <summary>An icon glyph; draw it in white so it keeps its own colours.</summary>
    public static Sprite IconSprite(IconGlyph glyph, float size = 96f)
    {
        lock (spriteLock)
        {
            if (!icons.TryGetValue(glyph, out var s)) icons[glyph] = s = Sprite.Icon("icon_" + glyph, glyph, size);
            return s;
        }
    }

    /// <summary>The full-screen 0.8 black dimming on a screen root. It catches presses, so nothing under a popup starts a run.</summary>
    public static Image AddDimming(RectTransform screen)
    {
        var image = screen.AddImage(null, Dim);
        image.RaycastTarget = true;
        return image;
    }

    /// <summary>A full-screen child carrying the dimming.</summary>
    public static Image Dimming(Transform parent, string name = "Dimming")
    {
        var image = PartPool.Image(name, parent, null, Dim);
        image.RectTransform.Stretch();
        image.RaycastTarget = true;
        return image;
    }

    /// <summary>
    /// A rounded white panel with a soft drop shadow. The panel object draws the shadow; its child 0 "Face" is the
    /// white face. Put the content on the panel after the face (it lies over the face).
    /// </summary>
    public static RectTransform Panel(Transform parent, string name, Vector2 size, Vector2 anchoredPosition = default)
    {
        var shadow = PartPool.Image(name, parent, new Vector2(0.5f), anchoredPosition, size, Round(PanelRadius), PanelShadow);
        // Its middle lies under the face: only the rim that shows is drawn.
        shadow.FillCenter = false;
        var panel = shadow.RectTransform;
        var image = PartPool.Image("Face", panel, Round(PanelRadius), PanelFace);
        image.RaycastTarget = true;
        var face = image.RectTransform;
        face.Stretch();
        // The face sits a little high and narrow in the shadow, so the shadow shows most below it.
        face.SizeDelta = new Vector2(-10f, -ShadowDrop);
        face.AnchoredPosition = new Vector2(0f, ShadowDrop / 2f);
        return panel;
    }

    /// <summary>A bold text; white with a dark outline over the world (<paramref name="overWorld"/>), else ink on a panel.</summary>
    public static Text Label(Transform parent, string name, string value, int fontSize, Vector2 anchor, Vector2 anchoredPosition,
        Vector2 size, bool overWorld = false, Color? color = null) =>
        Style(PartPool.Text(name, parent, anchor, anchoredPosition, size, value, fontSize, color ?? (overWorld ? Color.White : Ink), Strings.Current.Has(value)), overWorld);

    /// <summary>A label that fills its parent.</summary>
    public static Text FillLabel(Transform parent, string name, string value, int fontSize, Color color, bool outline = false)
    {
        var text = PartPool.Text(name, parent, value, fontSize, color, Strings.Current.Has(value));
        text.RectTransform.Stretch();
        return Style(text, outline);
    }

    static Text Style(Text text, bool outline)
    {
        text.Bold = true;
        text.HorizontalOverflow = HorizontalOverflow.Overflow;
        if (outline)
        {
            text.Outline = true;
            text.OutlineColor = Outline;
        }
        return text;
    }

    /// <summary>An icon image (drawn in white so the glyph keeps its colours); not a press target.</summary>
    public static Image Icon(Transform parent, string name, IconGlyph glyph, float size, Vector2 anchor, Vector2 anchoredPosition)
    {
        var image = PartPool.Image(name, parent, anchor, anchoredPosition, new Vector2(size), IconSprite(glyph), Color.White);
        image.RaycastTarget = false;
        return image;
    }

    public static Image Coin(Transform parent, float size, Vector2 anchor, Vector2 anchoredPosition, string name = "Coin") =>
        Icon(parent, name, IconGlyph.Coin, size, anchor, anchoredPosition);

    public static Color FaceColor(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => Primary,
        ButtonStyle.Video => Video,
        ButtonStyle.Plain => Color.White,
        _ => Disabled,
    };

    /// <summary>
    /// A rounded button in a style with a centred label (child 0 "Text"); a video button has the play triangle
    /// before its label. The button's own image is its face; <paramref name="onClick"/> may be null.
    /// </summary>
    public static Button Button(Transform parent, string name, ButtonStyle style, string label, Vector2 anchor,
        Vector2 anchoredPosition, Vector2 size, Action onClick, int fontSize = 60)
    {
        var rt = ButtonBase(parent, name, style, anchor, anchoredPosition, size, out var button);
        var ink = style == ButtonStyle.Plain ? Ink : Color.White;
        var textRt = FillLabel(rt, "Text", label, fontSize, ink).RectTransform;
        if (style == ButtonStyle.Video)
        {
            // The triangle leads the label, both centred together.
            float icon = MathF.Min(size.Y * 0.5f, 80f);
            textRt.AnchoredPosition = new Vector2(icon * 0.6f, 0f);
            Icon(rt, "Play", IconGlyph.Play, icon, new Vector2(0f, 0.5f), new Vector2(icon * 0.9f, 0f));
        }
        if (onClick != null) button.OnClick.AddListener(onClick);
        if (style == ButtonStyle.Video) rt.SceneObject.AddComponent<VideoReadyLook>();
        return button;
    }

    /// <summary>An empty button face of a style (no label), for buttons whose children the screen lays out itself.</summary>
    public static RectTransform ButtonBase(Transform parent, string name, ButtonStyle style, Vector2 anchor,
        Vector2 anchoredPosition, Vector2 size, out Button button)
    {
        var rt = Ui.Create(name, parent, anchor, anchoredPosition, size);
        rt.AddImage(Round(MathF.Min(ButtonRadius, size.Y * 0.3f)), FaceColor(style));
        button = rt.SceneObject.AddComponent<Button>();
        rt.SceneObject.AddComponent<Buttoneffects>();
        button.IsPrimary = style == ButtonStyle.Primary;
        if (style == ButtonStyle.Disabled) button.Interactable = false;
        return rt;
    }

    /// <summary>A round icon button (settings, shop, close).</summary>
    public static Button IconButton(Transform parent, string name, IconGlyph glyph, Vector2 anchor, Vector2 anchoredPosition,
        float size, Color face, Action onClick)
    {
        var rt = Ui.Create(name, parent, anchor, anchoredPosition, new Vector2(size));
        rt.AddImage(Circle, face);
        var button = rt.SceneObject.AddComponent<Button>();
        rt.SceneObject.AddComponent<Buttoneffects>();
        Icon(rt, "Icon", glyph, size * 0.62f, new Vector2(0.5f), Vector2.Zero);
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    // Appearing.

    /// <summary>Out-back scale to full size, from wherever the object's scale is now.</summary>
    public static Tween PopIn(Transform t, float duration, float overshoot = Easing.DefaultOvershoot) =>
        t.TweenScale(Vector3.One, duration).SetEase(Ease.OutBack, overshoot);

    /// <summary>Scales each object to zero, ready to pop in.</summary>
    public static void Shrink(params Transform[] ts)
    {
        foreach (var t in ts) t.LocalScale = Vector3.Zero;
    }

    /// <summary>Clip name of the pulse that asks the player to press a video button.</summary>
    public const string PassClip = "pass";

    /// <summary>
    /// Gives a button the looping "pass" pulse (a gentle swell); it is started by the screen once the button has
    /// popped in and stopped before the button shrinks away.
    /// </summary>
    public static Animation AddPassPulse(SceneObject button)
    {
        var anim = button.AddComponent(new Animation { PlayAutomatically = false });
        anim.AddClip(PassPulse);
        return anim;
    }

    // Read-only once authored: every button of every level plays this one.
    static readonly AnimationClip PassPulse = new AnimationClip(PassClip, WrapMode.Loop)
        .AddKeys("", TrackProperty.LocalScale, smooth: true,
            (0f, Vector3.One), (0.45f, new Vector3(1.08f)), (0.9f, Vector3.One), (1.2f, Vector3.One));

    // Gold counter.

    /// <summary>
    /// A gold counter: a dark pill holding child 0 the number (white, outlined), child 1 the coin icon and child 2 the
    /// point coins fly to. The pill is what pulses when a coin lands.
    /// </summary>
    public static RectTransform GoldCounter(Transform parent, string name, Vector2 anchor, Vector2 anchoredPosition,
        out Text number, out RectTransform target)
    {
        var pill = PartPool.Image(name, parent, anchor, anchoredPosition, new Vector2(340f, 110f), Round(55f), new Color(0.08f, 0.09f, 0.19f, 0.35f));
        pill.RaycastTarget = false;
        var group = pill.RectTransform;
        number = Label(group, "GoldText", "0", 64, new Vector2(0.5f), new Vector2(65f, 0f), new Vector2(210f, 100f), overWorld: true);
        number.Alignment = TextAlignment.MiddleLeft;
        Coin(group, 100f, new Vector2(0f, 0.5f), new Vector2(55f, 0f), "GoldIcon");
        target = PartPool.Rect("GoldPos", group, new Vector2(0f, 0.5f), new Vector2(55f, 0f), new Vector2(10f, 10f));
        return group;
    }

    // Generated pictures: anti-aliased discs, rings and rounded buttons, made once per app.

    /// <summary>A picture made by <see cref="EnsureTextures"/>, shown at its own size in reference units.</summary>
    public static Sprite Picture(string name, Vector2 size) => Sprite.FromTexture(name, "ui/" + name, size);

    /// <summary>A white disc with a coloured rim.</summary>
    public static void AddDisc(App app, string name, int px, Color fill, Color rim, float rimWidth)
    {
        if (app.Textures.Get("ui/" + name) != null) return;
        app.Textures.Add(Paint("ui/" + name, px, px, (x, y) =>
        {
            float r = px / 2f, d = Vector2.Distance(new Vector2(x, y), new Vector2(r)) - (r - 1f);
            float outer = Coverage(d);
            return Color.Lerp(fill, rim, 1f - Coverage(d + rimWidth)).WithAlpha(outer);
        }));
    }

    /// <summary>A ring of a colour (a halo round a node).</summary>
    public static void AddRing(App app, string name, int px, Color color, float width)
    {
        if (app.Textures.Get("ui/" + name) != null) return;
        app.Textures.Add(Paint("ui/" + name, px, px, (x, y) =>
        {
            float r = px / 2f, d = Vector2.Distance(new Vector2(x, y), new Vector2(r)) - (r - 1f);
            return color.WithAlpha(color.A * Coverage(d) * (1f - Coverage(d + width)));
        }));
    }

    /// <summary>A rounded button face of a fill with a border and a darker lower lip (drawn at the button's own aspect).</summary>
    public static void AddRoundedFace(App app, string name, int w, int h, float radius, Color fill, Color border, float borderWidth)
    {
        if (app.Textures.Get("ui/" + name) != null) return;
        var lip = fill.Scaled(0.88f).WithAlpha(fill.A);
        app.Textures.Add(Paint("ui/" + name, w, h, (x, y) =>
        {
            float d = RoundedDistance(x, y, w, h, radius);
            var inner = y > h - h * 0.14f ? lip : fill;
            return Color.Lerp(inner, border, 1f - Coverage(d + borderWidth)).WithAlpha(Coverage(d));
        }));
    }

    // 1 inside, 0 outside, a one-pixel blend across the edge at distance 0.
    static float Coverage(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0f, 1f);

    static float RoundedDistance(float x, float y, float w, float h, float r)
    {
        float cx = Math.Clamp(x, r, w - r), cy = Math.Clamp(y, r, h - r);
        return Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - r + 0.5f;
    }

    static TextureData Paint(string name, int w, int h, Func<float, float, Color> at)
    {
        var px = new byte[w * h * 4];
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                var c = at(i + 0.5f, j + 0.5f);
                int k = (j * w + i) * 4;
                px[k] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f);
                px[k + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f);
                px[k + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f);
                px[k + 3] = (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f);
            }
        return new TextureData(name, w, h, px);
    }
}
