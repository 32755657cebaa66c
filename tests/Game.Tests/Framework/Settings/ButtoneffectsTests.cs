/*
 * Checks how a Buttoneffects component scales its button while a pointer holds it, and that the
 * Button beside it still clicks. The constructor builds an event system and a canvas with one such
 * button; xUnit makes a new instance for each case, so scale and click count start afresh. The
 * tests drive the simulated pointer, advance time and read the scale.
 */
using System.Numerics;
using tavik;
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Tests.Framework.Settings;

public sealed class ButtoneffectsTests : IDisposable
{
    readonly TestApp test = TestApp.Start();
    readonly RectTransform button;
    int clicks;

    public ButtoneffectsTests()
    {
        test.App.Device.SetScreenSize(1080, 1920);
        Ui.CreateEventSystem();
        var canvas = Ui.CreateCanvas("Canvas").RectTransform;
        button = Ui.Create("Button", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 120f));
        button.AddImage(Sprite.RoundedRectangle("round40", new Vector2(80f), 40f), Color.White);
        button.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        button.SceneObject.AddComponent<Buttoneffects>();
        test.Step();
    }

    public void Dispose() => test.Dispose();

    float Scale => button.LocalScale.X;

    public static TheoryData<string, float, float> PressCases() => new()
    {
        // picture on the button, scale after holding 0.3 s, scale 0.3 s after letting go
        { "round40", 1.2f, 1f },
        { Buttoneffects.StillPicture, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(PressCases))]
    public void A_press_grows_the_button_and_the_release_brings_it_back(string picture, float held, float released)
    {
        // The picture is swapped after the component was added and stepped, so the effect has to
        // go by the sprite shown later. StillPicture stops the growth but not the click.
        button.SceneObject.GetComponent<Image>().Sprite = Sprite.RoundedRectangle(picture, new Vector2(80f), 40f);
        test.Pointer.Press(button.ScreenCenter);
        test.StepSeconds(0.35f);
        Assert.Equal(held, Scale, 3);

        test.Pointer.Release();
        test.StepSeconds(0.35f);
        Assert.Equal(released, Scale, 3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Dragging_off_the_button_returns_it_from_where_it_had_grown()
    {
        test.Pointer.Press(button.ScreenCenter);
        // 0.15 s stops the growth midway, between 1 and the full 1.2, so the return starts from an
        // intermediate scale.
        test.StepSeconds(0.15f);
        float grown = Scale;
        Assert.InRange(grown, 1.05f, 1.19f);

        test.Pointer.MoveTo(button.ScreenCenter + new Vector2(0f, 600f));
        test.StepSeconds(0.35f);
        Assert.Equal(1f, Scale, 3);
        test.Pointer.Release();
        test.Step(2);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Repeated_presses_always_return_to_the_start_scale_and_leave_no_tweens_behind()
    {
        for (int i = 0; i < 4; i++)
        {
            test.Pointer.Press(button.ScreenCenter);
            // The presses last 5, 12, 19 and 26 frames, and the next one comes two frames after a
            // release, before a return can be relied on to have finished.
            test.Step(5 + 7 * i);
            test.Pointer.Release();
            test.Step(2);
        }
        test.StepSeconds(0.6f);
        Assert.Equal(1f, Scale, 3);
        Assert.True(TowerRun.Engine.Tweening.Tweens.Of(test.App).ActiveCount <= 1);
    }

    [Fact]
    public void A_drag_across_the_button_from_elsewhere_does_not_move_it()
    {
        var other = button.ScreenCenter + new Vector2(0f, 500f);
        // A scale of 0.5 differs from both 1 and 1.2, so a growth or return started by the passing
        // pointer would show.
        button.LocalScale = new Vector3(0.5f);
        test.Pointer.Press(other);
        test.Step(2);
        test.Pointer.MoveTo(button.ScreenCenter);
        test.Step(2);
        test.Pointer.MoveTo(other);
        test.Step(10);
        Assert.Equal(0.5f, Scale, 3);
    }
}
