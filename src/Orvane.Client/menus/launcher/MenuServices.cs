using Orvane.Network;
using Quenk.Client.Network;
using Quenk.Network.GameServer;

namespace Orvane.Client;

/// <summary>
/// What the menus talk to: the network engine, the connection chain and its watcher. The client application
/// registers the process-wide ones; tests put their own here so each gets fresh parts.
/// </summary>
public sealed class MenuServices
{
    private static MenuServices? _current;

    private static readonly MenuServices Application = new(() => NetworkEngine.Instance, () => ConnectionManager.Instance, () => ConnectionWatcher.Instance, Launcher.Start);

    private readonly Func<NetworkEngine> _network;
    private readonly Func<ConnectionManager> _connection;
    private readonly Func<ConnectionWatcher?> _watcher;

    public MenuServices(NetworkEngine network, ConnectionManager connection, Func<ConnectionWatcher?> watcher, Action startClient)
        : this(() => network, () => connection, watcher, startClient)
    {
    }

    private MenuServices(Func<NetworkEngine> network, Func<ConnectionManager> connection, Func<ConnectionWatcher?> watcher, Action startClient)
    {
        _network = network;
        _connection = connection;
        _watcher = watcher;
        StartClient = startClient;
    }

    /// <summary>The parts in use: those set by <see cref="Use"/>, else the client application's (looked up on each use).</summary>
    public static MenuServices Current => _current ?? Application;

    public NetworkEngine Network => _network();

    public ConnectionManager Connection => _connection();

    public ConnectionWatcher? Watcher => _watcher();

    /// <summary>Starts the client application (which starts the connection) the first time a menu connects.</summary>
    public Action StartClient { get; }

    /// <summary>True once the first connection of the process started the client.</summary>
    public static bool ClientStarted { get; set; }

    public bool ConnectedProperly => Connection.ConnectedProperly;

    /// <summary>Puts <paramref name="services"/> in use (null returns to the application's).</summary>
    public static void Use(MenuServices? services)
    {
        _current = services;
        ClientStarted = services != null;
    }

    /// <summary>Sends a lobby request without waiting for an answer; false (and nothing sent) when not connected and authorized.</summary>
    public bool Send(INetworkRequest request)
    {
        if (!ConnectedProperly)
        {
            return false;
        }

        new SendRequestTask(request, null, Network).Launch();
        return true;
    }
}
