namespace Quenk.Server.Network.Udp;

/// <summary>Settings of the reliable-UDP listener.</summary>
public sealed class NetworkEngineConfig
{
    public const int DEFAULT_PORT = 6060;

    /// <summary>0 picks a free port; <see cref="NetworkEngine.UdpPort"/> tells which.</summary>
    public int Port { get; set; } = DEFAULT_PORT;

    /// <summary>The IPv4 address to listen on; null listens on every interface (127.0.0.1 keeps a local server private).</summary>
    public System.Net.IPAddress? BindAddress { get; set; }

    /// <summary>Pause of the poll thread between two polls of the transport; each poll also reads the socket, so it bounds the delay of every request.</summary>
    public int CheckPeriodInMs { get; set; } = 1;

    public int MaxConnections { get; set; } = 1000;

    /// <summary>The text a client must present to connect.</summary>
    public string ConnectionKey { get; set; } = Quenk.Network.NetworkSecurity.ConnectionKey;

    /// <summary>Milliseconds without a packet after which the transport drops a connection.</summary>
    public int DisconnectTimeoutInMs { get; set; } = 5000;

    public const int DEFAULT_MAX_QUEUED_RELIABLE_PACKETS = 1024;

    /// <summary>
    /// Reliable messages one peer may have waiting in the transport's queue once its window (64 packets sent and not
    /// yet acknowledged, each carrying as many waiting messages as fit) is full; past it the peer is disconnected. A
    /// peer that keeps its connection alive but never acknowledges would otherwise grow the queue for good; a real
    /// client's acknowledgements keep it near empty.
    /// </summary>
    public int MaxQueuedReliablePackets { get; set; } = DEFAULT_MAX_QUEUED_RELIABLE_PACKETS;

    /// <summary>Packets the transport keeps for reuse: a few per peer, at least its own default of 1000.</summary>
    public int PacketPoolSize => Math.Max(1000, MaxConnections * PACKETS_PER_PEER);

    /// <summary>
    /// Full-size packets put in the transport's pool when the listener starts, before the first client (at most
    /// <see cref="PacketPoolSize"/>; 0: none, the pool fills as clients come). The transport's pool starts empty and
    /// makes a packet whenever it is empty, of the size asked then (a reliable message's few bytes), and gives a pooled
    /// packet a new array whenever a larger size is asked of it (the merged reliable packet's MTU, then every read of
    /// the socket's full size): while players arrive every packet it makes costs up to three arrays, two of them
    /// garbage, until the pool holds what the busiest moment needs (bench/README.md, "The UDP engine's bytes").
    /// </summary>
    public int FilledPackets { get; set; }

    private const int PACKETS_PER_PEER = 4;
}
