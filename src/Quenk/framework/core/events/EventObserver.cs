namespace Quenk.Client;

/// <summary>
/// One subscription to client events of type <typeparamref name="T"/>. The handler is held weakly on its
/// owner (see <see cref="WeakDelegate{T}"/>): an observer never keeps its subscriber alive, and a subscriber
/// that has been collected is skipped and dropped at the next launch.
/// </summary>
public sealed class EventObserver<T> : IEventObserver
    where T : Event
{
    private WeakDelegate<T>? _handler;

    /// <summary>True while the observer has a subscription.</summary>
    public bool IsSubscribed { get; private set; }

    /// <summary>Drops any earlier subscription of this observer and calls <paramref name="handler"/> for every launched <typeparamref name="T"/>.</summary>
    public void Subscribe(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Unsubscribe();
        _handler = new WeakDelegate<T>(handler);
        IsSubscribed = true;
        EventDispatcher.Instance.Add(EventTypeId<T>.Value, this);
    }

    /// <summary>Ends the subscription; without one nothing happens.</summary>
    public void Unsubscribe()
    {
        if (!IsSubscribed)
        {
            return;
        }

        IsSubscribed = false;
        EventDispatcher.Instance.Remove(EventTypeId<T>.Value, this);
        _handler?.Clear();
        _handler = null;
    }

    bool IEventObserver.Handle(Event e)
    {
        WeakDelegate<T>? handler = _handler;
        if (handler == null || handler.Invoke((T)e))
        {
            return true;
        }

        IsSubscribed = false;
        _handler = null;
        return false;
    }
}
