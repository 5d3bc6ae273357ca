using System.Diagnostics;
using System.Net;
using LiteNetLib;

namespace Quenk.Server.Network.Udp;

/// <summary>
/// Filling the transport's packet pool at start. The transport offers no way to stock its pool, which starts empty:
/// it makes a packet whenever the pool is empty, of the size asked then, and gives a pooled packet a new array
/// whenever a larger size is asked of it; a packet read from the socket always asks the full size. So the listener
/// connects a client of its own over the loopback (or the bound address) and has it send one reliable message of as
/// many fragments as packets are wanted: the transport reads every fragment into a full-size packet of its own and
/// holds them all until the last one comes, then puts them all in its pool. The client's connection never makes a
/// server peer, takes no share of its address's connections, and is dropped before the listener's threads start.
/// </summary>
internal sealed partial class UdpEngine
{
    // How long the filling may take before the listener starts with what it has.
    private const int FILL_TIMEOUT_MS = 5000;

    // A fragment's own header after the channel's (its id, part and count).
    private const int FRAGMENT_HEADER_BYTES = 6;

    // The filling client's address while the pool is filled; null otherwise (and then nothing is a filler).
    private volatile IPEndPoint? _filler;
    private NetPeer? _fillerPeer;

    /// <summary>Puts <paramref name="packets"/> full-size packets in the transport's pool; start thread, before the poll and update threads.</summary>
    private void FillPool(int packets)
    {
        if (packets <= _manager.PoolCount)
        {
            return;
        }

        IPAddress address = _config.BindAddress == null || _config.BindAddress.Equals(IPAddress.Any) ? IPAddress.Loopback : _config.BindAddress;
        var client = new NetManager(new EventBasedNetListener()) { AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = FILL_TIMEOUT_MS };
        if (!client.StartInManualMode(address, IPAddress.IPv6None, 0))
        {
            Log.Warning("UDP packet pool not filled: no socket for its client on " + address, Log.Type.Server);
            return;
        }

        _filler = new IPEndPoint(address, client.LocalPort);
        try
        {
            Fill(client, client.Connect(new IPEndPoint(address, _manager.LocalPort), _config.ConnectionKey), packets);
        }
        finally
        {
            if (_fillerPeer != null)
            {
                _manager.DisconnectPeerForce(_fillerPeer);
                _fillerPeer = null;
            }

            client.Stop(false);
            _filler = null;
        }
    }

    private void Fill(NetManager client, NetPeer toServer, int packets)
    {
        bool sent = false;
        long start = Stopwatch.GetTimestamp();
        long last = start;
        while (_manager.PoolCount < packets)
        {
            long now = Stopwatch.GetTimestamp();
            if (Stopwatch.GetElapsedTime(start, now).TotalMilliseconds >= FILL_TIMEOUT_MS)
            {
                Log.Warning("UDP packet pool holds " + _manager.PoolCount + " of the " + packets + " packets asked after " + FILL_TIMEOUT_MS
                    + " ms; the rest are made as clients come", Log.Type.Server);
                return;
            }

            _manager.PollEvents();
            client.PollEvents();
            if (!sent && toServer.ConnectionState == ConnectionState.Connected)
            {
                // One fragment per packet still missing, each read into a pooled packet of the full size.
                int fragment = toServer.GetMaxSinglePacketSize(DeliveryMethod.ReliableOrdered) - FRAGMENT_HEADER_BYTES;
                toServer.Send(new byte[(packets - _manager.PoolCount) * fragment], DeliveryMethod.ReliableOrdered);
                sent = true;
            }

            float elapsedMs = (float)Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
            _manager.ManualUpdate(elapsedMs);
            client.ManualUpdate(elapsedMs);
            Thread.Sleep(1);
        }
    }

    private bool IsFiller(IPEndPoint endPoint) => _filler is { } filler && endPoint.Port == filler.Port && endPoint.Address.Equals(filler.Address);

    /// <summary>The filling client's request, answered at once: its peer is the transport's only, with nothing of ours.</summary>
    private void AcceptFiller(ConnectionRequest request) => _fillerPeer = request.AcceptIfKey(_config.ConnectionKey);
}
