using Microsoft.Win32.SafeHandles;

namespace TowerRun.Desktop.Platform;

/// <summary>
/// The "operstate" files of the machine's network interfaces (loopback left out), opened once and re-read in place:
/// the same source the runtime's interface list reads, without building that list on every question.
/// </summary>
public sealed class LinuxInterfaceStates
{
    const string NetFolder = "/sys/class/net";
    const int LoopbackType = 772;

    readonly byte[] buffer = new byte[16];
    SafeFileHandle[] states = [];

    LinuxInterfaceStates() { }

    /// <summary>Null where the machine has no such folder (not Linux, or a sandbox without it).</summary>
    public static LinuxInterfaceStates TryOpen()
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists(NetFolder)) return null;
        var opened = new LinuxInterfaceStates();
        opened.Reopen();
        return opened;
    }

    public bool AnyUp()
    {
        if (AnyOpenedUp()) return true;
        // An interface may have come (or gone) since the files were opened: look again, only while none is up.
        Reopen();
        return AnyOpenedUp();
    }

    bool AnyOpenedUp()
    {
        foreach (var state in states)
        {
            int read;
            try { read = RandomAccess.Read(state, buffer, 0); }
            catch (IOException) { continue; }
            if (read >= 2 && buffer[0] == (byte)'u' && buffer[1] == (byte)'p' && (read == 2 || buffer[2] == (byte)'\n'))
                return true;
        }
        return false;
    }

    void Reopen()
    {
        foreach (var state in states) state.Dispose();
        var opened = new List<SafeFileHandle>();
        try
        {
            foreach (string folder in Directory.EnumerateDirectories(NetFolder))
            {
                try
                {
                    if (int.TryParse(File.ReadAllText(Path.Combine(folder, "type")).Trim(), out int type) && type == LoopbackType)
                        continue;
                    opened.Add(File.OpenHandle(Path.Combine(folder, "operstate")));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        states = opened.ToArray();
    }
}
