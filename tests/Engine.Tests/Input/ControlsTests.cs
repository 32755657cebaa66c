using System.Numerics;
using TowerRun.Engine.Input;
using TowerRun.Engine.Tests.UI;
using TowerRun.Engine.UI;

namespace TowerRun.Engine.Tests.Input;

public class ControlsTests
{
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
        Assert.False(c.ConfirmPressed);
        input.KeyDown(Keys.Left | Keys.Right);
        ui.Test.Step();
        Assert.Equal(0f, c.Steer);

        // No pad, then one appears with Start held: its first frame counts as the press.
        input.Keys = Keys.None;
        input.Pad = new PadSample(true, 0f, PadButtons.Start | PadButtons.DPadLeft);
        ui.Test.Step();
        Assert.True(c.PausePressed);
        Assert.Equal(-1f, c.Steer);
        input.Pad = default;
        ui.Test.Step();
        Assert.Equal(0f, c.Steer);
    }

    static Button AddButton(UiFixture ui, string name, Vector2 at, bool primary = true)
    {
        var button = ui.Box(name, at, new Vector2(200f, 100f)).SceneObject.AddComponent<Button>();
        button.IsPrimary = primary;
        return button;
    }

    [Fact]
    public void TheConfirmKeyFindsOnlyAPrimaryButtonNothingCovers()
    {
        using var ui = new UiFixture();
        var system = UiSystem.Of(ui.Test.App);
        var next = AddButton(ui, "Next", new Vector2(540f, 500f));
        AddButton(ui, "Shop", new Vector2(540f, 800f), primary: false);
        ui.Test.Step();
        Assert.Same(next, system.VisiblePrimaryButton());

        // A screen over it (a dimming on a canvas in front) hides it from the key, as from the pointer.
        var front = Ui.CreateCanvas("Front", sortOrder: 5);
        var dim = Ui.Create("Dim", front.Transform);
        dim.Stretch();
        dim.AddImage(null, new TowerRun.Engine.Core.Color(0f, 0f, 0f, 0.8f));
        var resume = AddButton(ui, "Resume", new Vector2(540f, 1200f));
        resume.Transform.SetParent(dim, false);
        ui.Test.Step();
        Assert.Same(resume, system.VisiblePrimaryButton());

        resume.Interactable = false;
        Assert.Null(system.VisiblePrimaryButton());
        front.SceneObject.SetActive(false);
        Assert.Same(next, system.VisiblePrimaryButton());
    }

    [Fact]
    public void TheKeysPointerPressesOpenPlayfieldOnlyNeverTheInterface()
    {
        using var ui = new UiFixture();
        var app = ui.Test.App;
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
        ui.Test.Step(2);
        Assert.False(clicked);

        // Everything covered (a screen's dimming): the keys press nothing at all.
        var dim = Ui.Create("Dim", ui.Root);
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
