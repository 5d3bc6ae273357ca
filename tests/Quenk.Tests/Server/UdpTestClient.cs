/*
 * Connects to a local server through LiteNetLib and passes each received datagram to the base
 * class, which decrypts it and splits it into envelopes. The constructor wires the listener's
 * events, Connect starts the manager and waits for the outcome, and Dispose stops it. The volatile
 * fields carry the connection state from the library's threads to the test's thread.
 */
using System.Collections.Concurrent;
using LiteNetLib;
using Quenk.Network;
using Quenk.Tests.Support;

namespace Quenk.Tests.Server;

/// <summary>A reliable-UDP client on the transport library; its events arrive on the library's own threads.</summary>
internal sealed class UdpTestClient : TestClient
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private volatile NetPeer? _server;
    /// <summary>
    /// Set by any disconnection, whether the server turned the connection down or an established
    /// one ended later.
    /// </summary>
    private volatile bool _refused;
    private volatile string _disconnectedBecause = "never connected";

    private UdpTestClient()
    {
        // UnsyncedEvents raises the events straight from the library's threads, so nothing here
        // has to poll for them.
        _manager = new NetManager(_listener, Tap) { UnsyncedEvents = true, DisconnectTimeout = 5000 };
        _listener.PeerConnectedEvent += peer => _server = peer;
        _listener.PeerDisconnectedEvent += (_, info) =>
        {
            // The reason is stored before _server is cleared, so a SendRaw that finds no server
            // reports the current reason.
            _disconnectedBecause = "disconnected: " + info.Reason + (info.SocketErrorCode == System.Net.Sockets.SocketError.Success ? string.Empty : " (" + info.SocketErrorCode + ")");
            _refused = true;
            _server = null;
        };
        _listener.NetworkReceiveEvent += (_, reader, channel, method) =>
        {
            // Recorded before OnDatagram, so a test that has seen an envelope also finds its
            // delivery here.
            Deliveries.Enqueue((channel, method));
            // Copies the payload out before Recycle hands the reader back to the library for
            // reuse.
            byte[] data = reader.GetRemainingBytes();
            reader.Recycle();
            OnDatagram(data);
        };
    }

    /// <summary>The transport's headers of what the server sent, read before the client's events see it.</summary>
    public UdpPacketTap Tap { get; } = new();

    /// <summary>The channel and delivery method each datagram from the server came on, in arrival order.</summary>
    public ConcurrentQueue<(byte Channel, DeliveryMethod Method)> Deliveries { get; } = new();

    public override bool IsConnected => _server?.ConnectionState == ConnectionState.Connected;

    public bool WasDisconnected => _refused;

    public static UdpTestClient Connect(int port, string? key = null, bool expectSuccess = true)
    {
        var client = new UdpTestClient();
        client._manager.Start();
        client._manager.Connect("127.0.0.1", port, key ?? NetworkSecurity.ConnectionKey);
        if (expectSuccess)
        {
            Wait.Until(() => client.IsConnected, "the UDP connection");
        }
        else
        {
            // Returns on either outcome, so the caller has to check IsConnected or
            // WasDisconnected.
            Wait.Until(() => client.IsConnected || client._refused, "the connection to be accepted or refused");
        }

        return client;
    }

    public override void SendRaw(byte[] datagram, bool reliable = true) =>
        SendRaw(datagram, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);

    public void SendRaw(byte[] datagram, DeliveryMethod method)
    {
        // Reads the field once; a disconnection on another thread may set it to null between the
        // check and the send.
        NetPeer server = _server ?? throw new InvalidOperationException("not connected, " + _disconnectedBecause);
        server.Send(datagram, method);
    }

    public override void Dispose() => _manager.Stop();
}
