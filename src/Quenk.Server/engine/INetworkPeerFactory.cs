using Quenk.Network;
using Quenk.Server;

namespace Quenk.Server.Network;

/// <summary>Makes the server peer of a new transport connection.</summary>
public interface INetworkPeerFactory
{
    /// <summary><paramref name="peerData"/> is the engine's transport peer of the connection.</summary>
    IClientPeer CreatePeer(ConnectionProtocol protocol, object peerData);
}
