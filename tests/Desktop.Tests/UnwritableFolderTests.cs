using System.Text.RegularExpressions;
using TowerRun.Desktop.Tests.Window;
using TowerRun.Engine.Testing;

namespace TowerRun.Desktop.Tests;

/// <summary>
/// The real program on a persistent folder that cannot be written (a read-only bind mount, where the machine lets
/// the tests make one): every level is played, and each kind of file says so in one line, caught where it is written.
/// </summary>
public sealed class UnwritableFolderTests
{
    [SkippableFact]
    public void OnAReadOnlyPersistentFolderTheBotPlaysOnAndEachFileSaysSoOnce()
    {
        string dir = TestApp.NewDataDirectory();
        Assert.Equal(0, TowerrunProcess.Run(["--headless", "--autoplay", "--levels", "1", "--data-dir", dir], out _));
        string persistent = Path.Combine(dir, "persistent");
        Skip.IfNot(OperatingSystem.IsLinux() && SystemCommand.Succeeds("mount", "--bind", persistent, persistent), "no bind mount can be made here");
        try
        {
            Skip.IfNot(SystemCommand.Succeeds("mount", "-o", "remount,bind,ro", persistent), "the bind mount cannot be made read-only here");

            int code = TowerrunProcess.Run(["--headless", "--autoplay", "--levels", "6", "--data-dir", dir], out string output);

            Assert.True(code == 0, output);
            Assert.Equal(6, Regex.Matches(output, @"^level \d+ scene", RegexOptions.Multiline).Count);
            Assert.DoesNotContain("Exception in", output);
            var lines = output.Split('\n').Where(l => l.StartsWith("[Warning]") || l.StartsWith("[Error]")).ToList();
            foreach (var file in new[] { "OutLog.txt", "analytics.jsonl", "gamedata.json", "board_board_level_reached.json", "ls_game_center_total_time.json" })
                Assert.Single(lines, l => l.Contains(file));
        }
        finally
        {
            SystemCommand.Succeeds("umount", persistent);
        }
    }
}
