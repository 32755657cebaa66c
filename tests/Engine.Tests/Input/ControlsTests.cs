/*
 * Checks how keys and a gamepad become game actions, and how those reach buttons in the interface.
 * Tests set the raw state on the fixture's test pointer and step a frame, after which Controls
 * holds the steering and the presses of that frame. The layer tests build canvases, UiLayers and
 * buttons, then ask UiSystem which layer is on top or drive a layer's focus directly. The last
 * test covers the pointer that keys operate, which must not click the interface.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Input;
using TowerRun.Engine.Tests.UI;
using TowerRun.Engine.UI;

namespace TowerRun.Engine.Tests.Input;

public class ControlsTests
{
    /// <summary>
    /// The range beyond the dead zone is stretched to fill 0 to 1, so steering starts gently at its
    /// edge: 0.625 gives (0.625 - 0.25) / 0.75 = 0.5. Larger tilts are clamped to 1, but an
    /// infinite reading counts as no steering, not as full tilt.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0f)]        // inside the dead zone: a worn stick at rest
    [InlineData(-0.25f, 0f)]
    [InlineData(0.625f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1.5f, -1f)]      // past full tilt
    [InlineData(float.NaN, 0f)]   // a broken reading
    [InlineData(float.PositiveInfinity, 0f)]
    public void TheStickSteersPastItsDeadZone(float x, float steer)
    {
        Assert.Equal(steer, Controls.StickSteer(x), 5);
    }

    [Fact]
    public void KeysAndThePadGiveOneActionEachOnTheFrameTheyGoDownAndAPadPluggedInLaterIsRead()
    {
        using var ui = new UiFixture(eventSystem: false);
        var input = ui.Test.Pointer;
        var c = ui.Test.App.Controls;
        input.KeyDown(Keys.Enter);
        ui.Test.Step();
        Assert.True(c.ConfirmPressed);
        ui.Test.Step();
        // Enter is still down here; the press lasts one frame only.
        Assert.False(c.ConfirmPressed);
        input.KeyDown(Keys.Left | Keys.Right);
        ui.Test.Step();
        // Opposite directions cancel out.
        Assert.Equal(0f, c.Steer);

        // No pad, then one appears with Start held: its first frame counts as the press.
        input.Keys = Keys.None;
        input.Pad = new PadSample(true, 0f, PadButtons.Start | PadButtons.DPadLeft);
        ui.Test.Step();
        Assert.True(c.PausePressed);
        Assert.Equal(-1f, c.Steer);
        // A default sample means no pad, so the direction it held must not stick.
        input.Pad = default;
        ui.Test.Step();
        Assert.Equal(0f, c.Steer);
    }

    [Theory]
    [InlineData(Keys.Up, PadButtons.None, -1)]
    [InlineData(Keys.Down, PadButtons.None, 1)]
    [InlineData(Keys.None, PadButtons.DPadUp, -1)]
    [InlineData(Keys.None, PadButtons.DPadDown, 1)]
    [InlineData(Keys.Up | Keys.Down, PadButtons.None, 0)]
    public void UpAndDownStepTheFocusOnceAPress(Keys keys, PadButtons pad, int step)
    {
        using var ui = new UiFixture(eventSystem: false);
        var input = ui.Test.Pointer;
        // The pad is connected and idle for one frame first, so the tested button is a change on a
        // known pad and not part of its first appearance.
        input.Pad = new PadSample(true, 0f, PadButtons.None);
        ui.Test.Step();
        input.KeyDown(keys);
        input.Pad = new PadSample(true, 0f, pad);
        ui.Test.Step();
        Assert.Equal(step, ui.Test.App.Controls.FocusStep);
        ui.Test.Step();
        Assert.Equal(0, ui.Test.App.Controls.FocusStep); // held: no second step
    }

    /// <summary>
    /// Makes a 200 by 100 button at the given place. Callers that want it in a layer reparent it
    /// afterwards, passing false to keep its local placement.
    /// </summary>
    static Button AddButton(UiFixture ui, string name, Vector2 at, bool primary = true)
    {
        var button = ui.Box(name, at, new Vector2(200f, 100f)).SceneObject.AddComponent<Button>();
        button.IsPrimary = primary;
        return button;
    }

    /// <summary>
    /// The root is stretched over its parent, so the layer covers the whole canvas it is put on.
    /// </summary>
    static UiLayer AddLayer(UiFixture ui, string name, Transform parent)
    {
        var root = Ui.Create(name, parent);
        root.Stretch();
        return root.SceneObject.AddComponent<UiLayer>();
    }

    [Fact]
    public void TheKeysGoToTheTopmostLayerAndItsShownPrimaryButton()
    {
        using var ui = new UiFixture();
        var system = UiSystem.Of(ui.Test.App);
        var screen = AddLayer(ui, "Screen", ui.Canvas.Transform);
        var next = AddButton(ui, "Next", new Vector2(540f, 500f));
        next.Transform.SetParent(screen.Transform, false);
        AddButton(ui, "Shop", new Vector2(540f, 800f), primary: false).Transform.SetParent(screen.Transform, false);
        ui.Test.Step();
        Assert.Same(screen, system.TopLayer());
        Assert.Same(next, screen.Primary);
        next.Transform.LocalScale = System.Numerics.Vector3.Zero; // still popping in: not yet pressed by a key
        Assert.Null(screen.Primary);
        next.Transform.LocalScale = System.Numerics.Vector3.One;

        // A layer on a canvas in front takes the keys, whenever it was shown; on one canvas, the one shown last.
        var front = Ui.CreateCanvas("Front", sortOrder: 5);
        var menu = AddLayer(ui, "Menu", front.Transform);
        // The step between showing Menu and Popup makes Popup clearly the later one. Menu still
        // wins, since the canvas order is compared before the order of showing.
        ui.Test.Step();
        var popup = AddLayer(ui, "Popup", ui.Canvas.Transform);
        ui.Test.Step();
        Assert.Same(menu, system.TopLayer());
        front.SceneObject.SetActive(false);
        // With the front canvas hidden, Popup and Screen share a canvas, and the later one wins.
        // Hiding each in turn hands the keys to the next, until no layer is left and the result is
        // null.
        Assert.Same(popup, system.TopLayer());
        popup.SceneObject.SetActive(false);
        Assert.Same(screen, system.TopLayer());
        screen.SceneObject.SetActive(false);
        Assert.Null(system.TopLayer());
    }

    [Fact]
    public void FocusStepsRoundTheLayersUsableButtonsAndConfirmPressesIt()
    {
        using var ui = new UiFixture();
        var layer = AddLayer(ui, "Menu", ui.Canvas.Transform);
        var pressed = new List<string>();
        // Each button writes its name to the shared list when clicked, so the list shows both what
        // Confirm pressed and in which order.
        Button Add(string name, float y, bool primary)
        {
            var b = AddButton(ui, name, new Vector2(540f, y), primary);
            b.Transform.SetParent(layer.Transform, false);
            b.OnClick.AddListener(() => pressed.Add(name));
            return b;
        }
        var resume = Add("Resume", 1200f, true);
        var restart = Add("Restart", 1000f, false);
        var off = Add("Off", 900f, false);
        off.Interactable = false;
        var quit = Add("Quit", 800f, false);
        ui.Test.Step();

        // Nothing has been focused yet, so Confirm presses the primary button, Resume. The first
        // MoveFocus also counts from there and lands on Restart.
        layer.Confirm();
        layer.MoveFocus(1);
        Assert.Same(restart, layer.Focused);
        Assert.True(restart.Transform.Find(UiLayer.FocusName).SceneObject.ActiveInHierarchy);
        layer.MoveFocus(1);
        Assert.Same(quit, layer.Focused); // past the one that cannot be pressed
        // Quit is the last button, so one step on wraps to Resume, and the step back below wraps
        // to Quit again, which the second Confirm presses.
        layer.MoveFocus(1);
        Assert.Same(resume, layer.Focused);
        layer.MoveFocus(-1);
        layer.Confirm();
        Assert.Equal(new[] { "Resume", "Quit" }, pressed);
        // The focus mark is a child of the focused button and must be gone from a button that lost
        // the focus.
        Assert.Null(resume.Transform.Find(UiLayer.FocusName));
    }

    [Fact]
    public void TheKeysPointerPressesOpenPlayfieldOnlyNeverTheInterface()
    {
        using var ui = new UiFixture();
        var app = ui.Test.App;
        // VirtualAnchor is a fraction of the screen, so it is scaled by the screen size to put the
        // button exactly where the keys would press.
        var anchor = app.Pointer.VirtualAnchor * new Vector2(app.Device.ScreenWidth, app.Device.ScreenHeight);
        bool clicked = false;
        var button = AddButton(ui, "Under", anchor);
        button.OnClick.AddListener(() => clicked = true);
        ui.Test.Step();

        // A control at the anchor: the keys press open playfield above or below it instead.
        app.Pointer.Tap();
        ui.Test.Step();
        Assert.True(app.Pointer.IsHeld && app.Pointer.IsVirtual);
        Assert.Null(UiSystem.Of(app).Raycast(app.Pointer.Position));
        // Gives the tap time to end, so that a click on the button would have shown up by now.
        ui.Test.Step(2);
        Assert.False(clicked);

        // Everything covered (a screen's dimming): the keys press nothing at all.
        var dim = Ui.Create("Dim", ui.Root);
        // Stretched over the root, the image leaves no open spot to move the press to. Both a held
        // key and a tap must then do nothing.
        dim.Stretch();
        dim.AddImage(null, TowerRun.Engine.Core.Color.Black);
        ui.Test.Pointer.KeyDown(Keys.Right);
        ui.Test.Step(5);
        Assert.False(app.Pointer.IsHeld);
        app.Pointer.Tap();
        ui.Test.Step(3);
        Assert.False(app.Pointer.IsHeld || app.Pointer.IsVirtual || clicked);
    }
}
