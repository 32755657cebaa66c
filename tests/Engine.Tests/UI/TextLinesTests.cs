using TowerRun.Engine.UI;

namespace TowerRun.Engine.Tests.UI;

public sealed class TextLinesTests
{
    /// <summary>Every character one unit wide at size 1.</summary>
    sealed class Monospace : ITextMetrics
    {
        public float Advance(int codepoint, float size) => size;
    }

    static string[] Lines(string text, float width)
    {
        var lines = new List<(int Start, int End, float Width)>();
        TextLines.Break(text, 1f, width, new Monospace(), lines);
        return lines.Select(l => text[l.Start..l.End]).ToArray();
    }

    [Theory]
    [InlineData("Reset to defaults", 9f, "Reset to|defaults")]
    [InlineData("one\ntwo three", 20f, "one|two three")]
    [InlineData("数据文件夹已打开", 4f, "数据文件|夹已打开")]
    // Closing punctuation stays with the character before it.
    [InlineData("按键已恢复默认。", 7f, "按键已恢复默|认。")]
    [InlineData("摇杆：转向", 3f, "摇杆：|转向")]
    [InlineData("/home/player/towerrun", 14f, "/home/player/|towerrun")]
    // Latin words joined by Chinese punctuation break after the mark.
    [InlineData("raylib、Raylib-cs：zlib；.NET", 18f, "raylib、Raylib-cs：|zlib；.NET")]
    // Opening punctuation stays with what follows it.
    [InlineData("文泉驿微米黑（Apache 2.0）", 10f, "文泉驿微米黑|（Apache|2.0）")]
    [InlineData("Unbreakable", 4f, "Unbreakable")]
    public void LinesEndAtSpacesAroundChineseCharactersAndAfterSlashes(string text, float width, string expected) =>
        Assert.Equal(expected.Split('|'), Lines(text, width));

    [Theory]
    [InlineData(30f, 10, 5, 10f, true)]   // fits at its own size
    [InlineData(20f, 10, 5, 6.7f, true)]  // shrinks until it fits
    [InlineData(8f, 10, 5, 5f, false)]    // never below its smallest size, even where it does not fit
    public void FitShrinksAOneLineTextIntoItsBoxDownToItsSmallestSize(float boxWidth, int size, int min, float atMost, bool fits)
    {
        var text = new Text { Value = "abc", HorizontalOverflow = HorizontalOverflow.Overflow };
        var lines = new List<(int, int, float)>();
        float fitted = TextLines.Fit(text, boxWidth, 100f, size, min, new Monospace(), lines);
        Assert.InRange(fitted, min, atMost);
        Assert.Equal(fits, TextLines.Fits(text, boxWidth, 100f, fitted, lines));
    }
}
