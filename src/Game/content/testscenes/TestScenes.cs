using System.Numerics;
using tavik;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace tavik.test;

/// <summary>
/// Scenes to try the framework and the SDK layer by hand. "framework-demo" is the menu; every scene has a way back.
/// </summary>
public static class TestScenes
{
    public const string MenuScene = "framework-demo";

    /// <summary>Each scene: its name, the menu's label and its builder.</summary>
    public static readonly (string Name, string Label, Action<Page> Build)[] Scenes =
    {
        ("test-popups", "Popups", FrameworkScenes.Popups),
        ("test-files", "Files", FrameworkScenes.Files),
        ("test-vibration", "Vibration", FrameworkScenes.Vibration),
        ("test-messaging", "Messaging", FrameworkScenes.Messaging),
        ("test-pools", "Pools", FrameworkScenes.Pools),
        ("test-list", "List", FrameworkScenes.List),
        ("test-ads", "Ads", SdkScenes.Ads),
        ("test-games", "Games", SdkScenes.Games),
        ("test-log", "Log", SdkScenes.Log),
        ("test-promotion", "Promotion", PromoScenes.Promotion),
        ("test-feedback", "Feedback", PromoScenes.Feedback),
    };

    public static void Register(App app)
    {
        if (!app.Resources.Contains(nameof(EditorPopupsMessage))) PopupTemplates.Register(app);
        app.Scenes.Register(MenuScene, _ => Menu());
        foreach (var (name, label, build) in Scenes)
        {
            var builder = build;
            string title = label;
            app.Scenes.Register(name, _ => builder(new Page(title, back: true)));
        }
    }

    static void Menu()
    {
        var page = new Page("Test scenes", back: false);
        foreach (var (name, label, _) in Scenes)
        {
            string scene = name;
            page.Button(label, () => App.Current.Scenes.Load(scene));
        }
        page.Say("Pick a scene");
    }
}

/// <summary>One test scene's screen: a title, a grid of buttons, an answer line and a way back to the menu.</summary>
public sealed class Page
{
    public static readonly Color Ink = Color.Hex("#2B2D42");
    static readonly Color Backdrop = Color.Hex("#EDF2F4");
    static readonly Color ButtonColor = Color.Hex("#2DC653");
    static readonly Vector2 Top = new(0.5f, 1f);

    int buttons;

    public RectTransform Canvas { get; }
    /// <summary>The answer line under the buttons (the object "Answer").</summary>
    public Text Answer { get; }
    /// <summary>A second, taller line for longer reports (the object "Details").</summary>
    public Text Details { get; }

    public Page(string title, bool back)
    {
        Ui.CreateEventSystem();
        Canvas = Ui.CreateCanvas("Canvas").RectTransform;
        var background = Ui.Create("Background", Canvas);
        background.Stretch();
        background.AddImage(null, Backdrop);
        Ui.Create("Title", Canvas, Top, new Vector2(0f, -110f), new Vector2(1000f, 100f)).AddText(title, 64, Ink).Bold = true;
        Answer = Ui.Create("Answer", Canvas, Top, new Vector2(0f, -770f), new Vector2(1000f, 70f)).AddText(string.Empty, 44, Ink);
        Details = Ui.Create("Details", Canvas, Top, new Vector2(0f, -1150f), new Vector2(1000f, 640f)).AddText(string.Empty, 34, Ink);
        Details.Alignment = TextAlignment.UpperCenter;
        // Above the strip the ad banner takes along the bottom.
        if (back) Button("Back", () => App.Current.Scenes.Load(TestScenes.MenuScene), new Vector2(-380f, -1700f));
    }

    public void Say(string text) => Answer.Value = text;

    /// <summary>The next button of the three-column grid, named by its label.</summary>
    public Button Button(string label, Action onClick)
    {
        int n = buttons++;
        return Button(label, onClick, new Vector2((n % 3 - 1) * 340f, -250f - n / 3 * 150f));
    }

    public Button Button(string label, Action onClick, Vector2 position) =>
        ClientOverlay.AddButton(Canvas, label, label, Top, position, ButtonColor, onClick);
}
