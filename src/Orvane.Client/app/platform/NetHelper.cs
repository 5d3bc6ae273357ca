using System.Net.NetworkInformation;

namespace Orvane.Client;

/// <summary>Whether the machine has a network to play over.</summary>
public static class NetHelper
{
    /// <summary>The check used by start-up; tests replace it to play an offline machine.</summary>
    public static Func<bool> Reachability { get; set; } = DefaultReachability;

    /// <summary>True when the platform reports any reachability.</summary>
    public static bool IsInternetAvaliable() => Reachability();

    /// <summary>Any network interface that is up, the loopback one included: a desktop player may run the server on the same machine.</summary>
    public static bool DefaultReachability()
    {
        try
        {
            foreach (NetworkInterface adapter in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (adapter.OperationalStatus == OperationalStatus.Up || adapter.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                {
                    return true;
                }
            }
        }
        catch (NetworkInformationException)
        {
        }

        return false;
    }
}
