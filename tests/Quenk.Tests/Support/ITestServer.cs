using Quenk.Network.GameServer;

namespace Quenk.Tests.Support;

/// <summary>
/// What the client tests need of a server on 127.0.0.1: its port, a look at what arrived, and a way to
/// push events, answers and disconnects. <see cref="TestServers"/> decides which server stands behind it.
/// </summary>
internal interface ITestServer : IDisposable
{
    int Port { get; }

    /// <summary>Peers connected now.</summary>
    int ConnectedPeers { get; }

    /// <summary>Every datagram received so far, decrypted and decoded, in arrival order.</summary>
    IReadOnlyList<ReceivedDatagram> Datagrams { get; }

    /// <summary>While true, requests are kept in <see cref="HeldRequests"/> instead of being answered.</summary>
    bool HoldRequests { get; set; }

    IReadOnlyList<INetworkRequest> HeldRequests { get; }

    /// <summary>Sends one operation (or several, as one datagram) to every connected peer.</summary>
    void Send(params INetworkOperation[] operations);

    /// <summary>Sends bytes as they are, without envelope or cipher.</summary>
    void SendRaw(byte[] datagram);

    void DisconnectAll();
}
