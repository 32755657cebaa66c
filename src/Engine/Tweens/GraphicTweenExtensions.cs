using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace TowerRun.Engine.Tweens;

/// <summary>Tween shortcuts on user-interface graphics (images, texts).</summary>
public static class GraphicTweenExtensions
{
    /// <summary>Fades the graphic's alpha, keeping its red, green and blue.</summary>
    public static AlphaTween<Graphic> TweenFade(this Graphic graphic, float endAlpha, float duration) =>
        Tweens.Fade(graphic, static g => g.Color, static (g, c) => g.Color = c, endAlpha, duration);

    public static PropertyTween<Graphic, Color> TweenColor(this Graphic graphic, Color end, float duration) =>
        Tweens.To(graphic, static g => g.Color, static (g, c) => g.Color = c, end, duration);
}
