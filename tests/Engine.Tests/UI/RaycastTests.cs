/*
 * Checks which graphic UiSystem.Raycast picks at a point and when EventSystem.IsPointerOverUi says
 * yes. The theory builds the same two overlapping boxes for each case, applies the change that the
 * case's text names and casts one ray at their shared centre. The second test moves a real pointer
 * through the fixture instead. Apart from pointer moves, no frame is stepped after a change, so
 * both queries must see the current state of the scene.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace TowerRun.Engine.Tests.UI;

public class RaycastTests
{
    static readonly Vector2 Center = new(540, 960);

    // Two overlapping boxes, "Back" drawn first and "Front" over it; each case changes one thing.
    public static TheoryData<string, string> Cases => new()
    {
        { "as built", "Front" },
        { "front inactive", "Back" },
        { "front not a target", "Back" },
        { "front image disabled", "Back" },
        { "front moved to first sibling", "Back" },
        { "back moved to last sibling", "Back" },
        { "front under a group that lets rays through", "Back" },
        { "front clipped by a mask", "Back" },
        { "both inactive", null },
        { "higher canvas on top", "Overlay" },
        { "lower canvas below", "Front" },
        { "higher canvas without raycaster", "Front" },
        { "higher canvas disabled", "Front" },
        { "transparent front still blocks", "Front" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void TopmostTargetWins(string setup, string expected)
    {
        using var ui = new UiFixture();
        var back = ui.Box("Back", Center, new Vector2(400, 400));
        var front = ui.Box("Front", Center, new Vector2(200, 200));
        Canvas other = null;
        // The text of the case steers the setup: "canvas" anywhere in it adds the second canvas,
        // and a leading "higher" sorts it above the fixture's one, otherwise below.
        if (setup.Contains("canvas"))
        {
            other = Ui.CreateCanvas("Other", setup.StartsWith("higher") ? 5 : -5);
            var overlay = Ui.Create("Overlay", other.Transform, Vector2.Zero, Center, new Vector2(50, 50));
            overlay.AddImage(null, Color.White);
        }

        // Cases without a branch here, such as "as built" and "lower canvas below", test the scene
        // as it stands. A mistyped name would fall through in the same way, so keep the texts
        // equal to those in Cases.
        switch (setup)
        {
            case "front inactive": front.SceneObject.SetActive(false); break;
            case "front not a target": front.RaycastTarget = false; break;
            case "front image disabled": front.Enabled = false; break;
            case "front moved to first sibling": front.Transform.SetAsFirstSibling(); break;
            case "back moved to last sibling": back.Transform.SetAsLastSibling(); break;
            case "front under a group that lets rays through": front.SceneObject.AddComponent(new CanvasGroup { BlocksRaycasts = false }); break;
            case "front clipped by a mask":
                // The viewport spans y 1100 to 1300, so the ray at y 960 misses it. Front keeps
                // its place on the screen and still lies under the ray; only the mask takes it
                // out.
                var viewport = Ui.Create("Viewport", ui.Root, Vector2.Zero, new Vector2(540, 1200), new Vector2(400, 200));
                viewport.SceneObject.AddComponent<RectMask>();
                front.Transform.SetParent(viewport, worldPositionStays: true);
                break;
            case "both inactive": front.SceneObject.SetActive(false); back.SceneObject.SetActive(false); break;
            case "higher canvas without raycaster": other.SceneObject.GetComponent<GraphicRaycaster>().Enabled = false; break;
            case "higher canvas disabled": other.Enabled = false; break;
            case "transparent front still blocks": front.Color = Color.Clear; break;
        }

        var hit = UiSystem.Of(ui.Test.App).Raycast(Center);
        Assert.Equal(expected, hit?.Name);
    }

    [Fact]
    public void PointerOverUiNeedsAnEventSystemAndATarget()
    {
        // The query is static, so this app is disposed before the second one starts.
        using (var bare = new UiFixture(eventSystem: false))
        {
            bare.Box("Panel", Center, new Vector2(400, 400));
            bare.Test.Pointer.MoveTo(Center);
            bare.Test.Step();
            Assert.False(EventSystem.IsPointerOverUi());
        }

        using var ui = new UiFixture();
        var panel = ui.Box("Panel", Center, new Vector2(400, 400));
        ui.MoveTo(Center);
        Assert.True(EventSystem.IsPointerOverUi());
        ui.MoveTo(new Vector2(10, 10));
        Assert.False(EventSystem.IsPointerOverUi());
        ui.MoveTo(Center);
        // The pointer rests on the panel and no frame follows, so the answer can't be a result
        // remembered from the last step.
        panel.SceneObject.SetActive(false);
        Assert.False(EventSystem.IsPointerOverUi());
    }
}
