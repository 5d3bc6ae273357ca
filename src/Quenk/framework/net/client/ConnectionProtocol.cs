namespace Quenk.Client.Network;

/// <summary>The transport a connection uses; the game connects over Udp.</summary>
public enum ConnectionProtocol
{
    Undefined = 0,
    Udp = 1,
    Tcp = 2,
}
