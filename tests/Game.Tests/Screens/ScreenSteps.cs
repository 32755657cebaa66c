using TowerRun.Engine.Core;
using TowerRun.Engine.UI;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Screens;

static class Pointer
{
    /// <summary>Presses and releases the pointer on the middle of an element, as a player does.</summary>
    public static void Tap(GameTestApp game, Transform element)
    {
        game.Test.Pointer.Press(((RectTransform)element).ScreenCenter);
        game.Step(2);
        game.Test.Pointer.Release();
        game.Step(2);
    }

    /// <summary>Quits and starts again on the data folder, or (killed) starts on what the disk held, with no quit at all.</summary>
    public static GameTestApp RelaunchOrKill(GameTestApp game, bool killed)
    {
        if (!killed) return game.Relaunch();
        string disk = CopyOfDisk(game);
        game.Dispose();
        return GameTestApp.Start(disk);
    }

    /// <summary>What the disk holds now, as a killed app would leave it: a copy of the data folder.</summary>
    public static string CopyOfDisk(GameTestApp game)
    {
        string copy = TowerRun.Engine.Testing.TestApp.NewDataDirectory();
        foreach (var file in Directory.GetFiles(game.DataDirectory, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(game.DataDirectory, file);
            if (rel.EndsWith(".lock", StringComparison.OrdinalIgnoreCase)) continue;
            string to = Path.Combine(copy, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to));
            File.Copy(file, to);
        }
        return copy;
    }
}
