namespace Quenk.Network;

/// <summary>The transport of a connection, on both ends; the game connects over Udp.</summary>
public enum ConnectionProtocol
{
    Undefined = 0,
    Udp = 1,

    /// <summary>A WebSocket over TCP.</summary>
    Tcp = 2,
}
