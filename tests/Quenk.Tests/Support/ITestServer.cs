using Quenk.Network.GameServer;

namespace Quenk.Tests.Support;

/// <summary>
/// What the client tests need of a server on this machine: its port, the requests it took, and a way to
/// hold answers and push events, answers and disconnects. <see cref="TestServers"/> decides which server
/// stands behind it.
/// </summary>
internal interface ITestServer : IDisposable
{
    int Port { get; }

    /// <summary>Peers connected now.</summary>
    int ConnectedPeers { get; }

    /// <summary>Every request the server took in so far, decoded, in arrival order.</summary>
    IReadOnlyList<INetworkRequest> Requests { get; }

    /// <summary>While true, the answers to requests are held back; the requests are kept in <see cref="HeldRequests"/>.</summary>
    bool HoldRequests { get; set; }

    IReadOnlyList<INetworkRequest> HeldRequests { get; }

    /// <summary>Runs at the server after the answer to a request is made and before it is written.</summary>
    Action<INetworkRequest>? Answering { get; set; }

    /// <summary>Sends the answers held so far.</summary>
    void ReleaseHeld();

    /// <summary>Sends operations, in this order, to every connected peer.</summary>
    void Send(params INetworkOperation[] operations);

    /// <summary>Sends one event to each connected peer on its own, as a server answers one player.</summary>
    void SendToEachPeer(INetworkEvent networkEvent);

    void DisconnectAll();
}
