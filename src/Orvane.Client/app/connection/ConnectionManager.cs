using System.Reflection;
using Orvane.Client.ConnectionState;
using Orvane.Client.Gameplay;
using Quenk.Client.Network;

namespace Orvane.Client;

/// <summary>
/// Owns the chain that reaches the game server: choose the address, drop an old connection, connect,
/// authorize; any failure starts it again from the first step. Repeated failures wait a growing delay
/// (0.5 s doubling up to 8 s) before the next attempt, on the frame clock, so an unreachable server is
/// asked at a calm pace. Status changes outside the chain are reported as <see cref="OnConnected"/> and
/// <see cref="OnConnectionLost"/>.
/// </summary>
public sealed class ConnectionManager : BaseManager<ConnectionManager>, IDisposable
{
    /// <summary>Wait before the second attempt; doubled for each further failure.</summary>
    public const long FIRST_RETRY_DELAY_MS = 500;

    /// <summary>Longest wait between two attempts.</summary>
    public const long MAX_RETRY_DELAY_MS = 8000;

    private readonly Scenario _connectionScenario = new();
    private readonly Hero _hero;
    private int _startedAttempts;

    // The scenario counts itself inactive between two episodes; the chain runs from its start to its end.
    private bool _chainRunning;

    public ConnectionManager()
        : this(NetworkEngine.Instance, Hero.Instance, NetworkSettings.Instance)
    {
    }

    public ConnectionManager(NetworkEngine engine, Hero hero, NetworkSettings settings)
    {
        Engine = engine;
        _hero = hero;
        Settings = settings;
        Engine.StatusChanged += OnNetworkEngineEvent;
        _connectionScenario.Register(new ServerSelection(this));
        _connectionScenario.Register(new ConnectionState.Disconnect(this));
        _connectionScenario.Register(new Connection(this));
        _connectionScenario.Register(new Authorization(this));
        _connectionScenario.OnScenarioComplete = OnChainCompleted;
    }

    public NetworkEngine Engine { get; }

    public NetworkSettings Settings { get; }

    /// <summary>Where the chain connects; written by its first step.</summary>
    public ConnectionConfig ConnectionConfig { get; set; }

    /// <summary>Raised when the connection comes up outside the chain.</summary>
    public event Action? OnConnected;

    /// <summary>Raised when the connection drops outside the chain.</summary>
    public event Action? OnConnectionLost;

    /// <summary>Connected and authorized.</summary>
    public bool ConnectedProperly => _hero.Authenticated && Engine.IsConnected();

    /// <summary>True while the chain runs.</summary>
    public bool ConnectionInProgress => _chainRunning;

    /// <summary>Attempts of the running chain that failed so far (0 after a success).</summary>
    public int FailedAttempts => Math.Max(0, _startedAttempts - 1);

    /// <summary>The step of the running chain; None when none runs.</summary>
    public StateType ConnectionState
    {
        get
        {
            Scenario.Episode? episode = _connectionScenario.ActiveEpisode;
            if (episode == null || !_chainRunning)
            {
                return StateType.None;
            }

            StateAttribute? marker = episode.GetType().GetCustomAttribute<StateAttribute>();
            if (marker == null)
            {
                Log.Error("StateAttribute of " + episode.GetType() + " not defined");
                return StateType.None;
            }

            return marker.StateType;
        }
    }

    /// <summary>Starts the chain (stopping whatever of it runs).</summary>
    public void StartConnection()
    {
        Log.Info("ConnectionManager StartConnection", Log.Type.Client);
        _startedAttempts = 0;
        _chainRunning = true;
        _connectionScenario.Start();
    }

    /// <summary>Closes the connection.</summary>
    public void SetConnectionInvalid() => Engine.CloseConnection();

    /// <summary>Counts an attempt and gives the wait before it: none for the first, then 0.5 s doubling to 8 s.</summary>
    internal long NextRetryDelayMs()
    {
        int failed = _startedAttempts;
        _startedAttempts++;
        if (failed == 0)
        {
            return 0;
        }

        long delay = FIRST_RETRY_DELAY_MS << Math.Min(failed - 1, 10);
        return Math.Min(delay, MAX_RETRY_DELAY_MS);
    }

    public void Dispose()
    {
        _chainRunning = false;
        _connectionScenario.StopAll();
        Engine.StatusChanged -= OnNetworkEngineEvent;
    }

    private void OnChainCompleted()
    {
        _chainRunning = false;
        _startedAttempts = 0;
    }

    private void OnNetworkEngineEvent(NetworkEngine.Status status)
    {
        if (_chainRunning)
        {
            return;
        }

        switch (status)
        {
            case NetworkEngine.Status.Disconnected:
                Log.Error("\u0421onnection lost with server");
                OnConnectionLost?.Invoke();
                break;
            case NetworkEngine.Status.Connected:
                Log.Info("\u0421onnection succesfull");
                OnConnected?.Invoke();
                break;
        }
    }
}
