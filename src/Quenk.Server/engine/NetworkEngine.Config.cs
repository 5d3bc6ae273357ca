using Quenk.Network.TransmitProtocol;

namespace Quenk.Server.Network;

public sealed partial class NetworkEngine
{
    /// <summary>Thread counts, exchange type and the settings of both listeners.</summary>
    public sealed class Config
    {
        /// <summary>Few threads doing more per wake-up: a wake-up costs more than the work it brings (bench/README.md).</summary>
        public int PeerThreads { get; set; } = 4;

        public int ReadThreads { get; set; } = 2;

        /// <summary>Handing bytes to the transport is a short enqueue; more threads only contend inside the transport.</summary>
        public int WriteThreads { get; set; } = 2;

        public ExchangeType ExchangeType { get; set; } = ExchangeType.Binary;

        /// <summary>
        /// Connections one source address may hold over both listeners (0: no limit of its own). Generous, as many
        /// players can share an address behind a NAT, but below the total, so one address cannot take every slot.
        /// </summary>
        public int MaxConnectionsPerAddress { get; set; } = DEFAULT_MAX_CONNECTIONS_PER_ADDRESS;

        public const int DEFAULT_MAX_CONNECTIONS_PER_ADDRESS = 256;

        public Tcp.NetworkEngineConfig TcpConfig { get; set; } = new();

        public Udp.NetworkEngineConfig UdpConfig { get; set; } = new();
    }
}
