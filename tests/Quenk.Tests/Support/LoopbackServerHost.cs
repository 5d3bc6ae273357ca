/*
 * Plays the server side of the protocol for tests that inspect datagrams. Library callbacks
 * decrypt and decode what arrives, record it, and then either hold each request or answer it
 * through the factory. Answers and operations pushed by the test share one path, Send, which
 * numbers, serializes, encrypts and transmits them to the connected peers. Callbacks and the test
 * run on different threads, so the lists, the writer and the operation counter are used under one
 * lock.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Quenk.Encryption;
using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Quenk.Tests.Support;

/// <summary>
/// A small server on the reliable-UDP library that speaks the envelope and the transport cipher:
/// it records every datagram, answers each request with the registered response of its code (the
/// response's own parameters left at their defaults), and lets the test push operations. Its library
/// events run on the library's thread, as a real server's would.
/// </summary>
internal sealed class LoopbackServerHost : ITestServer, INetEventListener
{
    private readonly NetworkOperationFactory _factory;
    private readonly AES? _cipher;
    private readonly string _connectionKey;
    private readonly NetManager _manager;
    private readonly object _lock = new();
    /// <summary>
    /// One buffer reused for outgoing datagrams; Send resets it and must hold the lock until its
    /// content has been sent.
    /// </summary>
    private readonly BinaryCacheWriter _writer = new(NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE);
    private readonly List<ReceivedDatagram> _datagrams = new();
    private readonly List<INetworkRequest> _held = new();
    private readonly List<NetPeer> _peers = new();
    /// <summary>
    /// Index of the last operation sent. It is raised before use, so the first operation gets 1,
    /// and the count is shared by all peers.
    /// </summary>
    private short _operationIndex;

    public LoopbackServerHost(NetworkOperationFactory factory, string? transportKey, string connectionKey)
    {
        _factory = factory;
        // A null or empty key turns encryption off in both directions.
        _cipher = string.IsNullOrEmpty(transportKey) ? null : new AES(transportKey);
        _connectionKey = connectionKey;
        // With UnsyncedEvents the library raises its callbacks on its own threads, so nobody has
        // to call PollEvents.
        _manager = new NetManager(this) { UnsyncedEvents = true, DisconnectTimeout = 5000 };
        if (!_manager.Start(IPAddress.Loopback, IPAddress.IPv6None, 0))
        {
            throw new InvalidOperationException("the test server could not bind 127.0.0.1");
        }
    }

    public int Port => _manager.LocalPort;

    public int ConnectedPeers
    {
        get
        {
            lock (_lock)
            {
                return _peers.Count;
            }
        }
    }

    /// <summary>Every datagram received so far, decrypted and decoded, in arrival order.</summary>
    public IReadOnlyList<ReceivedDatagram> Datagrams
    {
        get
        {
            lock (_lock)
            {
                // A snapshot, so a test can enumerate it while further datagrams arrive.
                return _datagrams.ToArray();
            }
        }
    }

    /// <summary>
    /// Flattens the datagrams in arrival order, keeping the order of operations inside each one.
    /// Held requests are included, because recording comes before holding.
    /// </summary>
    public IReadOnlyList<INetworkRequest> Requests => Datagrams.SelectMany(d => d.Operations).OfType<INetworkRequest>().ToArray();

    public bool HoldRequests { get; set; }

    public Action<INetworkRequest>? Answering { get; set; }

    public IReadOnlyList<INetworkRequest> HeldRequests
    {
        get
        {
            lock (_lock)
            {
                return _held.ToArray();
            }
        }
    }

    public void ReleaseHeld()
    {
        INetworkRequest[] held;
        lock (_lock)
        {
            // Copying and clearing under one lock lets no request be answered twice or lost
            // between the two steps. The flag stays as it is: while HoldRequests is true, later
            // requests are still held.
            held = _held.ToArray();
            _held.Clear();
        }

        foreach (INetworkRequest request in held)
        {
            Answer(request);
        }
    }

    /// <summary>Sends the operations as one datagram, with the delivery mode any of them asks for.</summary>
    public void Send(params INetworkOperation[] operations)
    {
        // Held through the transmission too, so that indexes go out in rising order and neither
        // the writer nor the peer list changes midway.
        lock (_lock)
        {
            _writer.Reset();
            bool reliable = false;
            bool ordered = false;
            foreach (INetworkOperation operation in operations)
            {
                operation.OperationIndex = ++_operationIndex;
                _factory.Serialize(_writer, operation);
                // One demanding operation decides for the whole datagram: an unreliable one sent
                // together with a reliable one travels reliably.
                reliable |= operation.IsReliable;
                ordered |= operation.IsOrdered;
            }

            byte[] plain = _writer.Data;
            SendToPeers(_cipher == null ? plain : _cipher.Encrypt(plain), DeliveryModes.For(reliable, ordered));
        }
    }

    /// <summary>Sends bytes as they are, without envelope or cipher.</summary>
    public void SendRaw(byte[] datagram)
    {
        lock (_lock)
        {
            SendToPeers(datagram, DeliveryMode.ReliableOrdered);
        }
    }

    /// <summary>
    /// Send already transmits to the peers one by one, so they all receive the same datagram with
    /// the same operation index.
    /// </summary>
    public void SendToEachPeer(INetworkEvent networkEvent) => Send(networkEvent);

    public void DisconnectAll() => _manager.DisconnectAll();

    public void Dispose()
    {
        // The library stops first, because its receive callbacks still use the cipher.
        _manager.Stop();
        _cipher?.Dispose();
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.AcceptIfKey(_connectionKey);

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        lock (_lock)
        {
            _peers.Add(peer);
        }
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        lock (_lock)
        {
            _peers.Remove(peer);
        }
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        // The bytes are taken out before Recycle, which hands the reader back to the library for
        // reuse.
        byte[] wire = reader.GetRemainingBytes();
        reader.Recycle();
        byte[] plain = _cipher == null ? wire : _cipher.Decrypt(wire);
        var operations = new List<INetworkOperation>();
        _factory.DecodeDatagram(plain, 0, plain.Length, operations);
        // Recorded before any answer goes out, so a test that has seen an answer also finds its
        // request in Requests.
        lock (_lock)
        {
            _datagrams.Add(new ReceivedDatagram(DeliveryModes.FromLiteNetLib(deliveryMethod), wire, plain, operations));
        }

        foreach (INetworkOperation operation in operations)
        {
            if (operation is not INetworkRequest request)
            {
                continue;
            }

            // Checked for each request, so a change of the flag can split one datagram into held
            // and answered requests.
            if (HoldRequests)
            {
                lock (_lock)
                {
                    _held.Add(request);
                }

                continue;
            }

            Answer(request);
        }
    }

    /// <summary>Answers with the registered response of the request's code, its own parameters left at their defaults.</summary>
    private void Answer(INetworkRequest request)
    {
        INetworkResponse? response;
        // The capture covers only the lookup; whatever Answering or Send logs falls outside it.
        using (LogCapture.Begin().Expect("No response created for operation code"))
        {
            // Requests without a registered response (fire-and-forget ones) are simply not answered.
            response = _factory.CreateResponse(request);
        }

        if (response != null)
        {
            ((NetworkOperation)response).Params.MarkMandatoryInitialized();
            // Called without the lock and before the answer is numbered, so an operation the
            // callback sends reaches the wire first, with a lower index.
            Answering?.Invoke(request);
            Send(response);
        }
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) =>
        reader.Recycle();

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    /// <summary>
    /// Callers must hold the lock, since connects and disconnects on library threads change the
    /// peer list.
    /// </summary>
    private void SendToPeers(byte[] datagram, DeliveryMode mode)
    {
        foreach (NetPeer peer in _peers)
        {
            peer.Send(datagram, mode.ToLiteNetLib());
        }
    }
}
