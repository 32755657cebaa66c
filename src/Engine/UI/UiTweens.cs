using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Tweening;

namespace TowerRun.Engine.UI;

/// <summary>
/// Tween shortcuts on user-interface elements. Position tweens run on the rectangle transform (so killing or
/// pausing a transform's tweens includes them); fades, colours, fills and group fades run on the graphic or the group.
/// </summary>
public static class UiTweens
{
    public static PropertyTween<RectTransform, Vector2> TweenAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        Tweens.To(rt, static x => x.AnchoredPosition, static (x, v) => x.AnchoredPosition = v, end, duration);

    public static PropertyTween<RectTransform, float> TweenAnchorPosX(this RectTransform rt, float end, float duration) =>
        Tweens.To(rt, static x => x.AnchoredPosition.X, static (x, v) => x.AnchoredPosition = x.AnchoredPosition with { X = v }, end, duration);

    public static PropertyTween<RectTransform, float> TweenAnchorPosY(this RectTransform rt, float end, float duration) =>
        Tweens.To(rt, static x => x.AnchoredPosition.Y, static (x, v) => x.AnchoredPosition = x.AnchoredPosition with { Y = v }, end, duration);

    /// <summary>Fades the graphic's alpha, keeping its red, green and blue.</summary>
    public static AlphaTween<Graphic> TweenFade(this Graphic graphic, float endAlpha, float duration) =>
        Tweens.Fade(graphic, static g => g.Color, static (g, c) => g.Color = c, endAlpha, duration);

    public static PropertyTween<Graphic, Color> TweenColor(this Graphic graphic, Color end, float duration) =>
        Tweens.To(graphic, static g => g.Color, static (g, c) => g.Color = c, end, duration);

    public static PropertyTween<CanvasGroup, float> TweenFade(this CanvasGroup group, float endAlpha, float duration) =>
        Tweens.To(group, static g => g.Alpha, static (g, a) => g.Alpha = a, endAlpha, duration);

    public static PropertyTween<Image, float> TweenFillAmount(this Image image, float end, float duration) =>
        Tweens.To(image, static i => i.FillAmount, static (i, v) => i.FillAmount = v, end, duration);
}
