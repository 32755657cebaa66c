using System.Diagnostics;
using System.Net.NetworkInformation;

namespace TowerRun.Desktop.Platform;

/// <summary>
/// Internet reachability from the machine's own network interfaces: some interface other than loopback is up.
/// The SDK and the ads ask every few frames, so the answer is kept for a second. On Linux the interfaces' states
/// are re-read from handles opened once (no allocation); elsewhere the runtime's interface list is asked.
/// </summary>
public sealed class DesktopNetwork
{
    static readonly long KeepTicks = Stopwatch.Frequency;

    readonly Func<bool> probe;
    readonly Func<long> now;
    long checkedAt;
    bool known, reachable;

    public DesktopNetwork() : this(LinuxInterfaceStates.TryOpen() is { } sysfs ? sysfs.AnyUp : AnyManagedInterfaceUp,
        Stopwatch.GetTimestamp)
    { }

    /// <param name="probe">asks the machine; called at most once per second of <paramref name="now"/></param>
    /// <param name="now">a timestamp in <see cref="Stopwatch.Frequency"/> ticks</param>
    public DesktopNetwork(Func<bool> probe, Func<long> now)
    {
        this.probe = probe;
        this.now = now;
    }

    public bool IsReachable()
    {
        long t = now();
        if (!known || t - checkedAt >= KeepTicks)
        {
            reachable = probe();
            checkedAt = t;
            known = true;
        }
        return reachable;
    }

    public static bool AnyManagedInterfaceUp()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return false;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return true;
            return false;
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
