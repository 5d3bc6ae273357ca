using Quenk.Client.Timing;
using Quenk.Network.GameServer;

namespace Quenk.Client.Network;

/// <summary>Waits for the first server event of one operation code, failing after <see cref="Timeout"/> seconds of the local clock.</summary>
public sealed class WaitForNetworkEventTask : SubscribableTask<WaitForNetworkEventTask>
{
    private const float DEFAULT_TIMEOUT_SECONDS = 20f;

    private readonly NetworkEngine _engine;
    private readonly byte _eventOperationCode;
    private readonly Action<INetworkEvent>? _eventHandler;
    private readonly TimeoutWatch _timeout;
    private Action<INetworkEvent>? _eventObserver;

    /// <summary>Waits on the client's registered engine.</summary>
    public WaitForNetworkEventTask(byte eventOperationCode, Action<INetworkEvent>? eventHandler)
        : this(eventOperationCode, eventHandler, NetworkEngine.Instance)
    {
    }

    /// <summary>Waits on <paramref name="engine"/>.</summary>
    public WaitForNetworkEventTask(byte eventOperationCode, Action<INetworkEvent>? eventHandler, NetworkEngine engine)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _eventOperationCode = eventOperationCode;
        _eventHandler = eventHandler;
        _timeout = new TimeoutWatch(engine, OnTimeout);
    }

    /// <summary>Seconds to wait; 20 unless changed.</summary>
    public float Timeout { get; set; } = DEFAULT_TIMEOUT_SECONDS;

    /// <summary>The event that completed the task.</summary>
    public INetworkEvent? Event { get; private set; }

    /// <summary>Waits for as long as it takes.</summary>
    public void SetUnlimitedTimeout() => Timeout = float.MaxValue;

    /// <summary>Stops listening for the event and the time-out; ending the task calls it.</summary>
    public override void Destroy()
    {
        if (_eventObserver != null)
        {
            _engine.EventReceived -= _eventObserver;
            _eventObserver = null;
        }

        _timeout.Stop();
    }

    protected override void Activate()
    {
        base.Activate();
        if (CurrentState != State.Active)
        {
            return;
        }

        _eventObserver = OnEvent;
        _engine.EventReceived += _eventObserver;
        _timeout.Start(WholeMilliseconds.FromSeconds(Timeout));
    }

    private void OnEvent(INetworkEvent networkEvent)
    {
        if (CurrentState != State.Active || networkEvent.OperationCode != _eventOperationCode)
        {
            return;
        }

        Destroy();
        Event = networkEvent;
        try
        {
            _eventHandler?.Invoke(networkEvent);
        }
        finally
        {
            Complete();
        }
    }

    private void OnTimeout()
    {
        if (CurrentState != State.Active)
        {
            return;
        }

        Log.Error("WaitForNetworkEventTask:FailAfterTimeout, operation code = " + _eventOperationCode, Log.Type.Client);
        Fail();
    }
}
