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

    /// <summary>
    /// Connections that may wait for their upgrade request at once; past it the one that has waited longest is closed,
    /// so connections opened faster than <see cref="HandshakeTimeoutMs"/> closes them cannot fill the listener.
    /// </summary>
    public int MaxPendingConnections { get; set; } = DEFAULT_MAX_PENDING_CONNECTIONS;

    public const int DEFAULT_MAX_PENDING_CONNECTIONS = 1024;

    /// <summary>The clock the peers' silence time-out and the handshake time-out run on (a manual one in tests).</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;
}
