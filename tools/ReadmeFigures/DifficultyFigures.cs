using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using TowerRun.Engine.Platform;

namespace TowerRun.Tools.ReadmeFigures;

/// <summary>
/// The README's difficulty table and its example bot line, made from the bot's own output: the program plays levels
/// 1 to 30 in a row with each bot style (<c>--headless --autoplay --levels 30 --seed 1 --bot cubes|coins</c>), and
/// the level files give each level's speed and finish steps.
/// </summary>
public static partial class DifficultyFigures
{
    public const int Levels = 30;
    public const string TableStart = "<!-- difficulty table: made by tools/ReadmeFigures -->";
    public const string TableEnd = "<!-- end of the difficulty table -->";

    [GeneratedRegex("`level 1 scene 1: [^`]*`")]
    private static partial Regex ExampleLine();

    [GeneratedRegex(@"^level (\d+) scene (\S+): (passed|failed) cubes=(\d+) coins=(\d+) x(\d+) gold=(\d+) frames=(\d+)$")]
    private static partial Regex BotLine();

    /// <summary>One line of the bot's output.</summary>
    public sealed record Result(int Level, bool Passed, int Coins, int Multiplier, int Gold, string Line);

    /// <summary>One level: its speed and steps and how each bot style played it.</summary>
    public sealed record Row(int Level, float Speed, int Steps, Result Cubes, Result Coins);

    /// <summary>Plays the levels with both bot styles in the program at <paramref name="towerrunDll"/>.</summary>
    public static List<Row> Play(string towerrunDll)
    {
        var cubes = RunBot(towerrunDll, "cubes");
        var coins = RunBot(towerrunDll, "coins");
        string levels = Path.Combine(Path.GetDirectoryName(towerrunDll)!, "assets", "levels");
        var log = new DebugLog();
        var rows = new List<Row>();
        for (int n = 1; n <= Levels; n++)
        {
            var file = LevelLoader.Load(levels, n, log).Level;
            rows.Add(new Row(n, file.speed, file.finish?.steps?.Count ?? 0, cubes[n - 1], coins[n - 1]));
        }
        return rows;
    }

    static List<Result> RunBot(string towerrunDll, string style)
    {
        string data = Path.Combine(Path.GetTempPath(), "towerrun-figures-" + Guid.NewGuid().ToString("N"));
        try
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { towerrunDll, "--headless", "--autoplay", "--levels", Levels.ToString(CultureInfo.InvariantCulture),
                         "--seed", "1", "--bot", style, "--data-dir", data })
                info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var results = new List<Result>();
            string line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                var m = BotLine().Match(line);
                if (m.Success)
                    results.Add(new Result(Int(m, 1), m.Groups[3].Value == "passed", Int(m, 5), Int(m, 6), Int(m, 7), line));
            }
            p.WaitForExit();
            if (p.ExitCode != 0 || results.Count != Levels)
                throw new InvalidOperationException($"The bot ({style}) gave {results.Count} of {Levels} lines, exit code {p.ExitCode}: {stderr.Result}");
            return results;
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    static int Int(Match m, int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>The table in Markdown, between its markers.</summary>
    public static string Table(IReadOnlyList<Row> rows)
    {
        var sb = new StringBuilder();
        sb.Append(TableStart).Append('\n');
        sb.Append("| level | speed | steps | cube bot: coins, multiplier, gold | coin bot: coins, multiplier, gold |\n");
        sb.Append("|---:|---:|---:|---|---|\n");
        foreach (var r in rows)
            sb.Append(CultureInfo.InvariantCulture, $"| {r.Level} | {r.Speed.ToString(CultureInfo.InvariantCulture)} | {r.Steps} | {Cell(r.Cubes)} | {Cell(r.Coins)} |\n");
        sb.Append(TableEnd);
        return sb.ToString();
    }

    static string Cell(Result r) => r.Passed ? $"{r.Coins}, x{r.Multiplier}, {r.Gold}" : $"failed ({r.Coins}, x{r.Multiplier})";

    /// <summary>The README with its table and its example line made from <paramref name="rows"/>.</summary>
    public static string Rewrite(string readme, IReadOnlyList<Row> rows)
    {
        int start = readme.IndexOf(TableStart, StringComparison.Ordinal);
        int end = readme.IndexOf(TableEnd, StringComparison.Ordinal);
        if (start < 0 || end < start) throw new InvalidOperationException("The README has no difficulty table between its markers.");
        readme = readme[..start] + Table(rows) + readme[(end + TableEnd.Length)..];
        return ExampleLine().Replace(readme, "`" + rows[0].Cubes.Line + "`", 1);
    }

    /// <summary>The repository's root: the first folder up from <paramref name="from"/> that holds the solution.</summary>
    public static string FindRoot(string from)
    {
        for (var dir = new DirectoryInfo(from); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TowerRun.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("No TowerRun.slnx above " + from);
    }
}
