/*
 * Reads the source text of the game's screens and fails on each line that contains GetChild(,
 * reported as file:line: code.
 */
namespace TowerRun.Game.Tests.Screens;

/// <summary>Screens hold typed references set by their layouts, so reordering a layout's children cannot break them.</summary>
public class ScreenLookupsTests
{
    [Fact]
    public void NoScreenLooksUpAChildByIndex()
    {
        // Tests run from a build folder, so this climbs until TowerRun.slnx appears; past the
        // drive root Parent is null and the assert stops the test.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "TowerRun.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        string screens = Path.Combine(dir.FullName, "src", "Game", "screens");
        var files = Directory.GetFiles(screens, "*.cs", SearchOption.AllDirectories);
        // An empty folder would pass without checking anything.
        Assert.NotEmpty(files);
        var lookups = files
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, line, i)))
            .Where(x => x.line.Contains("GetChild(", StringComparison.Ordinal))
            .Select(x => $"{Path.GetFileName(x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToArray();
        Assert.Empty(lookups);
    }
}
