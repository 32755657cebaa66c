/*
 * Checks the list of draw items that UiSystem.CollectDrawables builds from the canvases of a
 * UiFixture app. One test pins the list's content: order, effective colour, clip and geometry of
 * the items. The other repeats the same scrolling, drawing and pointer queries and requires that
 * the thread allocates no managed memory. Both hand one list to repeated collects, so each collect
 * has to replace what the list held.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace TowerRun.Engine.Tests.UI;

public class DrawListTests
{
    static string Names(List<UiDrawItem> items)
    {
        var names = new List<string>();
        foreach (var item in items) names.Add(item.Graphic.Name);
        return string.Join(",", names);
    }

    [Fact]
    public void ItemsComeInCanvasThenHierarchyOrderWithGroupAlphaAndMasks()
    {
        using var ui = new UiFixture();
        var front = Ui.CreateCanvas("Front", sortOrder: 10);
        Ui.Create("Popup", front.Transform, Vector2.Zero, new Vector2(100, 100), new Vector2(50, 50)).AddImage(null, Color.White);
        var panel = ui.Box("Panel", new Vector2(540, 960), new Vector2(400, 400));
        // Group alpha multiplies into the graphics below it: Panel is white, so it ends at 1 * 0.5
        // = 0.5, and the label's own 0.8 becomes 0.4.
        panel.SceneObject.AddComponent(new CanvasGroup { Alpha = 0.5f });
        panel.SceneObject.AddComponent<RectMask>();
        var label = Ui.Create("Label", panel.Transform);
        label.Stretch();
        label.AddText("Hi", 30, new Color(1, 0, 0, 0.8f));
        // Neither of the next two may reach the list: Hidden is inactive, and Clear has a fully
        // transparent colour.
        ui.Box("Hidden", Vector2.Zero, new Vector2(10, 10)).SceneObject.SetActive(false);
        ui.Box("Clear", Vector2.Zero, new Vector2(10, 10)).Color = Color.Clear;
        ui.Box("Last", new Vector2(10, 10), new Vector2(10, 10)).Tint = new Color(0.5f, 0.5f, 0.5f);

        var items = new List<UiDrawItem>();
        UiSystem.Of(ui.Test.App).CollectDrawables(items);
        Assert.Equal("Panel,Label,Last,Popup", Names(items));
        Assert.Equal(0.5f, items[0].Color.A, 4);
        Assert.Equal(0.4f, items[1].Color.A, 4);
        Assert.True(items[1].IsClipped);
        Assert.Equal(panel.RectTransform.ScreenRect, items[1].Clip);
        Assert.False(items[2].IsClipped);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), items[2].Color);
        Assert.Equal(new Vector2(540, 960), items[0].Center);
        Assert.Equal(new Vector2(400, 400), items[0].Size);

        // Popup was created first yet came last, because 10 sorts after the fixture's canvas. At
        // -1 it has to come first, with no frame stepped in between.
        front.SortOrder = -1;
        UiSystem.Of(ui.Test.App).CollectDrawables(items);
        Assert.Equal("Popup,Panel,Label,Last", Names(items));
        front.Enabled = false;
        UiSystem.Of(ui.Test.App).CollectDrawables(items);
        Assert.Equal("Panel,Label,Last", Names(items));
    }

    [Fact]
    public void SteadyFramesOfDraggingAndDrawingAllocateNothing()
    {
        using var ui = new UiFixture();
        var view = ui.Box("Scroll", new Vector2(540, 960), new Vector2(400, 400)).RectTransform;
        view.SceneObject.AddComponent<RectMask>();
        var content = Ui.Create("Content", view);
        content.Stretch();
        content.SizeDelta = new Vector2(0, 800);
        view.SceneObject.AddComponent(new ScrollRect { Content = content, Horizontal = false });
        for (int i = 0; i < 20; i++)
        {
            var cell = Ui.Create("Cell", content, new Vector2(0.5f, 1), new Vector2(0, -40 - i * 60), new Vector2(300, 50));
            cell.AddImage(null, Color.White);
            cell.SceneObject.AddComponent<Button>();
            Ui.Create("Label", cell).AddText("Cell", 30, Color.Black);
        }
        var items = new List<UiDrawItem>();
        var system = UiSystem.Of(ui.Test.App);

        void Cycle()
        {
            ui.Drag(new Vector2(540, 900), new Vector2(540, 1100), steps: 20);
            for (int i = 0; i < 20; i++)
            {
                ui.Test.Step();
                system.CollectDrawables(items);
                EventSystem.IsPointerOverUi();
            }
            ui.Drag(new Vector2(540, 1100), new Vector2(540, 900), steps: 20);
            ui.Test.Step(20);
        }

        // The first cycle stays out of the count, since one-time costs such as list growth and
        // first calls land there. The seven measured cycles run 84 frames each: two drags of 22
        // (press, 20 moves, release) and two waits of 20.
        Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 7; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
