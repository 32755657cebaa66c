using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Localisation;
using TowerRun.Engine.UI;
using TowerRun.Game.Content.Props;

namespace TowerRun.Game.Content.Layouts;

/// <summary>
/// Builds the options screen in the screens' look on a canvas of its own, in front of the pause menu: the dimming,
/// a tall panel with the title badge, the close button, two rows of section tabs, the section's rows (label left,
/// value button right) and a notice line at the bottom; a gold frame marks the keyboard's focus.
/// </summary>
public static class OptionsViewLayout
{
    public const int SortOrder = 30;
    static readonly Vector2 PanelSize = new(1000f, 1640f);
    const float RowTop = 330f, RowGap = 170f, RowHeight = 140f, ValueWidth = 420f, LabelWidth = 440f;
    const float TabWidth = 300f, TabHeight = 110f;
    /// <summary>Tabs and value buttons: a light grey that reads on the white panel; the shown section's tab is sky blue.</summary>
    public static readonly Color ButtonFace = Color.Hex("#E4E8EF");

    public static OptionsView Build()
    {
        var canvas = Ui.CreateCanvas("OptionsCanvas", SortOrder);
        var view = Ui.Create("optionsView", canvas.Transform);
        view.Stretch();
        UiKit.Dimming(view);
        var panel = UiKit.Panel(view, "Panel", PanelSize);
        // Opaque: it opens over the settings popup, whose labels would show through.
        panel.Find("Face").SceneObject.GetComponent<Image>().Color = Color.White;
        var title = PartPool.Image("Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(620f, 140f), UiKit.Round(60f), UiKit.Sky, raycastTarget: false).RectTransform;
        UiKit.FillLabel(title, "Text", "options.title", 68, Color.White, outline: true);

        var focus = PartPool.Image("Focus", panel, new Vector2(0.5f), Vector2.Zero, Vector2.One, UiKit.Round(UiKit.ButtonRadius + 10f), UiKit.Gold, raycastTarget: false).RectTransform;

        var tabs = new Button[OptionSections.All.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            var pos = new Vector2((i % 3 - 1) * (TabWidth + 20f), 620f - i / 3 * (TabHeight + 24f));
            tabs[i] = UiKit.Button(panel, "Tab" + OptionSections.All[i], ButtonStyle.Plain, OptionSections.TitleKey(OptionSections.All[i]),
                new Vector2(0.5f), pos, new Vector2(TabWidth, TabHeight), null, 44);
        }

        var rows = PartPool.Rect("Rows", panel, new Vector2(0.5f), Vector2.Zero, new Vector2(PanelSize.X, PanelSize.Y));
        var notice = UiKit.Label(panel, "Notice", "", 44, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(900f, 120f));
        notice.HorizontalOverflow = HorizontalOverflow.Wrap;

        var options = new OptionsView { view = view.SceneObject, panel = panel, rowsRoot = rows, focusFrame = focus, tabs = tabs, notice = notice };
        UiKit.IconButton(panel, "Close", IconGlyph.Close, new Vector2(1f, 1f), new Vector2(-40f, -40f), 110f, UiKit.Video, options.Close);
        canvas.SceneObject.AddComponent(options);
        view.SceneObject.SetActive(false);
        return options;
    }

    /// <summary>A row of a section: its label and its value button (or plain value text); returns the value's text and the row.</summary>
    public static (Text Value, RectTransform Place) AddRow(RectTransform rows, int index, string labelKey, Action press)
    {
        var row = PartPool.Rect("Row" + index, rows, new Vector2(0.5f), new Vector2(0f, RowTop - index * RowGap), new Vector2(PanelSize.X - 80f, RowHeight));
        var label = UiKit.Label(row, "Label", labelKey, 48, new Vector2(0f, 0.5f), new Vector2(LabelWidth / 2f + 10f, 0f), new Vector2(LabelWidth, RowHeight));
        label.Alignment = TextAlignment.MiddleLeft;
        label.HorizontalOverflow = HorizontalOverflow.Wrap;
        var at = new Vector2(-ValueWidth / 2f - 10f, 0f);
        Text value;
        if (press != null)
        {
            var button = UiKit.Button(row, "Value", ButtonStyle.Plain, "", new Vector2(1f, 0.5f), at, new Vector2(ValueWidth, RowHeight - 20f), press, 44);
            button.GetComponent<Image>().Color = ButtonFace;
            value = button.Transform.Find("Text").SceneObject.GetComponent<Text>();
        }
        else value = UiKit.Label(row, "Value", "", 40, new Vector2(1f, 0.5f), at, new Vector2(ValueWidth, RowHeight));
        value.HorizontalOverflow = HorizontalOverflow.Wrap;
        // An information row (the licences) may be longer than its box: it shrinks to fit.
        if (press == null) value.ShrinkToFit(20);
        return (value, row);
    }

    /// <summary>Puts the focus frame a little larger than a target, under it.</summary>
    public static void FrameAround(RectTransform frame, RectTransform target)
    {
        var panel = (RectTransform)frame.Parent;
        var centre = panel.InverseTransformPoint(target.TransformPoint(Vector3.Zero));
        frame.AnchoredPosition = new Vector2(centre.X, centre.Y);
        frame.SizeDelta = target.SizeDelta + new Vector2(24f, 24f);
    }
}
