using System.Net.NetworkInformation;

namespace TowerRun.Desktop.Platform;

/// <summary>Internet reachability from the machine's own network interfaces: some interface other than loopback is up.</summary>
public static class DesktopNetwork
{
    public static bool IsReachable()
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
