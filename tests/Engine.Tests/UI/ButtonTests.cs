/*
 * Checks how buttons turn pointer input into clicks and tints. The nested Scene lays out two
 * buttons with click counters on a UiFixture, and tests drive its pointer with Press, MoveTo,
 * Release and Tap. A click counts only when press and release fall on the same button, whatever
 * the path between them.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace TowerRun.Engine.Tests.UI;

public class ButtonTests
{
    static readonly Vector2 OnButton = new(540, 960);
    static readonly Vector2 OnOther = new(540, 300);
    static readonly Vector2 Nowhere = new(50, 1800);

    sealed class Scene : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly Button Button;
        public readonly Button Other;
        public int Clicks, OtherClicks;

        public Scene()
        {
            var image = Ui.Box("Button", OnButton, new Vector2(300, 120));
            Button = image.SceneObject.AddComponent<Button>();
            Button.OnClick.AddListener(() => Clicks++);
            // The full name is needed because the field Ui hides the type of that name. The label
            // is stretched over the button, so clicks must count with a child lying on top.
            var label = TowerRun.Engine.UI.Ui.Create("Label", image.Transform);
            label.Stretch();
            label.AddText("Play", 40, Color.Black);
            Other = Ui.Box("Other", OnOther, new Vector2(300, 120)).SceneObject.AddComponent<Button>();
            Other.OnClick.AddListener(() => OtherClicks++);
        }

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// Each row is press point, release point and expected clicks on Button; only the first row
    /// stays on it.
    /// </summary>
    public static TheoryData<Vector2, Vector2, int> Gestures => new()
    {
        { OnButton, OnButton, 1 },
        { OnButton, OnOther, 0 },
        { OnButton, Nowhere, 0 },
        { OnOther, OnButton, 0 },
        { Nowhere, OnButton, 0 },
    };

    [Theory, MemberData(nameof(Gestures))]
    public void ClickNeedsDownAndUpOnTheSameButton(Vector2 down, Vector2 up, int clicks)
    {
        using var s = new Scene();
        s.Ui.Press(down);
        s.Ui.MoveTo(up);
        s.Ui.Release();
        Assert.Equal(clicks, s.Clicks);
        // No row both starts and ends on Other, so a drag that merely begins or ends there must
        // leave its counter at 0.
        Assert.Equal(down == OnOther && up == OnOther ? 1 : 0, s.OtherClicks);
    }

    [Fact]
    public void LeavingAndComingBackStillClicks()
    {
        using var s = new Scene();
        s.Ui.Press(OnButton);
        s.Ui.MoveTo(Nowhere);
        // The pointer returns 20 units off the press point, so the same button is enough and the
        // same spot is not required.
        s.Ui.MoveTo(OnButton + new Vector2(20, 0));
        s.Ui.Release();
        Assert.Equal(1, s.Clicks);
    }

    [Fact]
    public void NonInteractableOrDisabledButtonsDoNotClick()
    {
        using var s = new Scene();
        s.Button.Interactable = false;
        Assert.Equal(s.Button.DisabledColor, s.Button.TargetGraphic.Tint);
        s.Ui.Tap(OnButton);
        // Each switch is turned back on before the next is tried, so every tap tests a single
        // reason for refusing the click.
        s.Button.Interactable = true;
        s.Button.SceneObject.AddComponent(new CanvasGroup { Interactable = false });
        s.Ui.Tap(OnButton);
        Assert.Equal(0, s.Clicks);
        s.Button.GetComponent<CanvasGroup>().Interactable = true;

        s.Button.Enabled = false;
        s.Ui.Tap(OnButton);
        Assert.Equal(0, s.Clicks);
        s.Button.Enabled = true;
        s.Ui.Tap(OnButton);
        // The last tap shows that the earlier zeros came from the switches and not from taps that
        // missed.
        Assert.Equal(1, s.Clicks);
    }

    [Fact]
    public void PressTintsWhileHeldInside()
    {
        using var s = new Scene();
        // The scene never sets a target graphic, so the button must have picked up the Image on
        // its own object.
        var graphic = s.Button.TargetGraphic;
        Assert.Same(s.Button.GetComponent<Image>(), graphic);
        s.Ui.Press(OnButton);
        Assert.Equal(s.Button.PressedColor, graphic.Tint);
        s.Ui.MoveTo(Nowhere);
        // The button is still held here; leaving it drops the tint and coming back restores it
        // without a new press.
        Assert.Equal(s.Button.NormalColor, graphic.Tint);
        s.Ui.MoveTo(OnButton);
        Assert.Equal(s.Button.PressedColor, graphic.Tint);
        s.Ui.Release();
        Assert.Equal(s.Button.NormalColor, graphic.Tint);
    }

    [Fact]
    public void AFailingClickHandlerIsLoggedAndTheFrameGoesOn()
    {
        using var s = new Scene();
        // The expected error is announced before the tap that raises it.
        s.Ui.Test.ExpectError("broken");
        s.Button.OnClick.AddListener(() => throw new InvalidOperationException("broken"));
        s.Ui.Tap(OnButton);
        // The scene's own listener was added first, so it has counted the click by the time the
        // second one throws.
        Assert.Equal(1, s.Clicks);
        var error = Assert.Single(s.Ui.Test.Errors);
        Assert.Contains("OnClick listener", error.Text);
        Assert.Contains("Button on 'Button'", error.Text);
        // A click on the other button shows that input handling survived the exception.
        s.Ui.Tap(OnOther);
        Assert.Equal(1, s.OtherClicks);
    }
}
