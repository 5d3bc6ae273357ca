namespace Quenk.Client;

/// <summary>
/// The one dispatcher of client events: per event-type id, the observers of that type. Observers are
/// kept in arrays replaced on every change, so a launch walks a fixed set and handlers may subscribe and
/// unsubscribe freely while it runs.
/// </summary>
public sealed class EventDispatcher : StaticSingleton<EventDispatcher>
{
    private static readonly IEventObserver[] _none = Array.Empty<IEventObserver>();

    private readonly object _sync = new();
    private readonly Dictionary<int, IEventObserver[]> _observers = new();

    /// <summary>Number of observers of event type <typeparamref name="T"/>.</summary>
    public int CountOf<T>()
        where T : Event
    {
        lock (_sync)
        {
            return _observers.TryGetValue(EventTypeId<T>.Value, out IEventObserver[]? list) ? list.Length : 0;
        }
    }

    internal void Add(int eventId, IEventObserver observer)
    {
        lock (_sync)
        {
            IEventObserver[] current = _observers.TryGetValue(eventId, out IEventObserver[]? list) ? list : _none;
            var next = new IEventObserver[current.Length + 1];
            current.CopyTo(next, 0);
            next[current.Length] = observer;
            _observers[eventId] = next;
        }
    }

    internal void Remove(int eventId, IEventObserver observer)
    {
        lock (_sync)
        {
            if (!_observers.TryGetValue(eventId, out IEventObserver[]? current))
            {
                return;
            }

            int index = Array.IndexOf(current, observer);
            if (index < 0)
            {
                return;
            }

            if (current.Length == 1)
            {
                _observers.Remove(eventId);
                return;
            }

            var next = new IEventObserver[current.Length - 1];
            Array.Copy(current, 0, next, 0, index);
            Array.Copy(current, index + 1, next, index, current.Length - index - 1);
            _observers[eventId] = next;
        }
    }

    internal void Dispatch(Event e)
    {
        IEventObserver[]? observers;
        lock (_sync)
        {
            if (!_observers.TryGetValue(e.Id, out observers))
            {
                return;
            }
        }

        for (int i = 0; i < observers.Length; i++)
        {
            IEventObserver observer = observers[i];
            // One unsubscribed by an earlier handler of this launch is no longer called.
            if (!observer.IsSubscribed)
            {
                continue;
            }

            bool alive;
            try
            {
                alive = observer.Handle(e);
            }
            catch (Exception ex)
            {
                // A faulty observer must not keep the event from the others, nor break the frame that launched it.
                Log.Error(ex);
                continue;
            }

            if (!alive)
            {
                Remove(e.Id, observer);
            }
        }
    }
}
