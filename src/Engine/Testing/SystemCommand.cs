using System.Diagnostics;

namespace TowerRun.Engine.Testing;

/// <summary>A system command that tests use to set the machine up (mounts, say); false where it fails or is missing.</summary>
public static class SystemCommand
{
    public static bool Succeeds(string name, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(name, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
