/*
 * Has the bot play through the towerrun.dll beside the tests, then compares the resulting table
 * and first line with the README text found from the repository root. The comparison is exact, so
 * any change in the bot's results fails until the README is rewritten.
 */
using TowerRun.Tools.ReadmeFigures;

namespace TowerRun.Desktop.Tests;

/// <summary>The README's difficulty table and example bot line are what the program's bot plays today.</summary>
public class ReadmeFiguresTests
{
    [Fact]
    public void TheReadmeShowsTheTableAndTheLineTheBotPrints()
    {
        string readme = File.ReadAllText(Path.Combine(DifficultyFigures.FindRoot(AppContext.BaseDirectory), "README.md"));
        var rows = DifficultyFigures.Play(Path.Combine(AppContext.BaseDirectory, "towerrun.dll"));
        const string Fix = "; rewrite it with `dotnet run --project tools/ReadmeFigures`";

        int start = readme.IndexOf(DifficultyFigures.TableStart, StringComparison.Ordinal);
        int end = readme.IndexOf(DifficultyFigures.TableEnd, StringComparison.Ordinal);
        Assert.True(start >= 0 && end > start, "the README has lost the difficulty table's markers" + Fix);
        // The slice keeps both markers, because the text Table returns is compared whole and has
        // to include them too.
        string table = readme[start..(end + DifficultyFigures.TableEnd.Length)];
        Assert.True(table == DifficultyFigures.Table(rows), "the README's difficulty table differs from what the bot plays" + Fix);
        Assert.True(readme.Contains("`" + rows[0].Cubes.Line + "`", StringComparison.Ordinal),
            $"the README's example line is not the bot's first line ({rows[0].Cubes.Line})" + Fix);
    }
}
