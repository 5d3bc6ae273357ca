using Orvane.General.DB;
using Quenk.Network.GameServer;

namespace Orvane.Server.Launcher;

/// <summary>
/// The game server inside the client's own process, for local play: it listens on 127.0.0.1 only, decodes
/// with the client's operation factory and takes the maps the client has loaded. The client's quit stops it.
/// </summary>
public sealed class LocalServer : IDisposable
{
    public static readonly TimeSpan LISTEN_TIMEOUT = TimeSpan.FromSeconds(10);

    private readonly Launcher _launcher;
    private int _stopped;

    private LocalServer(Launcher launcher)
    {
        _launcher = launcher;
    }

    /// <summary>The reliable-UDP port it listens on.</summary>
    public int UdpPort => _launcher.ServerApplication?.UdpPort ?? 0;

    public ServerApplication? Application => _launcher.ServerApplication;

    /// <summary>
    /// Loads the configuration and starts the server on the calling thread (the client's main thread); returns once
    /// it listens, or throws when it could not (a port taken by another program).
    /// </summary>
    /// <param name="clientFactory">The client's filled operation factory.</param>
    /// <param name="udpPort">6060 as the client expects; 0 picks a free one.</param>
    /// <param name="contentRoot">The content folder; null is the one beside the program.</param>
    /// <param name="database">The database to serve from (the checkout's own for local play); null takes server.xml's.</param>
    public static LocalServer Start(NetworkOperationFactory clientFactory, int udpPort = ServerStartOptions.DEFAULT_UDP_PORT, string? contentRoot = null, DatabaseSettings? database = null)
    {
        ServerStartOptions options = ServerStartOptions.InProcess(clientFactory);
        options.UdpPort = udpPort;
        options.ContentRoot = contentRoot;
        options.Database = database;
        options.ContextWarmUpMs = 0;
        var launcher = new Launcher(options);
        launcher.Start(false);
        var server = new LocalServer(launcher);
        if (!launcher.ServerApplication!.WaitUntilListening(LISTEN_TIMEOUT))
        {
            Exception? failure = launcher.ServerApplication.EngineFailure;
            server.Dispose();
            throw new InvalidOperationException("The local server did not start listening.", failure);
        }

        return server;
    }

    /// <summary>Disconnects every client, stops the contexts and then every pool and timer of the process.</summary>
    public void Stop()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
        {
            return;
        }

        _launcher.StopReports();
        _launcher.ServerApplication?.Shutdown();
        ServerApplication.Stop();
    }

    public void Dispose() => Stop();
}
