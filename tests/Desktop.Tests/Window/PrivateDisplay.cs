using System.Diagnostics;

namespace TowerRun.Desktop.Tests.Window;

/// <summary>
/// An Xvfb of the test's own, for tests that drive the real X pointer and keyboard: no other window can cover theirs
/// or take their input. The server picks a display number nobody holds (and locks it) and says which once clients
/// can connect. Where Xvfb is not installed the test's display is shared (DISPLAY).
/// </summary>
sealed class PrivateDisplay : IDisposable
{
    readonly Process server;

    /// <summary>The display's name, e.g. ":3".</summary>
    public string Name { get; }

    PrivateDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    public static PrivateDisplay Start()
    {
        TowerrunProcess.SkipWithoutDisplay();
        Skip.IfNot(X11Window.XdotoolAvailable(), "xdotool is not installed (`. .ci/display.sh` installs it).");
        if (!X11Window.OnPath("Xvfb")) return new PrivateDisplay(null, Environment.GetEnvironmentVariable("DISPLAY"));
        // -displayfd 1: the number comes on standard output when the server is ready; -noreset: a client that connects
        // just as the last one leaves is not turned away while the server starts over.
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) info.ArgumentList.Add(a);
        var server = Process.Start(info)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        int n = -1;
        if (!number.Wait(TowerrunProcess.HangGuard) || !int.TryParse(number.Result, out n))
        {
            server.Kill();
            server.Dispose();
            Assert.Fail($"Xvfb did not say which display it took within {TowerrunProcess.HangGuard.TotalSeconds} s");
        }
        return new PrivateDisplay(server, ":" + n);
    }

    /// <summary>Points a child process at this display.</summary>
    public void Use(IDictionary<string, string> environment) => environment["DISPLAY"] = Name;

    public void Dispose()
    {
        if (server == null) return;
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }
}
