namespace Quenk.Client.Network;

/// <summary>Where a socket is in its life: Disconnected, Connecting, Connected, Disconnecting, Disconnected.</summary>
public enum SocketState
{
    Disconnected = 0,
    Connecting = 1,
    Connected = 2,
    Disconnecting = 3,
}
