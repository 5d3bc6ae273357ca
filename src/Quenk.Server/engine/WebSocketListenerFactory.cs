using Quenk.Server.Network.Tcp;

namespace Quenk.Server.Network;

/// <summary>
/// Makes the WebSocket listener (Quenk.Server.Web's <c>WebSocketListener.Create</c>): it lives in an assembly of its
/// own, as it needs the ASP.NET Core runtime, so a process that hosts only reliable UDP (the client's local
/// server) does not. It refuses connections once <paramref name="connections"/> (peers of every listener) reach
/// <paramref name="maxConnections"/> or the connection's address holds its share of <paramref name="addresses"/>, and
/// disconnects a peer that sends nothing for <paramref name="idleTimeoutMs"/>.
/// </summary>
public delegate ITransportListener WebSocketListenerFactory(INetworkPeerFactory peerFactory, ServerThreads threads, NetworkEngineConfig config,
    Func<int> connections, int maxConnections, int idleTimeoutMs, AddressLimit addresses);
