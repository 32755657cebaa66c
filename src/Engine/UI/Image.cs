using TowerRun.Engine.Core;

namespace TowerRun.Engine.UI;

public enum ImageType { Simple, Filled }

/// <summary>
/// Draws a sprite (or a plain rectangle without one) tinted by its colour. A filled image shows only the left
/// <see cref="FillAmount"/> of itself (progress bars).
/// </summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    public Sprite Sprite { get; set; }
    public ImageType Type { get; set; }
    /// <summary>Shown share from the left edge, 0 to 1 (filled type).</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = MathUtil.Clamp01(value); }
    /// <summary>
    /// Rounded rectangles only: false draws just the border as far in as the corner radius, for a shadow whose middle
    /// lies under a panel anyway (its pixels would be blended and then covered).
    /// </summary>
    public bool FillCenter { get; set; } = true;
    /// <summary>Draw the sprite at its own aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The share of the rectangle that is drawn: the fill amount for filled images, else all of it.</summary>
    public float VisibleFraction => Type == ImageType.Filled ? fillAmount : 1f;

    /// <summary>Sizes the rectangle to the sprite's own size (anchors collapse to one point, as a size needs it).</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = Sprite.Size;
    }
}
