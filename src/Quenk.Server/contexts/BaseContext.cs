using System.Collections.Concurrent;
using Quenk.Network.TransmitProtocol;
using Quenk.Threading;

namespace Quenk.Server.Context;

/// <summary>
/// A group of peers served by one fiber. Handlers, updates, joins and leaves all run on that fiber one
/// after another, so a context's own state needs no locks; only its peer map is read from other threads.
/// </summary>
public partial class BaseContext : IContext
{
    /// <summary>Milliseconds between two passes over the held responses.</summary>
    public const long UpdateResponsesPeriod = 500;

    private readonly PoolFiber _fiber;

    // How failure lines name this context: made once, as every join, leave and disconnection raises events.
    private readonly string _owner;
    private readonly object _lifecycleLock = new();
    private bool _terminated;

    /// <summary>
    /// A context whose fiber's timers (updates, delayed calls) fire from <paramref name="timers"/> (the platform's when
    /// null) and whose fiber runs on a thread of its own or, given <paramref name="fiberThreads"/>, on one of those; its
    /// peer map starts with room for <paramref name="peerCapacity"/> peers and grows past them.
    /// </summary>
    public BaseContext(ContextStorage? contextStorage, bool important = false, ITimerSource? timers = null, FiberThreads? fiberThreads = null, int peerCapacity = DEFAULT_PEER_CAPACITY)
    {
        _peers = new ConcurrentDictionary<int, IClientPeer>(1, Math.Max(1, peerCapacity));
        ContextStorage = contextStorage;
        _fiber = new PoolFiber(GetType().Name, timers, fiberThreads);
        _owner = "context " + _fiber.Name;
        HeldResponseTimeout = NetworkConfig.ResponseTimeout;
        if (contextStorage == null)
        {
            Log.Info("Context " + GetType().Name + " created with no ContextStorage, may lead to leakage", Log.Type.Server);
        }
    }

    public event Action? OnStartContext;

    public event Action? OnStopContext;

    public event Action? OnResetContext;

    public event Action? OnTerminateContext;

    public event Action<IClientPeer, object[]?>? OnPeerJoined;

    public event Action<IClientPeer>? OnPeerLeft;

    public event Action<IClientPeer>? OnPeerDisconnected;

    public ContextStorage? ContextStorage { get; }

    /// <summary>The fiber every piece of this context's work runs on.</summary>
    public PoolFiber Fiber => _fiber;

    /// <summary>Milliseconds a held response may wait for its release before it is dropped.</summary>
    public long HeldResponseTimeout { get; set; }

    public virtual void Start()
    {
        ContextStorage?.OnContextStarted(this);
        _fiber.Start();
        _fiber.Enqueue(() => Raise(OnStartContext));
    }

    /// <summary>Stops the fiber and its timers; queued work is discarded and the storage drops the context.</summary>
    public virtual void Stop()
    {
        _fiber.Stop();
        ContextStorage?.OnContextStoped(this);
        Raise(OnStopContext);
    }

    public virtual void Reset() => Schedule(() => Raise(OnResetContext));

    /// <summary>
    /// On the fiber: disconnects every peer and handles its disconnection and leave at once, then stops
    /// the context and raises its termination. Nothing it queues is left behind on a stopped fiber.
    /// </summary>
    public virtual void Terminate()
    {
        lock (_lifecycleLock)
        {
            if (_terminated)
            {
                return;
            }

            _terminated = true;
        }

        if (_fiber.IsCurrentThread || !_fiber.IsRunning || !_fiber.Enqueue(TerminateNow))
        {
            TerminateNow();
        }
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (IContextComponent component in _components)
        {
            if (component is T found)
            {
                return found;
            }
        }

        return null;
    }

    public void Schedule<T>(Action<T> callback, T arg) => _fiber.Enqueue(() => callback(arg));

    public void Schedule<T1, T2>(Action<T1, T2> callback, T1 arg1, T2 arg2) => _fiber.Enqueue(() => callback(arg1, arg2));

    public void Schedule<T1, T2, T3>(Action<T1, T2, T3> callback, T1 arg1, T2 arg2, T3 arg3) =>
        _fiber.Enqueue(() => callback(arg1, arg2, arg3));

    public void Schedule(Action callback) => _fiber.Enqueue(callback);

    public IDisposable Schedule(Action action, long delayInMs) => _fiber.Schedule(action, delayInMs);

    /// <summary>A timer on the context's fiber that runs the action once each time it is armed, until disposed.</summary>
    public Quenk.Threading.TimerAction CreateTimer(Action action) => _fiber.CreateTimer(action);

    private void TerminateNow()
    {
        foreach (IClientPeer peer in _peers.Values)
        {
            peer.Disconnect();
            DisconnectNow(peer);
        }

        Stop();
        Raise(OnTerminateContext);
    }

    /// <summary>Runs each subscriber under its own guard, so one failing handler does not silence the rest.</summary>
    private void Raise(Action? handlers) => Guard.RaiseEach(handlers, Owner);

    private void Raise<T>(Action<T>? handlers, T arg) => Guard.RaiseEach(handlers, arg, Owner);

    /// <summary>How failure lines name this context.</summary>
    private string Owner => _owner;
}
