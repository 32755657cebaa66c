/*
 * Compares the lines a feedback message needs with the lines its label's box has room for. The
 * test builds the real form, steps the app once, and reads the box, font size and overflow mode
 * from the outcome label. Lines then wraps the message again on its own, from glyph advances that
 * raylib reads out of the font file.
 */
using System.Numerics;
using Raylib_cs;
using tavik.sdk.FeedbackMail;
using TowerRun.Desktop.Rendering;
using TowerRun.Engine.Testing;
using TowerRun.Engine.UI;

namespace TowerRun.Desktop.Tests.Rendering;

/// <summary>
/// Long messages show whole: with the game's own font's advances, wrapped at spaces as the UI pass wraps them,
/// a message needs no more lines than its box shows.
/// </summary>
public sealed unsafe class TextFitTests
{
    /// <summary>
    /// Glyph advances are whole pixels at this size and are scaled down to the label's size, so a
    /// larger value loses less to rounding.
    /// </summary>
    const int MeasureSize = 96;

    [Theory]
    [InlineData("Not sent: The SMTP server does not support the STARTTLS extension.")]
    [InlineData("Not sent: The SMTP server does not support authentication with the mechanisms it was offered.")]
    [InlineData(FeedbackForm.NotSetUp)]
    [InlineData(FeedbackForm.Sent)]
    public void TheFeedbackOutcomeLineShowsAMailServersLongReasonWhole(string message)
    {
        using var t = TestApp.Start();
        t.App.Device.SetScreenSize(1080, 1920);
        var form = FeedbackForm.Build(Ui.CreateCanvas("Canvas").RectTransform, new Vector2(0f, -200f));
        t.Step();
        var outcome = form.Outcome;
        var box = ((RectTransform)outcome.Transform).Rect.Size;
        // The count below holds only for a wrapping label, since otherwise the box width would
        // break no lines.
        Assert.Equal(HorizontalOverflow.Wrap, outcome.HorizontalOverflow);
        // The 0.01 keeps a box of exactly two lines, computed as 1.9999, from counting as one; a
        // box lower than one line still counts as one.
        int shown = Math.Max(1, (int)(box.Y / (outcome.FontSize * UiFont.LineSpacing) + 0.01f));
        int needed = Lines(Path.Combine(t.App.Folders.ContentDirectory, UiFont.FontFile), message, outcome.FontSize, box.X);
        Assert.True(needed <= shown, $"\"{message}\" needs {needed} lines at {outcome.FontSize}; its {box.X:0} × {box.Y:0} box shows {shown}");
    }

    // Greedy wrapping at spaces by the font file's own advances.
    static int Lines(string fontFile, string text, float size, float width)
    {
        var bytes = File.ReadAllBytes(fontFile);
        // Each character is loaded once. The space is among them whenever the text has a second
        // word, which is the only time its advance is looked up.
        var codepoints = text.Select(c => (int)c).Distinct().ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, MeasureSize, cps, codepoints.Length, FontType.Default);
        Assert.True(glyphs != null, $"{fontFile} does not load");
        try
        {
            var advance = new Dictionary<char, float>();
            for (int i = 0; i < codepoints.Length; i++) advance[(char)glyphs[i].Value] = glyphs[i].AdvanceX * size / MeasureSize;
            int lines = 1;
            float line = 0f;
            foreach (var word in text.Split(' '))
            {
                float w = word.Sum(c => advance[c]);
                float withSpace = line == 0f ? w : line + advance[' '] + w;
                // With width 100, a space of 5 and words of 60 and 50, 60 + 5 + 50 = 115 is too
                // wide, so the second word starts line two at 50. A single word wider than the box
                // stays on its line and adds none.
                if (withSpace > width && line > 0f) { lines++; line = w; }
                else line = withSpace;
            }
            return lines;
        }
        finally { Raylib.UnloadFontData(glyphs, codepoints.Length); }
    }
}
