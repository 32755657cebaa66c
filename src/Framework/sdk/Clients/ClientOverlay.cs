using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace tavik.sdk.Clients;

/// <summary>
/// Where the desktop clients draw their own screens (ads, games-service screens, the review prompt): one canvas
/// above every other, kept across scene loads, ticked every frame on unscaled time. A screen lays a full-screen
/// blocker under itself, so the pointer reaches nothing of the game while it shows.
/// </summary>
public sealed class ClientOverlay : Component, IFrameHook
{
    public const int SortOrder = 30000;
    public const string ObjectName = "ClientOverlay";

    static readonly AppStatic<ClientOverlay> slot = new();

    public static readonly Color Ink = Color.Hex("#2B2D42");
    public static readonly Color Paper = Color.Hex("#F8F9FB");
    public static readonly Color Accent = Color.Hex("#3D7BEA");
    public static readonly Color Dim = Color.Hex("#000000B8");
    static readonly Sprite PanelSprite = Sprite.RoundedRectangle("client_panel", new Vector2(900f, 900f), 40f);
    static readonly Sprite ButtonSprite = Sprite.RoundedRectangle("client_button", new Vector2(300f, 110f), 30f);

    readonly List<Action<float>> ticks = new();
    Canvas canvas;

    public RectTransform Root => canvas.RectTransform;

    /// <summary>The overlay of the current app, made on first use.</summary>
    public static ClientOverlay Current => tavik.sdk.ProcessObject.Get(slot, ObjectName, static name => Ui.CreateCanvas(name, SortOrder).SceneObject);

    protected override void OnCreated() => canvas = GetComponent<Canvas>();

    /// <summary>Calls <paramref name="tick"/> every frame with the unscaled frame time (ads and prompts run while the game is paused).</summary>
    public void AddTick(Action<float> tick) => ticks.Add(tick);

    public void OnFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < ticks.Count; i++) ticks[i](dt);
    }

    /// <summary>
    /// A full-screen screen of a client: a dim blocker that takes the pointer; the caller fills it. It is the top
    /// layer for the keys while it shows: <paramref name="back"/> is what the back key does (null: nothing).
    /// </summary>
    public RectTransform OpenScreen(string name, Action back)
    {
        // A scene without an event system could not press the screen's buttons.
        if (EventSystem.Current == null) Ui.CreateEventSystem().Transform.SetParent(Root, false);
        var screen = Ui.Create(name, Root);
        screen.Stretch();
        screen.AddImage(null, Dim);
        screen.SceneObject.AddComponent(new UiLayer { Back = back });
        return screen;
    }

    public static RectTransform Panel(RectTransform parent, Vector2 size, Color color)
    {
        var panel = Ui.Create("Panel", parent, new Vector2(0.5f), Vector2.Zero, size);
        panel.AddImage(PanelSprite, color);
        return panel;
    }

    public static Text Label(RectTransform parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, Color color)
    {
        var rt = Ui.Create(name, parent, anchor, position, size);
        return rt.AddText(value, fontSize, color);
    }

    public static Button AddButton(RectTransform parent, string name, string label, Vector2 anchor, Vector2 position, Color color, Action onClick)
    {
        var rt = Ui.Create(name, parent, anchor, position, new Vector2(300f, 110f));
        rt.AddImage(ButtonSprite, color);
        var button = rt.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        var text = Ui.Create("Text", rt);
        text.Stretch();
        text.AddText(label, 44, Color.White).Bold = true;
        return button;
    }
}
