/*
 * Checks how a remembered window placement is fitted onto the monitors present, and how a window
 * size is read from text. Both are plain calls with values in and out, so no window is opened.
 */
using TowerRun.Desktop.Hosting;
using Monitor = TowerRun.Desktop.Hosting.WindowMemory.Monitor;
using static TowerRun.Desktop.Hosting.WindowMemory;

namespace TowerRun.Desktop.Tests.Hosting;

public class WindowMemoryTests
{
    /// <summary>
    /// The monitors stand side by side: Right starts at x 1920, where Left ends, and is 56 pixels
    /// shorter.
    /// </summary>
    static readonly Monitor Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// Pulled back is 1920 - 540 = 1380. A lost monitor centres the window on the first: (1920 -
    /// 540) / 2 = 690 and (1080 - 960) / 2 = 60. At x 1800, 420 of 540 columns lie on Right, so x
    /// becomes 1920 and y 1024 - 960 = 64.
    /// </summary>
    public static readonly TheoryData<string, Placement, Placement> Fits = new()
    {
        { "on screen: kept", new(100, 50, 540, 960, false), new(100, 50, 540, 960, false) },
        { "on the second monitor: kept there", new(2000, 10, 540, 960, true), new(2000, 10, 540, 960, true) },
        { "off the right edge: pulled back", new(1500, 50, 540, 960, false), new(1380, 50, 540, 960, false) },
        { "its monitor is gone: onto the first", new(5000, 3000, 540, 960, false), new(690, 60, 540, 960, false) },
        { "taller than the monitor: shrunk to it", new(0, 0, 600, 2000, false), new(0, 0, 600, 1080, false) },
        { "smaller than the minimum: grown", new(10, 10, 20, 30, false), new(10, 10, 90, 160, false) },
        { "mostly on the second: moved wholly onto it", new(1800, 100, 540, 960, false), new(1920, 64, 540, 960, false) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void APlacementIsFittedOntoTheMonitorsThatExist(string why, Placement kept, Placement fitted)
    {
        Assert.True(fitted == Fit(kept, [Left, Right], 90, 160), why);
    }

    [Theory]
    [InlineData("600x800", 600, 800)]
    [InlineData("540X960", 540, 960)]
    [InlineData("600", 0, 0)]
    [InlineData("-600x800", 0, 0)]
    [InlineData("600x800x2", 0, 0)]
    [InlineData("99999x800", 0, 0)]
    public void WindowSizesAreTwoWholeNumbers(string text, int width, int height)
    {
        // A width of 0 in a row stands for text that must be refused with null.
        Assert.Equal(width == 0 ? null : (width, height), ParseSize(text));
    }
}
