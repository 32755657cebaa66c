namespace TowerRun.Engine.UI;

public enum TextAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalOverflow { Wrap, Overflow }

public enum VerticalOverflow { Truncate, Overflow }

/// <summary>
/// A line or block of text drawn by the renderer's font. Texts are not raycast targets by default, so a label on
/// a button lets the press through to the button's image.
/// </summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = string.Empty;
    /// <summary>Height of a line in canvas units.</summary>
    public int FontSize { get; set; } = 40;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public HorizontalOverflow HorizontalOverflow { get; set; } = HorizontalOverflow.Wrap;
    public VerticalOverflow VerticalOverflow { get; set; } = VerticalOverflow.Truncate;
    public bool Bold { get; set; }
    /// <summary>
    /// The smallest size the renderer may shrink the text to so that it fits its box (larger text sizes of the
    /// player's options); 0 never shrinks it.
    /// </summary>
    public int MinFontSize { get; set; }
    /// <summary>Draw a thin outline of <see cref="OutlineColor"/> around the glyphs.</summary>
    public bool Outline { get; set; }
    public Core.Color OutlineColor { get; set; } = Core.Color.Black;
}
