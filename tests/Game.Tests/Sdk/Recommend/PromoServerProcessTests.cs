using System.Diagnostics;

namespace TowerRun.Game.Tests.Sdk.Recommend;

/// <summary>The development promotion server as its own program: it stops cleanly when the system asks it to.</summary>
public sealed class PromoServerProcessTests
{
    [Fact]
    public void SigtermEndsTheServerWithExitCode0()
    {
        if (OperatingSystem.IsWindows()) return; // no SIGTERM there
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "PromoServer.dll"), "--port", "0"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var server = Process.Start(start)!;
        try
        {
            string first = server.StandardOutput.ReadLine();
            Assert.StartsWith("Promotion server on http://127.0.0.1:", first);

            using (var kill = Process.Start("kill", ["-TERM", server.Id.ToString()])) kill.WaitForExit();

            // A generous bound that only a server ignoring the signal reaches.
            Assert.True(server.WaitForExit(60_000), "the server ignored SIGTERM");
            Assert.Equal(0, server.ExitCode);
        }
        finally
        {
            if (!server.HasExited) server.Kill();
        }
    }
}
