using Quenk.Server.Network.Tcp;

namespace Quenk.Server.Network;

/// <summary>The WebSocket listener for <see cref="NetworkEngine"/>: pass <see cref="Create"/> where the engine asks for one.</summary>
public static class WebSocketListener
{
    public static ITransportListener Create(INetworkPeerFactory peerFactory, ServerThreads threads, NetworkEngineConfig config,
        Func<int> connections, int maxConnections, int idleTimeoutMs, AddressLimit addresses) =>
        new WebSocketEngine(peerFactory, threads, config, connections, maxConnections, idleTimeoutMs, addresses);
}
