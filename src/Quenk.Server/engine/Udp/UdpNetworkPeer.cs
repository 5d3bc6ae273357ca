using Quenk.Network;
using LiteNetLib;

namespace Quenk.Server.Network.Udp;

/// <summary>A connection of the reliable-UDP engine.</summary>
public sealed class UdpNetworkPeer : NetworkTransportPeer
{
    /// <summary>The tag of a connection whose peer is gone, so late datagrams never make a new one.</summary>
    internal static readonly object RELEASED = new();

    private readonly UdpEngine _engine;

    // Set once the peer was disconnected for its reliable queue, so the line and the disconnection come once.
    internal int QueueFullReported;
    private NetPeer? _netPeer;

    // The address's text is for log lines: made at the first that names the peer, not for each of a flood's connections.
    private readonly System.Net.IPAddress _address;
    private readonly int _port;
    private string? _remoteAddress;

    internal UdpNetworkPeer(NetPeer netPeer, UdpEngine engine, ServerThreads threads)
        : base(threads)
    {
        _netPeer = netPeer;
        _engine = engine;
        _address = netPeer.Address;
        _port = netPeer.Port;
    }

    public override ConnectionProtocol Protocol => ConnectionProtocol.Udp;

    public override string RemoteAddress => _remoteAddress ??= new System.Net.IPEndPoint(_address, _port).ToString();

    public override void Send(ReadOnlySpan<byte> data, DeliveryMode mode)
    {
        NetPeer? peer = _netPeer;
        if (peer == null || IsDisconnected)
        {
            return;
        }

        DeliveryMethod method = mode.ToLiteNetLib();
        if (method is DeliveryMethod.Unreliable or DeliveryMethod.Sequenced && data.Length > peer.GetMaxSinglePacketSize(method))
        {
            // The library fragments reliable datagrams only; an unreliable one this large cannot travel.
            Log.Error("Datagram of " + data.Length + " bytes is too big to send " + mode + " to " + RemoteAddress, Log.Type.Server);
            return;
        }

        peer.Send(data, method);
        if (method is DeliveryMethod.ReliableOrdered or DeliveryMethod.ReliableUnordered
            && peer.GetPacketsCountInReliableQueue(0, method == DeliveryMethod.ReliableOrdered) > _engine.MaxQueuedReliablePackets)
        {
            _engine.OnReliableQueueFull(this);
        }
    }

    public override void Disconnect()
    {
        NetPeer? peer = _netPeer;
        if (peer != null)
        {
            _engine.PostDisconnect(peer);
        }
    }

    public override void Release()
    {
        base.Release();
        NetPeer? peer = Interlocked.Exchange(ref _netPeer, null);
        if (peer != null)
        {
            peer.Tag = RELEASED;
        }
    }
}
