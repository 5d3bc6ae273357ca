using System.Net;
using System.Net.Sockets;

namespace Orvane.Client;

/// <summary>Address helpers of the client.</summary>
public static class NetAssist
{
    /// <summary>The loopback address; the in-process server binds and is reached here.</summary>
    public const string LocalHostIP = "127.0.0.1";

    /// <summary>Always true; kept for callers that ask.</summary>
    public static bool IsHaveInternetConnection() => true;

    /// <summary>The first IPv4 address of this machine's host name, else 127.0.0.1 (with a warning).</summary>
    public static string GetLocalIPAddress()
    {
        try
        {
            foreach (IPAddress address in Dns.GetHostEntry(Dns.GetHostName()).AddressList)
            {
                if (address.AddressFamily == AddressFamily.InterNetwork)
                {
                    return address.ToString();
                }
            }
        }
        catch (SocketException ex)
        {
            Log.Warning("Host name lookup failed: " + ex.Message);
        }

        Log.Warning("No network adapters with an IPv4 address in the system!");
        return LocalHostIP;
    }
}
