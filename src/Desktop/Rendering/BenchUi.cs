/*
 * Lays out a fixed overlay on one canvas, with sample numbers in place of game state. Build
 * creates the elements from top to bottom and hands the repeated work to Upgrade, for a price
 * panel, and Label, for a text. Elements are placed by an anchor, given as a fraction of the
 * parent, plus an offset and a size. Two links make it live: the start button calls the marker's
 * Click, and the marker gets the counter text that Click rewrites. All else stays as built.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace TowerRun.Desktop.Rendering;

/// <summary>A home-screen-like overlay of about 45 elements and 20 texts for the render bench and window tests.</summary>
public static class BenchUi
{
    public const string StartButton = "StartButton";
    static readonly Color Ink = Color.Hex("#2B2D42"), Green = Color.Hex("#2DC653"), VideoOrange = Color.Hex("#FF8C1A"),
        Passed = Color.Hex("#FF9F1C"), Future = Color.Hex("#A4A4A4"), Panel = new(1f, 1f, 1f, 0.95f);

    /// <summary>
    /// Anchors count from the bottom left with y upwards, so offsets from the top are negative and
    /// offsets from the bottom positive.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Middle = new(0.5f);

    public static void Build(PressMarker clicks)
    {
        Ui.CreateEventSystem();
        var canvas = Ui.CreateCanvas("Canvas").Transform;

        // Gold counter.
        var gold = Ui.Create("Gold", canvas, TopLeft, new Vector2(190, -90), new Vector2(300, 96));
        // A corner radius of 48 is half the height of 96, which makes the ends full half circles;
        // the progress bar does the same with 22 of 44.
        gold.AddImage(Sprite.RoundedRectangle("pill", new Vector2(300, 96), 48), new Color(0, 0, 0, 0.35f));
        Ui.Create("CoinIcon", gold, new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(76, 76)).AddImage(Sprite.Icon("coin", IconGlyph.Coin, 76), Color.White);
        Label(gold, "1234", new Vector2(30, 0), new Vector2(200, 80), 56, Color.White, outline: true);

        // Level stripe: five nodes on a line, the current one larger.
        Ui.Create("StripeLine", canvas, Top, new Vector2(0, -220), new Vector2(560, 12)).AddImage(null, Future);
        for (int i = 0; i < 5; i++)
        {
            // Node 2 is the current level: it sits at x = 0, reads 12 like the progress label, and
            // counts as passed for its colour.
            bool current = i == 2;
            float d = current ? 96 : 64;
            var node = Ui.Create($"Node{i}", canvas, Top, new Vector2(-280 + i * 140, -220), new Vector2(d, d));
            node.AddImage(Sprite.Circle("node", d), i <= 2 ? Passed : Future);
            Label(node, (10 + i).ToString(), Vector2.Zero, new Vector2(d, d), current ? 48 : 34, Color.White);
        }

        // Run progress bar with its fill, marker and flag.
        var bar = Ui.Create("Progress", canvas, Top, new Vector2(0, -340), new Vector2(700, 44));
        bar.AddImage(Sprite.RoundedRectangle("bar", new Vector2(700, 44), 22), new Color(0, 0, 0, 0.25f));
        var fill = Ui.Create("Fill", bar, Middle, Vector2.Zero, new Vector2(700, 44)).AddImage(Sprite.RoundedRectangle("bar", new Vector2(700, 44), 22), Passed);
        fill.Type = ImageType.Filled;
        // The marker below is anchored at the same 0.6 of the bar's width; change both together or
        // it leaves the end of the fill.
        fill.FillAmount = 0.6f;
        Ui.Create("Marker", bar, new Vector2(0.6f, 0.5f), Vector2.Zero, new Vector2(60, 60)).AddImage(Sprite.Circle("marker", 60), Color.White);
        Ui.Create("Flag", bar, new Vector2(1f, 0.5f), new Vector2(50, 10), new Vector2(72, 72)).AddImage(Sprite.Icon("flag", IconGlyph.Flag, 72), Color.White);
        Label(bar, "Level 12", new Vector2(0, -60), new Vector2(400, 60), 44, Color.White, outline: true);

        // Two upgrade buttons at the bottom.
        Upgrade(canvas, -230, IconGlyph.CubeStack, "Start cubes", "R1", "200");
        Upgrade(canvas, 230, IconGlyph.Clock, "Offline", "R3", "450");

        // The start button counts clicks; the video button next to it only shows the look.
        var start = Ui.Create(StartButton, canvas, Bottom, new Vector2(0, 720), new Vector2(600, 150));
        var startImage = start.AddImage(Sprite.RoundedRectangle("button", new Vector2(600, 150), 48), Green);
        var button = start.SceneObject.AddComponent<Button>();
        button.TargetGraphic = startImage;
        // The listener is bound to this one marker, so its count, sound and cube change all follow
        // from the button.
        button.OnClick.AddListener(clicks.Click);
        Label(start, "TAP TO START", Vector2.Zero, new Vector2(560, 120), 64, Color.White, outline: true);
        var video = Ui.Create("Video", canvas, Bottom, new Vector2(0, 560), new Vector2(360, 110));
        video.AddImage(Sprite.RoundedRectangle("video", new Vector2(360, 110), 40), VideoOrange);
        Ui.Create("Play", video, new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(64, 64)).AddImage(Sprite.Icon("play", IconGlyph.Play, 64), Color.White);
        Label(video, "x3", new Vector2(30, 0), new Vector2(200, 90), 60, Color.White);

        // A score pop-up, rotated and scaled, and a few icons.
        var pop = Label(canvas, "+1", new Vector2(220, 200), new Vector2(200, 120), 90, Color.White, outline: true);
        pop.Transform.LocalEulerAngles = new Vector3(0, 0, 12);
        pop.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        Ui.Create("Star", canvas, Middle, new Vector2(-300, 250), new Vector2(90, 90)).AddImage(Sprite.Icon("star", IconGlyph.Star, 90), Color.White)
            .Transform.LocalEulerAngles = new Vector3(0, 0, -15);
        Ui.Create("Chest", canvas, Middle, new Vector2(-300, 120), new Vector2(90, 90)).AddImage(Sprite.Icon("chest", IconGlyph.Chest, 90), Color.White);
        Ui.Create("Settings", canvas, new Vector2(1f, 1f), new Vector2(-80, -90), new Vector2(90, 90)).AddImage(Sprite.Icon("gear", IconGlyph.Gear, 90), Color.White);

        // The starting text has the form that Click writes, so the label looks the same before and
        // after the first click.
        clicks.Counter = Label(canvas, "Clicks: 0", new Vector2(-220, 470), new Vector2(400, 70), 48, Ink);
        Label(canvas, "BEST 42", new Vector2(250, 470), new Vector2(300, 60), 40, Ink);
        Label(canvas, "TowerRun", new Vector2(0, 330), new Vector2(800, 140), 110, Color.White, outline: true);
    }

    static void Upgrade(Transform canvas, float x, IconGlyph glyph, string title, string level, string price)
    {
        // The shadow is made before the panel and lies 8 to the right and 8 below it. Its centre
        // is left out because the panel is only 95% opaque and would be darkened by it.
        Ui.Create("Shadow", canvas, Bottom, new Vector2(x + 8, 262), new Vector2(400, 400))
            .AddImage(Sprite.RoundedRectangle("shadow", new Vector2(400, 400), 48), new Color(0, 0, 0, 0.2f)).FillCenter = false;
        var panel = Ui.Create(title, canvas, Bottom, new Vector2(x, 270), new Vector2(400, 400));
        panel.AddImage(Sprite.RoundedRectangle("panel", new Vector2(400, 400), 48), Panel);
        Ui.Create("Icon", panel, Middle, new Vector2(0, 40), new Vector2(150, 150)).AddImage(Sprite.Icon(glyph.ToString(), glyph, 150), Color.White);
        Label(panel, title, new Vector2(0, 150), new Vector2(380, 60), 44, Ink);
        Label(panel, level, new Vector2(0, -70), new Vector2(200, 60), 48, Ink);
        Ui.Create("PriceCoin", panel, Middle, new Vector2(-70, -140), new Vector2(56, 56)).AddImage(Sprite.Icon("coin", IconGlyph.Coin, 56), Color.White);
        Label(panel, price, new Vector2(30, -140), new Vector2(160, 60), 48, Ink);
    }

    /// <summary>
    /// Labels are anchored to the middle of their parent, so the position is an offset from there:
    /// (0, -60) on the bar puts the text below it. The outline colour is set in any case but
    /// matters only with the outline on.
    /// </summary>
    static Text Label(Transform parent, string value, Vector2 position, Vector2 size, int fontSize, Color color, bool outline = false)
    {
        var t = Ui.Create("Text", parent, new Vector2(0.5f), position, size).AddText(value, fontSize, color);
        t.Outline = outline;
        t.OutlineColor = Ink;
        return t;
    }
}
