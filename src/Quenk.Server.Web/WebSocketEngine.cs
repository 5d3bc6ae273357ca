using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Quenk.Network;
using Quenk.Server.Network;

namespace Quenk.Server.Network.Tcp;

// Quenk has a Task of its own (the framework's asynchronous step); here Task is the platform one.
using Task = System.Threading.Tasks.Task;

/// <summary>The WebSocket listener on Kestrel: every accepted socket becomes a transport peer.</summary>
internal sealed class WebSocketEngine : ITransportListener
{
    private readonly INetworkPeerFactory _peerFactory;
    private readonly ServerThreads _threads;
    private readonly NetworkEngineConfig _config;
    private readonly CancellationTokenSource _stopping = new();
    private readonly ConcurrentDictionary<WebSocketNetworkPeer, Task> _peers = new();
    private readonly Func<int> _connections;
    private readonly int _maxConnections;
    private readonly int _idleTimeoutMs;
    private readonly AddressLimit _addresses;
    private readonly LogThrottle _fullLine = new();
    private readonly LogThrottle _addressLine = new();
    private readonly WebSocketNetworkPeer.RefusalLines _peerLines = new();
    private readonly object _acceptLock = new();
    private readonly PendingConnections _pending;
    private WebApplication? _app;
    private ExecutionContext? _startContext;

    /// <summary>
    /// A listener that refuses connections once <paramref name="connections"/> (peers of every listener) reach
    /// <paramref name="maxConnections"/> or the connection's address holds its share of <paramref name="addresses"/>,
    /// and disconnects a peer that sends nothing for <paramref name="idleTimeoutMs"/>.
    /// </summary>
    public WebSocketEngine(INetworkPeerFactory peerFactory, ServerThreads threads, NetworkEngineConfig config, Func<int> connections,
        int maxConnections, int idleTimeoutMs, AddressLimit? addresses = null)
    {
        _addresses = addresses ?? new AddressLimit(0);
        _pending = new PendingConnections(config.MaxPendingConnections, config.HandshakeTimeoutMs, config.Time);
        _peerFactory = peerFactory;
        _threads = threads;
        _config = config;
        _connections = connections;
        _maxConnections = maxConnections;
        _idleTimeoutMs = idleTimeoutMs;
    }

    public int Port { get; private set; }

    public int PeersCount => _peers.Count;

    public void Start()
    {
        // Connections are served in the context of the code that started the engine, so what it captures
        // (a log capture of a diagnostic run) covers the WebSocket peers as it covers the UDP ones.
        _startContext = ExecutionContext.Capture();
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.Services.AddLogging();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        builder.WebHost.UseKestrelCore().ConfigureKestrel(ConfigureKestrel);
        WebApplication app = builder.Build();
        app.UseWebSockets();
        app.Run(HandleAsync);
        app.StartAsync().GetAwaiter().GetResult();
        _app = app;

        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Port = new Uri(address.Replace("0.0.0.0", "localhost", StringComparison.Ordinal).Replace("127.0.0.1", "localhost", StringComparison.Ordinal)).Port;
        Log.Info("WebSocketEngine started at port = " + Port, Log.Type.Server);
    }

    /// <summary>
    /// Connections are capped before and after the upgrade, and counted per address from the moment they are accepted
    /// (a connection that never upgrades holds a descriptor all the same); one that sends no request or stays silent
    /// between requests is closed after a few seconds (before its first bytes by the pending connections, after
    /// them by Kestrel's own time-outs).
    /// </summary>
    private void ConfigureKestrel(Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions options)
    {
        options.Limits.MaxConcurrentConnections = _maxConnections;
        options.Limits.MaxConcurrentUpgradedConnections = _maxConnections;
        options.Limits.RequestHeadersTimeout = TimeSpan.FromMilliseconds(_config.HandshakeTimeoutMs);
        options.Limits.KeepAliveTimeout = TimeSpan.FromMilliseconds(_config.HandshakeTimeoutMs);
        options.Listen(_config.BindAddress ?? IPAddress.Any, _config.Port, listen => listen.Use(next => context => CountedAsync(next, context)));
    }

    private async Task CountedAsync(Microsoft.AspNetCore.Connections.ConnectionDelegate next, Microsoft.AspNetCore.Connections.ConnectionContext context)
    {
        if (context.RemoteEndPoint is not IPEndPoint remote)
        {
            context.Transport = new EndableInput(context.Transport);
            await next(context).ConfigureAwait(false);
            return;
        }

        if (!_addresses.TryTake(remote.Address))
        {
            if (_addressLine.Pass(out long held))
            {
                Log.Warning("Connection from " + remote + " refused: its address holds " + _addresses.Max + " connections"
                    + LogThrottle.Tail(held), Log.Type.Server);
            }

            context.Abort();
            return;
        }

        try
        {
            // None of the HTTP layer is made for a connection until it has sent something.
            if (await _pending.WaitForFirstBytesAsync(context).ConfigureAwait(false))
            {
                context.Transport = new EndableInput(context.Transport);
                await next(context).ConfigureAwait(false);
            }
        }
        finally
        {
            _pending.Remove(context.ConnectionId);
            _addresses.Release(remote.Address);
        }
    }

    public void Stop()
    {
        _stopping.Cancel();
        Task[] running = _peers.Values.ToArray();
        Task.WaitAll(running, TimeSpan.FromSeconds(2));
        _app?.StopAsync().GetAwaiter().GetResult();
        _app?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _app = null;
        _pending.Dispose();
    }

    private Task HandleAsync(HttpContext context)
    {
        if (_startContext == null)
        {
            return ServeAsync(context);
        }

        Task serving = Task.CompletedTask;
        ExecutionContext.Run(_startContext, _ => serving = ServeAsync(context), null);
        return serving;
    }

    private async Task ServeAsync(HttpContext context)
    {
        // Its request came: the connection no longer waits among those that may be closed to make room.
        _pending.Remove(context.Connection.Id);
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        string remote = context.Connection.RemoteIpAddress + ":" + context.Connection.RemotePort;
        var done = new TaskCompletionSource();
        WebSocketNetworkPeer transport;
        lock (_acceptLock)
        {
            if (_connections() >= _maxConnections)
            {
                if (_fullLine.Pass(out long held))
                {
                    Log.Warning("Connection from " + remote + " refused: " + _maxConnections + " peers connected" + LogThrottle.Tail(held), Log.Type.Server);
                }

                context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                return;
            }

            // Counted from here, before the handshake, so connections accepted at once cannot pass the limit together.
            transport = new WebSocketNetworkPeer(remote, _threads, _idleTimeoutMs, _config.Time, _peerLines);
            _peers[transport] = done.Task;
        }

        try
        {
            using System.Net.WebSockets.WebSocket socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
            // The connection's own transport is the one its middleware gave it (the listener's above).
            transport.Attach(socket, (EndableInput)context.Features.Get<Microsoft.AspNetCore.Connections.Features.IConnectionTransportFeature>()!.Transport);
            try
            {
                _peerFactory.CreatePeer(ConnectionProtocol.Tcp, transport);
            }
            catch (Exception ex)
            {
                Guard.Report(ex, "new WebSocket peer " + remote);
                return;
            }

            await ServePeerAsync(transport).ConfigureAwait(false);
            if (transport.EndedHere)
            {
                // Closed at once, what is still queued for it dropped: a graceful close would wait for a client that
                // reads nothing to take the server's last bytes, and hold its socket until it did.
                context.Abort();
            }
        }
        finally
        {
            _peers.TryRemove(transport, out _);
            done.TrySetResult();
        }
    }

    private async Task ServePeerAsync(WebSocketNetworkPeer transport)
    {
        transport.RaiseConnected();
        await transport.RunAsync(_stopping.Token).ConfigureAwait(false);
    }
}
