using TowerRun.Engine.Platform;
using TowerRun.Game.Content;
using TowerRun.Tools.LevelGen;

// Writes the generated levels into assets/levels (or the folder given as the first argument).
// Levels 1 to 3 are hand-made and left alone.
string dir = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "assets", LevelLoader.FolderName);
Directory.CreateDirectory(dir);
// Levels are independent: build them side by side, write and report them in order.
var levels = new LevelFile[LevelGenerator.Last + 1];
Parallel.For(LevelGenerator.First, LevelGenerator.Last + 1, n => levels[n] = LevelGenerator.Generate(n));
for (int n = LevelGenerator.First; n <= LevelGenerator.Last; n++)
{
    var level = levels[n];
    AtomicFile.WriteAllText(Path.Combine(dir, n + ".json"), level.ToJson());
    var best = LevelRoutes.Best(level);
    var coins = LevelRoutes.Coins(level);
    Console.WriteLine($"level {n,2} seed {level.seed} {level.theme,-20} speed {level.speed,4} steps {level.finish.steps.Count,2} pieces {level.pieces.Count,3} " +
                      $"corners {level.track.Count / 2} best line keeps {best.CubesAtFinish} to {LevelRoutes.Richest(level).CubesAtFinish} cubes, " +
                      $"coin line {LevelRoutes.CoinsOn(level, coins)} coins and {coins.CubesAtFinish} cubes");
}

static string FindRepoRoot()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "TowerRun.slnx"))) return d.FullName;
    throw new InvalidOperationException("Run inside the repository (TowerRun.slnx not found).");
}
