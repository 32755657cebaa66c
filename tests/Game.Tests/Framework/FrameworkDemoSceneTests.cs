/*
 * Drives the framework demo scene through simulated pointer taps. Each popup is opened by its
 * button, answered, and checked through the answer label. The long list is then sent to a distant
 * row, to show that it reuses a small set of cells instead of building one for each row.
 */
using tavik;
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;
using TowerRun.Engine.UI;
using TowerRun.Game.Content;

namespace TowerRun.Game.Tests.Framework;

public class FrameworkDemoSceneTests
{
    /// <summary>
    /// Press and release each get a frame of their own. The named object must have a RectTransform,
    /// or the cast throws.
    /// </summary>
    static void Tap(TestApp test, string objectName)
    {
        var at = ((RectTransform)test.App.Scenes.FindObject(objectName).Transform).ScreenCenter;
        test.Pointer.Press(at);
        test.Step();
        test.Pointer.Release();
        test.Step();
    }

    [Fact]
    public void The_demo_opens_each_popup_and_keeps_the_long_list_to_a_few_cells()
    {
        using var test = TestApp.Start();
        test.App.Device.SetScreenSize(1080, 1920);
        FrameworkDemoScene.Register(test.App);
        test.App.Scenes.OpenNow(FrameworkDemoScene.SceneName);
        test.Step(2);

        var list = test.App.Scenes.Find<ScrollRectEx>();
        // WindowEnd is inclusive, hence the added one.
        int windowCells = list.WindowEnd - list.WindowStart + 1;
        Assert.InRange(windowCells, 3, 15);

        foreach (var (button, answerButton, expected) in new[] { ("Message", "Button0", "OK"), ("Dialog", "Button1", "NO"), ("Rate us", "Button2", "DECLINED") })
        {
            Tap(test, button);
            test.StepSeconds(0.5f);
            Tap(test, answerButton);
            Assert.Equal("Answer: " + expected, test.App.Scenes.FindObject("Answer").GetComponent<Text>().Value);
            // The popup must be gone before the next round opens another.
            Assert.Null(test.App.Scenes.Find<EditorPopupsView>());
        }

        Tap(test, "Row 500");
        test.StepSeconds(1.2f);
        Assert.InRange(500, list.WindowStart, list.WindowEnd);
        Assert.Equal("Row 500", list.CellAt(500).sceneObject.GetComponentInChildren<Text>().Value);
        // Allows two cells beyond the first window, far below the 500 rows passed.
        Assert.True(test.App.Scenes.FindAll<IScrollRectExCell>().Count <= windowCells + 2);
    }
}
