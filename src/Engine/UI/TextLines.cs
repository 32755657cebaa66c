namespace TowerRun.Engine.UI;

/// <summary>How wide characters of a font are: the renderer's font, or a font file's metrics in tests.</summary>
public interface ITextMetrics
{
    /// <summary>Horizontal advance of one character at a font size.</summary>
    float Advance(int codepoint, float size);
}

/// <summary>
/// Breaks a text into lines and fits it into its box, for any font, so the renderer and the layout checks follow one
/// rule. A line may end at a space (which is dropped), before or after a Chinese character or punctuation mark (never
/// before closing punctuation or after opening punctuation) and after a slash; new lines always end one.
/// </summary>
public static class TextLines
{
    /// <summary>Line height as a share of the font size.</summary>
    public const float LineSpacing = 1.15f;
    /// <summary>How much a text too big for its box shrinks per try.</summary>
    const float ShrinkStep = 0.94f;

    /// <summary>Lines as ranges of the string with their widths; wraps at <paramref name="maxWidth"/> (infinity: only at new lines).</summary>
    public static void Break(string value, float size, float maxWidth, ITextMetrics font, List<(int Start, int End, float Width)> lines)
    {
        lines.Clear();
        int start = 0, breakAt = -1, resumeAt = -1, previous = 0;
        float width = 0f, widthAtBreak = 0f;
        for (int i = 0; i < value.Length; i++)
        {
            int at = i;
            int c = CodepointAt(value, ref i);
            if (c == '\n')
            {
                lines.Add((start, at, width));
                start = i + 1; breakAt = -1; width = 0f; previous = 0;
                continue;
            }
            float advance = font.Advance(c, size);
            if (c == ' ') { breakAt = at; resumeAt = at + 1; widthAtBreak = width; }
            else if (at > start && (IsWide(c) || (IsWide(previous) && !IsOpening(previous)) || previous is '/' or '\\') && !IsClosing(c)) { breakAt = at; resumeAt = at; widthAtBreak = width; }
            if (width + advance > maxWidth && breakAt > start)
            {
                lines.Add((start, breakAt, widthAtBreak));
                width -= widthAtBreak + (resumeAt > breakAt ? font.Advance(' ', size) : 0f);
                start = resumeAt;
                breakAt = -1;
            }
            width += advance;
            previous = c;
        }
        lines.Add((start, value.Length, width));
    }

    /// <summary>
    /// The font size (from <paramref name="size"/> down to <paramref name="minSize"/>) at which the text's lines fit a
    /// box; the lines are left broken at that size. The smallest size when even that does not fit.
    /// </summary>
    public static float Fit(Text text, float width, float height, float size, float minSize, ITextMetrics font, List<(int Start, int End, float Width)> lines)
    {
        while (true)
        {
            Break(text.Value, size, text.HorizontalOverflow == HorizontalOverflow.Wrap ? width : float.PositiveInfinity, font, lines);
            if (size <= minSize || Fits(text, width, height, size, lines)) return size;
            size = MathF.Max(minSize, size * ShrinkStep);
        }
    }

    /// <summary>Whether broken lines at a size lie inside a box (a truncated text must also show all its lines).</summary>
    public static bool Fits(Text text, float width, float height, float size, List<(int Start, int End, float Width)> lines)
    {
        const float Slack = 0.5f;
        foreach (var line in lines)
            if (line.Width > width + Slack) return false;
        return lines.Count * size * LineSpacing <= height + Slack || (lines.Count == 1 && size <= height + Slack);
    }

    public static int CodepointAt(string s, ref int i)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            return char.ConvertToUtf32(s[i], s[++i]);
        return s[i];
    }

    // CJK scripts and full-width forms: written without spaces, a line may end between any two.
    static bool IsWide(int c) => c is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF;

    static bool IsOpening(int c) => c is '（' or '“' or '《' or '「';

    static bool IsClosing(int c) => c is '，' or '。' or '、' or '；' or '：' or '）' or '”' or '！' or '？' or '》' or '」' or ')' or ',' or '.';
}
