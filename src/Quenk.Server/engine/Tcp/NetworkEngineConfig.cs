namespace Quenk.Server.Network.Tcp;

/// <summary>Settings of the WebSocket listener.</summary>
public sealed class NetworkEngineConfig
{
    public const int DEFAULT_PORT = 6061;

    /// <summary>0 picks a free port; <see cref="NetworkEngine.WebSocketPort"/> tells which.</summary>
    public int Port { get; set; } = DEFAULT_PORT;

    /// <summary>The address to listen on; null listens on every interface.</summary>
    public System.Net.IPAddress? BindAddress { get; set; }

    /// <summary>
    /// Milliseconds a connection may take to send its upgrade request, and may stay silent between HTTP requests,
    /// before it is closed: a real client upgrades at once.
    /// </summary>
    public int HandshakeTimeoutMs { get; set; } = 5000;
}
