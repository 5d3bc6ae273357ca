using Quenk.Network.GameServer;

namespace Quenk.Client.Network;

/// <summary>
/// Calls its handler for every server event whose class is exactly <typeparamref name="T"/>. The handler
/// is held weakly on its owner (see <see cref="WeakDelegate{T}"/>): once the owner is collected the
/// observer leaves the engine at the next poll, whatever events arrive.
/// </summary>
public sealed class ServerEventObserver<T>
    where T : class, INetworkEvent
{
    private readonly NetworkEngine _engine;
    private WeakDelegate<T>? _handler;
    private Action<INetworkEvent>? _observer;
    private Action<long>? _ownerCheck;

    /// <summary>Observes the client's registered engine.</summary>
    public ServerEventObserver()
        : this(NetworkEngine.Instance)
    {
    }

    /// <summary>Observes <paramref name="engine"/>.</summary>
    public ServerEventObserver(NetworkEngine engine)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
    }

    /// <summary>True while a handler is subscribed.</summary>
    public bool IsSubscribed => _handler != null;

    /// <summary>Replaces any earlier handler with <paramref name="handler"/>.</summary>
    public void Subscribe(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Unsubscribe();
        _handler = new WeakDelegate<T>(handler);
        _observer = OnEvent;
        _ownerCheck = OnPoll;
        _engine.EventReceived += _observer;
        _engine.Updated += _ownerCheck;
    }

    /// <summary>Drops the handler; nothing happens without one.</summary>
    public void Unsubscribe()
    {
        if (_observer != null)
        {
            _engine.EventReceived -= _observer;
        }

        if (_ownerCheck != null)
        {
            _engine.Updated -= _ownerCheck;
        }

        _observer = null;
        _ownerCheck = null;
        _handler?.Clear();
        _handler = null;
    }

    private void OnPoll(long now)
    {
        if (_handler != null && !_handler.IsAlive)
        {
            Unsubscribe();
        }
    }

    private void OnEvent(INetworkEvent networkEvent)
    {
        if (networkEvent.GetType() == typeof(T) && _handler != null && !_handler.Invoke((T)networkEvent))
        {
            Unsubscribe();
        }
    }
}
