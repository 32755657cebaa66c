using System.Diagnostics;
using System.Globalization;
using TowerRun.Engine.Platform;

namespace TowerRun.Desktop;

/// <summary>
/// Switches for the crash-safety tests, read from the environment; without them the program is unchanged.
/// <list type="bullet">
/// <item><c>TOWERRUN_TEST_KILL_BEFORE_RENAME=N</c>: the N-th file write of the run kills the process (SIGKILL on
/// Unix) after its temporary file is flushed and before the rename, the worst moment for a save.</item>
/// <item><c>TOWERRUN_TEST_HOLD=1</c>: once the data folder's lock is taken, print "holding the data folder" and wait
/// for a line on standard input, so a test can start other programs while this one certainly holds the folder.</item>
/// </list>
/// </summary>
public static class CrashTestHooks
{
    public const string KillBeforeRename = "TOWERRUN_TEST_KILL_BEFORE_RENAME";
    public const string Hold = "TOWERRUN_TEST_HOLD";
    public const string HoldingLine = "holding the data folder";

    public static void Install(TextWriter errors)
    {
        if (int.TryParse(Environment.GetEnvironmentVariable(KillBeforeRename), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
        {
            int writes = 0;
            AtomicFile.BeforeRename = _ =>
            {
                if (Interlocked.Increment(ref writes) == n) Process.GetCurrentProcess().Kill();
            };
        }
        if (Environment.GetEnvironmentVariable(Hold) == "1")
        {
            errors.WriteLine(HoldingLine);
            errors.Flush();
            Console.In.ReadLine();
        }
    }
}
