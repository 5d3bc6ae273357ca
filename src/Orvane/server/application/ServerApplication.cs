using System.Net;
using Orvane.Network;
using Orvane.Server.Context;
using Quenk;
using Quenk.Encryption;
using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;
using Quenk.Server;
using Quenk.Server.Context;
using Quenk.Server.Network;
using Quenk.Threading;

namespace Orvane.Server;

/// <summary>
/// Turns the loaded configuration into a running server: process limits, failure traps, the context
/// registry with the authorization and lobby contexts, and the network engine on a thread of its own.
/// </summary>
public sealed class ServerApplication : StaticSingleton<ServerApplication>
{
    public const int MESSAGE_MAX_SIZE = 0x8000;
    public const int WORKER_THREADS = 3200;
    public const int IO_THREADS = 800;
    public const int CONNECTION_LIMIT = 3200;

    // Full-size packets the standalone server's transport pool is filled with at start, per connection it allows: at
    // 1000 players the busiest moments held 5000-5500 packets at once (bench/README.md, "The UDP engine's bytes").
    // The client's local server and the in-process tests' fill none.
    private const int FILLED_PACKETS_PER_CONNECTION = 2;
    private const int STOP_PAUSE_MS = 200;

    private readonly ManualResetEventSlim _listening = new();
    private ServerStartOptions _options = new();
    private NetworkEngine? _engine;
    private Exception? _engineFailure;
    private bool _hooked;

    /// <summary>Made by the launcher.</summary>
    public ServerApplication()
    {
    }

    public CommandHandler? CommandHandler { get; private set; }

    public ContextStorage? ContextStorage { get; private set; }

    public AuthContext? AuthContext { get; private set; }

    public LobbyContext? LobbyContext { get; private set; }

    /// <summary>The factory every peer of this server decodes with.</summary>
    public NetworkOperationFactory? OperationFactory { get; private set; }

    /// <summary>The running engine; null until it has started.</summary>
    public NetworkEngine? Engine => _engine;

    /// <summary>The bound reliable-UDP port; 0 until listening.</summary>
    public int UdpPort => _engine?.UdpPort ?? 0;

    public int WebSocketPort => _engine?.WebSocketPort ?? 0;

    /// <summary>Why the engine did not start, when it did not.</summary>
    public Exception? EngineFailure => _engineFailure;

    /// <summary>What seals every datagram to and from the clients; null without a transport key.</summary>
    public IEncryptor? Encryptor { get; private set; }

    /// <summary>Runs the start sequence; returns once the engine's thread is started, before it listens.</summary>
    public void Start(bool standalone, ServerStartOptions? options = null)
    {
        _options = options ?? new ServerStartOptions();
        NetworkConfig.MessageMaxSize = MESSAGE_MAX_SIZE;
        ApplyPlatformLimits();
        HookProcess();

        OperationFactory = _options.OperationFactory;
        if (standalone || OperationFactory == null)
        {
            OperationFactory = ProtocolCatalogue.Register(new NetworkOperationFactory());
        }

        CommandHandler = new CommandHandler(this);
        var settings = new NetworkEngine.Config { ExchangeType = ExchangeType.Binary };
        settings.TcpConfig.Port = _options.TcpPort;
        settings.TcpConfig.BindAddress = _options.BindAddress;
        settings.TcpConfig.MaxPendingConnections = ServerConfig.Instance.MaxUnauthorizedPeers;
        settings.UdpConfig.Port = _options.UdpPort;
        settings.UdpConfig.BindAddress = _options.BindAddress;
        settings.UdpConfig.MaxConnections = CONNECTION_LIMIT;
        settings.UdpConfig.ConnectionKey = NetworkSecurity.ConnectionKey;
        settings.UdpConfig.MaxQueuedReliablePackets = ServerConfig.Instance.MaxQueuedReliablePackets;
        settings.UdpConfig.FilledPackets = standalone ? CONNECTION_LIMIT * FILLED_PACKETS_PER_CONNECTION : 0;
        settings.MaxConnectionsPerAddress = Math.Min(ServerConfig.Instance.MaxConnectionsPerAddress, CONNECTION_LIMIT);
        InitServerInstance(settings, NetworkSecurity.TransportKey);
    }

    /// <summary>Makes the contexts and starts the engine on its own thread.</summary>
    public void InitServerInstance(NetworkEngine.Config engineConfig, string transmitEncryptionKey)
    {
        ContextStorage = new ContextStorage();
        AuthContext = new AuthContext(ContextStorage);
        AuthContext.Init();
        AuthContext.Start();
        IContext[] startContexts = { AuthContext };

        LobbyContext = new LobbyContext(ContextStorage);
        LobbyContext.Init();
        LobbyContext.Start();

        if (_options.ContextWarmUpMs > 0)
        {
            Thread.Sleep(_options.ContextWarmUpMs);
        }

        IEncryptor? encryptor = string.IsNullOrEmpty(transmitEncryptionKey) ? null : new AES(transmitEncryptionKey);
        Encryptor = encryptor;
        var factory = new ClientPeerFactory(startContexts, engineConfig.ExchangeType, encryptor, OperationFactory!)
        {
            Limits = new PeerLimits
            {
                RequestsPerSecond = ServerConfig.Instance.MaxRequestsPerSecond,
                RequestsPerDatagram = ServerConfig.Instance.MaxRequestsPerDatagram,
            },
        };
        var thread = new Thread(() => RunEngine(factory, engineConfig)) { IsBackground = true, Name = "NetworkEngine" };
        thread.Start();
    }

    /// <summary>Makes the engine with reliable UDP, and WebSocket when its listener is given, and starts it.</summary>
    public static NetworkEngine StartNetworkEngine(INetworkPeerFactory peerFactory, NetworkEngine.Config config, WebSocketListenerFactory? webSockets)
    {
        var engine = new NetworkEngine(peerFactory, webSockets != null, true, webSockets);
        engine.Start(config);
        return engine;
    }

    /// <summary>Waits until the engine listens (true) or failed to start (false).</summary>
    public bool WaitUntilListening(TimeSpan timeout) => _listening.Wait(timeout) && _engineFailure == null;

    /// <summary>Ends every worker pool and timer of the process, then pauses briefly. The process and the console go on.</summary>
    public static void Stop()
    {
        Log.Info("ServerApplication Stop", Log.Type.Server);
        BaseThreadPool.TerminateAll();
        TimerActionPool.TerminateAll();
        Thread.Sleep(STOP_PAUSE_MS);
    }

    /// <summary>
    /// A clean end of this server: the listeners close and every client is disconnected (told by the transport),
    /// the contexts stop, the process hooks are removed. Used by the in-process host and by the signal handler.
    /// </summary>
    public void Shutdown()
    {
        NetworkEngine? engine = Interlocked.Exchange(ref _engine, null);
        engine?.Stop();
        LobbyContext?.Matchmaker.Shutdown();
        LobbyContext?.Terminate();
        AuthContext?.Terminate();
        UnhookProcess();
    }

    public void OnProcessExit(object? sender, EventArgs args) => Stop();

    public void UnhandledExceptionTrapper(object sender, UnhandledExceptionEventArgs args)
    {
        Log.Info($"Unhanled exception, runtime is terminating = {args.IsTerminating}", Log.Type.Server);
        if (args.ExceptionObject is Exception ex)
        {
            Log.Error(ex, Log.Type.Default);
        }
    }

    private void RunEngine(INetworkPeerFactory factory, NetworkEngine.Config config)
    {
        try
        {
            _engine = StartNetworkEngine(factory, config, _options.WebSockets);
        }
        catch (Exception ex)
        {
            _engineFailure = ex;
            Log.Error("The network engine did not start: " + ex.Message, Log.Type.Server);
        }
        finally
        {
            _listening.Set();
        }
    }

    private static void ApplyPlatformLimits()
    {
        ThreadPool.SetMaxThreads(WORKER_THREADS, IO_THREADS);
        ThreadPool.SetMinThreads(WORKER_THREADS, IO_THREADS);
#pragma warning disable SYSLIB0014 // the outgoing-connection settings have no newer home for the whole process
        ServicePointManager.DefaultConnectionLimit = CONNECTION_LIMIT;
        ServicePointManager.UseNagleAlgorithm = true;
#pragma warning restore SYSLIB0014
    }

    private void HookProcess()
    {
        if (_hooked)
        {
            return;
        }

        _hooked = true;
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        AppDomain.CurrentDomain.UnhandledException += UnhandledExceptionTrapper;
    }

    private void UnhookProcess()
    {
        if (!_hooked)
        {
            return;
        }

        _hooked = false;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        AppDomain.CurrentDomain.UnhandledException -= UnhandledExceptionTrapper;
    }
}
