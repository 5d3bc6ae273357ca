using System.Net;
using Quenk.Network.GameServer;
using Quenk.Server.Network;

namespace Orvane.Server;

/// <summary>
/// How the application listens and what it shares with its host. The defaults are those of a deployed server:
/// reliable UDP on 6060 and, given its listener, WebSocket on 6061 on every interface; the in-process server binds
/// 127.0.0.1 and listens on reliable UDP only.
/// </summary>
public sealed class ServerStartOptions
{
    public const int DEFAULT_UDP_PORT = 6060;
    public const int DEFAULT_TCP_PORT = 6061;
    public const int DEFAULT_CONTEXT_WARM_UP_MS = 1000;
    public const int DEFAULT_LOAD_REPORT_INTERVAL_MS = 60000;

    /// <summary>0 picks a free port.</summary>
    public int UdpPort { get; set; } = DEFAULT_UDP_PORT;

    /// <summary>0 picks a free port.</summary>
    public int TcpPort { get; set; } = DEFAULT_TCP_PORT;

    /// <summary>
    /// Makes the WebSocket listener (the standalone program passes Quenk.Server.Web's <c>WebSocketListener.Create</c>);
    /// null listens on reliable UDP only, so a host without the ASP.NET Core runtime (the client) runs the server too.
    /// </summary>
    public WebSocketListenerFactory? WebSockets { get; set; }

    /// <summary>Null listens on every interface.</summary>
    public IPAddress? BindAddress { get; set; }

    /// <summary>The pause between starting the contexts and starting the network engine.</summary>
    public int ContextWarmUpMs { get; set; } = DEFAULT_CONTEXT_WARM_UP_MS;

    /// <summary>The host's filled operation factory (the client's, for the in-process server); null makes the game's own.</summary>
    public NetworkOperationFactory? OperationFactory { get; set; }

    /// <summary>Where the configuration texts are read from; null reads the content folder beside the program.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Pause between the standalone server's load lines in its log; 0 writes none.</summary>
    public int LoadReportIntervalMs { get; set; } = DEFAULT_LOAD_REPORT_INTERVAL_MS;

    /// <summary>Database settings that replace those of server.xml (the checkout's own database for local runs).</summary>
    public Orvane.General.DB.DatabaseSettings? Database { get; set; }

    /// <summary>An in-process server listening on 127.0.0.1 only, with the host's factory.</summary>
    public static ServerStartOptions InProcess(NetworkOperationFactory clientFactory) => new()
    {
        BindAddress = IPAddress.Loopback,
        OperationFactory = clientFactory,
    };
}
