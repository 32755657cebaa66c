/*
 * Renders the same scene twice, with the colour-blind preference off and on, and compares the two
 * screenshots pixel by pixel. The plain shot decides which pixels are wall or gap, and the marked
 * shot shows how many of those turned dark or light.
 */
using TowerRun.Engine.Testing;

namespace TowerRun.Desktop.Tests.Window;

/// <summary>The colour-blind option draws walls and gaps with shapes besides their colour, in the real window.</summary>
[Collection(nameof(GameWindow))]
public class ColourBlindLookTests
{
    static bool IsCoral((float R, float G, float B) c) => c.R > c.G + 60 && c.B >= c.G - 10 && c.R > 180;
    static bool IsVoid((float R, float G, float B) c) => c.B > c.R + 25 && c.R + c.G + c.B < 260;
    /// <summary>
    /// Channel sums from 200 to 380 count as neither light nor dark. A gap pixel sums below 260, so
    /// it must gain over 120 to count as light.
    /// </summary>
    static bool IsLight((float R, float G, float B) c) => c.R + c.G + c.B > 380;
    static bool IsDark((float R, float G, float B) c) => c.R + c.G + c.B < 200;

    static string Shot(bool colourBlind)
    {
        string dir = TestApp.NewDataDirectory(), shot = Path.Combine(dir, "gap.png");
        // Written before the program starts, so the run finds the option in its data directory.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), $"{{ \"optColourBlind\": {{ \"int\": {(colourBlind ? 1 : 0)} }} }}");
        Assert.Equal(0, TowerrunProcess.Run(["--scene", "look/gap", "--frames", "20", "--seed", "1", "--screenshot", shot, "--data-dir", dir], out var output));
        return shot;
    }

    [SkippableFact]
    public void WallsGetDarkBandsAndGapsLightMarksWhereThePlainLookHasOnlyColour()
    {
        TowerrunProcess.SkipWithoutDisplay();
        using var plain = new Screenshot(Shot(false));
        using var marked = new Screenshot(Shot(true));
        int coral = 0, banded = 0, hole = 0, lit = 0;
        for (int y = 0; y < plain.Height; y++)
            for (int x = 0; x < plain.Width; x++)
            {
                var before = plain.At(x, y, 0);
                var after = marked.At(x, y, 0);
                if (IsCoral(before)) { coral++; if (IsDark(after)) banded++; }
                if (IsVoid(before)) { hole++; if (IsLight(after)) lit++; }
            }
        // The same frame of the same seed: only the hazards' faces differ.
        Assert.True(coral > 200 && hole > 200, $"the shot shows too little wall ({coral} px) or gap ({hole} px)");
        // With 1000 wall pixels, more than 100 must turn dark; 1000 gap pixels need more than 50
        // light.
        Assert.True(banded > coral / 10, $"{banded} of {coral} wall pixels turned dark");
        Assert.True(lit > hole / 20, $"{lit} of {hole} gap pixels turned light");
    }
}
