using System.Diagnostics;
using System.Text;
using TowerRun.Desktop.Hosting;
using TowerRun.Engine.UI;

namespace TowerRun.Desktop.Tests.Window;

/// <summary>The built `towerrun` program started as a child process, with its output collected.</summary>
sealed class TowerrunProcess : IDisposable
{
    /// <summary>
    /// How long a test waits for a sign of life before it calls a hang: a program that prints nothing for this long,
    /// an X step or a window frame that does not come back. Long, since a loaded machine draws several times slower
    /// than a quiet one; nothing is measured by it.
    /// </summary>
    public static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(5);
    readonly Process process;
    readonly StringBuilder output = new();
    // A program that still prints is not hung, however slowly it goes; one that prints for ever without getting
    // anywhere is stopped at four times the guard.
    DateTime lastOutput = DateTime.UtcNow;
    readonly DateTime started = DateTime.UtcNow;

    public string Output { get { lock (output) return output.ToString(); } }
    public int Id => process.Id;

    TowerrunProcess(Process process) => this.process = process;

    public const string NoDisplaySkip = "No display: DISPLAY is unset or cannot be opened. Window tests need a virtual display (`. .ci/display.sh` starts Xvfb).";

    public static void SkipWithoutDisplay() => Skip.IfNot(X11Window.HoldDisplay(), NoDisplaySkip);

    public static TowerrunProcess Start(IEnumerable<string> args, Action<IDictionary<string, string>> environment = null, string workingDirectory = null)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        if (workingDirectory != null) info.WorkingDirectory = workingDirectory;
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "towerrun.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        environment?.Invoke(info.Environment);
        var p = new TowerrunProcess(new Process { StartInfo = info });
        p.process.OutputDataReceived += (_, e) => p.Append(e.Data);
        p.process.ErrorDataReceived += (_, e) => p.Append(e.Data);
        p.process.Start();
        p.process.BeginOutputReadLine();
        p.process.BeginErrorReadLine();
        return p;
    }

    void Append(string line)
    {
        if (line == null) return;
        lock (output)
        {
            output.AppendLine(line);
            lastOutput = DateTime.UtcNow;
            Monitor.PulseAll(output);
        }
    }

    /// <summary>Blocks until the program has printed a line containing the text (a hang guard, not a timing check).</summary>
    public void WaitForOutput(string text)
    {
        if (!WaitForOutputOrExit(text)) Assert.Fail($"towerrun never printed '{text}'. Output:\n{Output}");
    }

    /// <summary>True once the program has printed the text; false when it ended (or printed nothing for the hang guard) without it.</summary>
    public bool WaitForOutputOrExit(string text)
    {
        lock (output)
        {
            while (!output.ToString().Contains(text, StringComparison.Ordinal))
            {
                if (Silent || process.HasExited) return output.ToString().Contains(text, StringComparison.Ordinal);
                Monitor.Wait(output, TimeSpan.FromMilliseconds(500));
            }
        }
        return true;
    }

    bool Silent
    {
        get { lock (output) return DateTime.UtcNow - lastOutput > HangGuard || DateTime.UtcNow - started > 4 * HangGuard; }
    }

    /// <summary>
    /// Blocks until the game says its screen on top takes input (the level's overlay gone, nothing moving under the
    /// pointer): the program must run with --verbose. A press sent earlier may land on the fading overlay.
    /// </summary>
    public void WaitUntilReady(string screen = "") => WaitForOutput($"{InputReadiness.Log} {screen}");

    public void SendLine(string line)
    {
        process.StandardInput.WriteLine(line);
        process.StandardInput.Flush();
    }

    /// <summary>Ends the program at once (SIGKILL on Unix): nothing of its own shutdown runs.</summary>
    public void Kill()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    /// <summary>Waits for the program to end (a hang guard, not a timing check) and returns its exit code.</summary>
    public int WaitForExit()
    {
        while (!process.WaitForExit(TimeSpan.FromSeconds(1)))
        {
            if (!Silent) continue;
            process.Kill(entireProcessTree: true);
            Assert.Fail($"towerrun printed nothing for {HangGuard.TotalMinutes} minutes (or ran {4 * HangGuard.TotalMinutes}) and was stopped. Output:\n{Output}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    public static int Run(IEnumerable<string> args, out string output, Action<IDictionary<string, string>> environment = null)
    {
        using var p = Start(args, environment);
        int code = p.WaitForExit();
        output = p.Output;
        return code;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
