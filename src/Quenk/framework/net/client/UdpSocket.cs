/*
 * Carries one client connection over LiteNetLib and turns the library's callbacks into socket
 * states, status codes and received bytes. Connect only starts the attempt: the state stays
 * Connecting until a later ReceiveLoop polls the library and OnPeerConnected stores the server
 * peer that Send needs. ReceiveLoop must therefore be called repeatedly, for connecting and losing
 * the server as well as for data. Disconnect clears the manager and peer fields, and the connect,
 * disconnect and receive callbacks do nothing while the manager field is null.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Quenk.Network;

namespace Quenk.Client.Network;

/// <summary>
/// A socket over the reliable-UDP library. The library queues its events on its own threads; they are
/// delivered here only from <see cref="ReceiveLoop"/>, on the caller's thread.
/// </summary>
public sealed class UdpSocket : BaseSocket, INetEventListener
{
    /// <summary>How long a silent server is kept before the connection counts as lost.</summary>
    public const int DISCONNECT_TIMEOUT_MS = 5000;

    private NetManager? _socket;
    private NetPeer? _serverPeer;
    /// <summary>
    /// Manager given up by a Disconnect that ran inside a poll; ReceiveLoop stops it once that poll
    /// has returned.
    /// </summary>
    private NetManager? _stopAfterPoll;
    private bool _isPolling;
    /// <summary>
    /// Stopwatch timestamp, not milliseconds, of the last manual update; it is read only when
    /// TransportOnUpdate is set.
    /// </summary>
    private long _updatedAt;

    public UdpSocket(ConnectionConfig config)
        : base(config)
    {
    }

    /// <summary>Milliseconds of silence after which the transport drops the server.</summary>
    public int DisconnectTimeout => DISCONNECT_TIMEOUT_MS;

    public override bool Connect()
    {
        ConnectionConfig config = ConnectionConfig;
        Log.Info("UDPSocket Connecting to " + config.Host + ":" + config.Port, Log.Type.Client);
        State = SocketState.Connecting;
        // Sent from one IPv4 address, the socket wants no IPv6 twin: that one would bind the same port on every
        // address, where another socket of this machine may hold it.
        var manager = new NetManager(this) { DisconnectTimeout = DISCONNECT_TIMEOUT_MS, IPv6Enabled = config.LocalAddress == null };
        try
        {
            // Port 0 lets the system pick a free local port. The last argument selects the
            // library's manual mode, in which ReceiveLoop has to drive its timers.
            bool started = config.LocalAddress == null
                ? manager.Start(IPAddress.Any, IPAddress.IPv6Any, 0, config.TransportOnUpdate)
                : manager.Start(config.LocalAddress, IPAddress.IPv6None, 0, config.TransportOnUpdate);
            _updatedAt = Stopwatch.GetTimestamp();
            // A failed start is thrown so that it shares the clean-up in the catch below.
            if (!started)
            {
                throw new SocketException((int)SocketError.AddressNotAvailable);
            }

            if (manager.Connect(config.Host, config.Port, NetworkSecurity.ConnectionKey) == null)
            {
                throw new InvalidOperationException("the transport refused to connect");
            }
        }
        catch (Exception ex)
        {
            Log.Error("UDPSocket cannot connect to " + config.EndPoint + ": " + ex.GetType().Name + ": " + ex.Message, Log.Type.Client);
            manager.Stop();
            State = SocketState.Disconnected;
            return false;
        }

        // Stored only after both steps succeed, so a failed attempt leaves the field untouched and
        // is reported by the return value, without a status code.
        _socket = manager;
        return true;
    }

    public override void Disconnect()
    {
        if (State == SocketState.Disconnected)
        {
            Log.Error("UDPSocket, socket allready disconnected", Log.Type.Client);
            return;
        }

        State = SocketState.Disconnecting;
        // The fields are cleared before the manager stops, so events still to come find no socket
        // and Send returns false.
        NetManager? manager = _socket;
        _socket = null;
        _serverPeer = null;
        if (manager != null)
        {
            // Stopping the library inside its own event poll would pull its queue away mid-walk.
            if (_isPolling)
            {
                _stopAfterPoll = manager;
            }
            else
            {
                manager.Stop();
            }
        }

        // Set before the callback, so that a handler already sees the final state.
        State = SocketState.Disconnected;
        OnStatusCodeReceived?.Invoke(NetworkStatusCode.Disconnect);
    }

    public override bool Send(ReadOnlySpan<byte> data, bool isReliable, bool isOrdered)
    {
        NetPeer? peer = _serverPeer;
        if (peer == null)
        {
            Log.Error("UDPSocket server peer == null", Log.Type.Client);
            return false;
        }

        try
        {
            peer.Send(data, DeliveryModes.For(isReliable, isOrdered).ToLiteNetLib());
            return true;
        }
        catch (Exception ex)
        {
            // An unreliable datagram larger than one packet is refused by the library.
            Log.Error("UDPSocket cannot send " + data.Length + " bytes: " + ex.GetType().Name + ": " + ex.Message, Log.Type.Client);
            return false;
        }
    }

    public override bool Send(string data, bool isRelible, bool isOrdered) =>
        throw new NotSupportedException("the reliable-UDP socket sends binary datagrams only");

    public override void ReceiveLoop()
    {
        // The local copy keeps the manager usable for this poll even if a callback disconnects and
        // clears the field.
        NetManager? manager = _socket;
        if (manager != null)
        {
            _isPolling = true;
            try
            {
                if (ConnectionConfig.TransportOnUpdate)
                {
                    long now = Stopwatch.GetTimestamp();
                    // Advances the library by the time since the previous update: polls 16 ms
                    // apart pass about 16. Without it, manual mode would not count the server's
                    // silence towards the time-out.
                    manager.ManualUpdate((float)Stopwatch.GetElapsedTime(_updatedAt, now).TotalMilliseconds);
                    _updatedAt = now;
                }

                manager.PollEvents();
            }
            finally
            {
                // Reset even when a handler throws; otherwise a later Disconnect outside a poll
                // would only park its manager.
                _isPolling = false;
            }
        }

        // Checked outside the block above, because a Disconnect during the poll has set the socket
        // field to null.
        NetManager? stopping = _stopAfterPoll;
        if (stopping != null)
        {
            _stopAfterPoll = null;
            stopping.Stop();
        }
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        if (_socket == null || State != SocketState.Connecting)
        {
            return;
        }

        _serverPeer = peer;
        State = SocketState.Connected;
        OnStatusCodeReceived?.Invoke(NetworkStatusCode.Connect);
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        // After a local Disconnect this returns early, so the status code is not raised twice.
        if (_socket == null)
        {
            return;
        }

        Log.Info("UdpSocket OnPeerDisconnected", Log.Type.Client);
        Log.Info("UdpSocket disconnect reason = " + disconnectInfo.Reason, Log.Type.Client);
        Disconnect();
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        Log.Error("OnNetworkError", Log.Type.Client);

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        try
        {
            if (_socket != null && reader.AvailableBytes > 0)
            {
                // The span covers only the unread payload in the reader's own buffer, which is
                // recycled below; a handler must copy whatever it keeps.
                OnDataReceivedBinary?.Invoke(reader.RawData.AsSpan(reader.Position, reader.AvailableBytes));
            }
        }
        finally
        {
            reader.Recycle();
        }
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        Log.Error("OnNetworkReceiveUnconnected", Log.Type.Client);
        reader.Recycle();
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    /// <summary>
    /// The client only dials out, so incoming connection requests are turned down.
    /// </summary>
    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();
}
