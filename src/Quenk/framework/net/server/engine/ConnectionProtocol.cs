namespace Quenk.Server.Network;

/// <summary>The transport of a connection.</summary>
public enum ConnectionProtocol
{
    Undefined = 0,
    Udp = 1,

    /// <summary>A WebSocket over TCP.</summary>
    Tcp = 2,
}
