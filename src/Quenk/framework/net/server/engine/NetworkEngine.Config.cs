/*
 * Holds the engine's settings with usable defaults, so a caller sets only what differs; each
 * instance gets its own TCP and UDP settings objects, not shared or null ones.
 */
using Quenk.Network.TransmitProtocol;

namespace Quenk.Server.Network;

public sealed partial class NetworkEngine
{
    /// <summary>Thread counts, exchange type and the settings of both listeners.</summary>
    public sealed class Config
    {
        public int PeerThreads { get; set; } = 8;

        public int ReadThreads { get; set; } = 2;

        public int WriteThreads { get; set; } = 16;

        public ExchangeType ExchangeType { get; set; } = ExchangeType.Binary;

        public Tcp.NetworkEngineConfig TcpConfig { get; set; } = new();

        public Udp.NetworkEngineConfig UdpConfig { get; set; } = new();
    }
}
