/*
 * Checks the tween extensions for UI elements: position, fill, colour and fade. The test starts
 * five one-second tweens together, looks at them after 30 frames and again after 60, then checks
 * that a position tween can be killed through its transform.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;

namespace TowerRun.Engine.Tests.UI;

public class UiTweenTests
{
    [Fact]
    public void ElementTweensReachTheirEndsHalfwayLinearly()
    {
        using var ui = new UiFixture();
        var image = ui.Box("Bar", new Vector2(540, 960), new Vector2(300, 40));
        image.Type = ImageType.Filled;
        image.FillAmount = 0f;
        image.Color = new Color(1, 0, 0);
        var text = Ui.Create("Label", ui.Root).AddText("9", 30, Color.White);
        var group = ui.Root.SceneObject.AddComponent<CanvasGroup>();
        var rt = image.RectTransform;

        // Linear easing makes half the time half the way; another curve would break the midpoint
        // numbers.
        rt.TweenAnchorPos(new Vector2(740, 960), 1f).SetEase(Ease.Linear);
        image.TweenFillAmount(1f, 1f).SetEase(Ease.Linear);
        image.TweenColor(new Color(0, 0, 1), 1f).SetEase(Ease.Linear);
        text.TweenFade(0f, 1f).SetEase(Ease.Linear);
        group.TweenFade(0.5f, 1f).SetEase(Ease.Linear);

        ui.Test.Step(30);
        Assert.Equal(640f, rt.AnchoredPosition.X, 2);
        Assert.Equal(640f, rt.ScreenCenter.X, 2);
        Assert.Equal(0.5f, image.FillAmount, 3);
        Assert.Equal(0.5f, image.Color.B, 3);
        // The text's own alpha is read, without the group's 0.75 multiplied in, and its red shows
        // that a fade leaves the other channels alone.
        Assert.Equal(0.5f, text.Color.A, 3);
        Assert.Equal(1f, text.Color.R);
        Assert.Equal(0.75f, group.Alpha, 3);

        ui.Test.Step(30);
        Assert.Equal(new Vector2(740, 960), rt.AnchoredPosition);
        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(0f, text.Color.A, 4);
        Assert.Equal(0.5f, group.Alpha, 4);

        // Position tweens belong to the transform, so a transform's kill (or pause toggle) reaches them.
        rt.TweenAnchorPosY(0f, 1f);
        // The count is 1 because the finished position tween no longer belongs to the transform.
        Assert.Equal(1, rt.KillTweens());
    }
}
