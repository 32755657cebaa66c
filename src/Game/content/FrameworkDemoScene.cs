/*
 * Builds a scene that exercises the three popup kinds and a pooled scroll list. Register puts the
 * scene into the app, and Build lays out the canvas, wires the buttons and attaches the list with
 * its row source. Every popup reports through the same callback, which writes into one answer
 * label. The list gets its row count, row heights and new cells from DemoRows, and each DemoRow
 * shows whichever index it is bound to at the time.
 */
using System.Globalization;
using System.Numerics;
using tavik;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Content;

/// <summary>
/// "framework-demo": buttons that open each kind of popup and show the answer, and a list of a thousand rows of
/// mixed heights that exists only as the few cells in view (the label counts the cell objects ever made).
/// </summary>
public static class FrameworkDemoScene
{
    public const string SceneName = "framework-demo";
    public const int RowCount = 1000;

    static readonly Color Ink = Color.Hex("#2B2D42");
    static readonly Color Backdrop = Color.Hex("#EDF2F4");
    static readonly Color ButtonColor = Color.Hex("#2DC653");
    /// <summary>
    /// Rows pick a colour by index modulo the array length, so it must not be empty.
    /// </summary>
    static readonly Color[] RowColors = { Color.Hex("#FF9F1C"), Color.Hex("#2EC4B6"), Color.Hex("#9B5DE5"), Color.Hex("#00BBF9") };
    /// <summary>
    /// The size matches the 300 by 120 rectangle that AddButton creates; change both together.
    /// </summary>
    static readonly Sprite ButtonSprite = Sprite.RoundedRectangle("demo_button", new Vector2(300f, 120f), 36f);
    static readonly Sprite RowSprite = Sprite.RoundedRectangle("demo_row", new Vector2(860f, 120f), 24f);

    public static void Register(App app)
    {
        // The popup message resource serves as the marker that the templates are present, so they
        // are not registered a second time here.
        if (!app.Resources.Contains(nameof(EditorPopupsMessage))) PopupTemplates.Register(app);
        app.Scenes.Register(SceneName, _ => Build());
    }

    static void Build()
    {
        Ui.CreateEventSystem();
        var canvas = Ui.CreateCanvas("Canvas").RectTransform;
        var background = Ui.Create("Background", canvas);
        background.Stretch();
        background.AddImage(null, Backdrop);

        var top = new Vector2(0.5f, 1f);
        Ui.Create("Title", canvas, top, new Vector2(0f, -110f), new Vector2(1000f, 100f)).AddText("Framework demo", 64, Ink).Bold = true;
        var answer = Ui.Create("Answer", canvas, top, new Vector2(0f, -390f), new Vector2(1000f, 70f)).AddText("Press a button", 44, Ink);
        var made = Ui.Create("CellsMade", canvas, top, new Vector2(0f, -470f), new Vector2(1000f, 60f)).AddText(string.Empty, 36, Ink);

        var util = TavikUtil.Instance;
        // Shared by the three popups, so the label holds only the latest answer, shown as the enum
        // value's name.
        void Report(NativeMessageType result) => answer.Value = "Answer: " + result;
        AddButton(canvas, "Message", new Vector2(-330f, -250f), () => util.ShowMessage("Message", "A message with one button.", "OK", Report));
        AddButton(canvas, "Dialog", new Vector2(0f, -250f), () => util.ShowDialog("Dialog", "Do you like the demo?", "Yes", "No", Report));
        AddButton(canvas, "Rate us", new Vector2(330f, -250f), () => util.ShowRateUs("Rate us", "Enjoying TowerRun?", "Rate", "Later", "Never", Report));

        var view = Ui.Create("List", canvas, top, new Vector2(0f, -540f), new Vector2(900f, 1200f));
        // With the pivot on the top edge, the offset of -540 places that edge, and the 1200 high
        // list ends at -1740, above the buttons centred at -1830.
        view.Pivot = top;
        view.AddImage(null, Color.White);
        view.SceneObject.AddComponent<RectMask>();
        var content = Ui.Create("Content", view);
        // Both anchors lie on the view's top edge, so a zero size delta means the full width of
        // the view and a starting height of zero.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = top;
        content.SizeDelta = Vector2.Zero;
        var list = view.SceneObject.AddComponent(new ScrollRectEx { Content = content, Horizontal = false, Vertical = true, EnableObjectPool = true });
        view.SceneObject.AddComponent(new DemoRows { list = list, made = made });

        AddButton(canvas, "Top", new Vector2(-170f, -1830f), () => list.ScrollToIndex(0, 0.6f));
        AddButton(canvas, "Row 500", new Vector2(170f, -1830f), () => list.ScrollToIndex(500, 1f));
    }

    /// <summary>
    /// The label doubles as the object's name. Positions count from the parent's top centre, so a
    /// negative y goes down.
    /// </summary>
    static void AddButton(RectTransform parent, string label, Vector2 position, Action onClick)
    {
        var rt = Ui.Create(label, parent, new Vector2(0.5f, 1f), position, new Vector2(300f, 120f));
        rt.AddImage(ButtonSprite, ButtonColor);
        rt.SceneObject.AddComponent<Button>().OnClick.AddListener(onClick);
        var text = Ui.Create("Text", rt);
        text.Stretch();
        text.AddText(label, 44, Color.White).Bold = true;
    }

    /// <summary>The list's delegate: row heights alternate so the window rules show with uneven cells.</summary>
    sealed class DemoRows : Component, IScrollRectDelegate
    {
        public ScrollRectEx list;
        public Text made;
        /// <summary>
        /// Counts creations, not visible rows; reusing a pooled cell leaves it unchanged.
        /// </summary>
        int cellsMade;

        protected override void OnStarted()
        {
            // The delegate must be set before the fill, since it supplies the counts, heights and
            // cells.
            list.ScrollRectDelegate = this;
            list.FillCells(0);
        }

        public int GetCellCounts() => RowCount;
        /// <summary>
        /// Rows 0, 3, 6 and so on are 160 high and the others 120, so three successive rows take
        /// 400 before any spacing.
        /// </summary>
        public float GetScrollRectCellWidthOrHeightByIndex(int index) => index % 3 == 0 ? 160f : 120f;

        public IScrollRectExCell CreateCell()
        {
            cellsMade++;
            made.Value = "Cell objects made: " + cellsMade.ToString(CultureInfo.InvariantCulture) + " for " + RowCount.ToString(CultureInfo.InvariantCulture) + " rows";
            var rt = Ui.Create("Row");
            rt.SizeDelta = new Vector2(860f, 120f);
            var image = rt.AddImage(RowSprite, RowColors[0]);
            var label = Ui.Create("Label", rt);
            label.Stretch();
            var text = label.AddText(string.Empty, 48, Color.White);
            return rt.SceneObject.AddComponent(new DemoRow { image = image, text = text });
        }
    }

    sealed class DemoRow : Component, IScrollRectExCell
    {
        public Image image;
        public Text text;

        public SceneObject sceneObject => SceneObject;

        /// <summary>
        /// A cell may serve many rows in turn, so everything that depends on the index is set here.
        /// Row 5 gets colour 5 % 4 = 1, the second one.
        /// </summary>
        public void BindCellIndex(int index)
        {
            text.Value = "Row " + index.ToString(CultureInfo.InvariantCulture);
            image.Color = RowColors[index % RowColors.Length];
        }

        /// <summary>
        /// Only the text is cleared; the colour stays until the next bind overwrites it.
        /// </summary>
        public void UnBindCellIndex() => text.Value = string.Empty;
    }
}
