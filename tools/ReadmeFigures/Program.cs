using TowerRun.Tools.ReadmeFigures;

// Rewrites the README's difficulty table and example bot line from the bot's own output:
//   dotnet run --project tools/ReadmeFigures [README.md]
string path = args.Length > 0 ? args[0] : Path.Combine(DifficultyFigures.FindRoot(AppContext.BaseDirectory), "README.md");
var rows = DifficultyFigures.Play(Path.Combine(AppContext.BaseDirectory, "towerrun.dll"));
File.WriteAllText(path, DifficultyFigures.Rewrite(File.ReadAllText(path), rows));
Console.WriteLine($"{path}: {rows.Count} levels written");
