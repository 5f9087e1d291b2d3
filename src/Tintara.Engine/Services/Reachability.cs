using System.Net.NetworkInformation;

namespace Tintara.Platform.Services;

/// <summary>Whether the device has a network: an operational interface that is not the loopback.</summary>
public static class Reachability
{
    public static bool IsReachable
    {
        get
        {
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus != OperationalStatus.Up) continue;
                    if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                    return true;
                }
            }
            catch (Exception e) { Log.Exception(e, "reading network interfaces"); }
            return false;
        }
    }
}
