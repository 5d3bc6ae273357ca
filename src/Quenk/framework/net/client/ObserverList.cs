namespace Quenk.Client.Network;

/// <summary>
/// Handlers of one kind of notification, called in subscription order. Subscribing or unsubscribing
/// during a dispatch takes effect from the next dispatch. A handler that throws is logged and the rest
/// still run, so one faulty observer cannot stop the frame's network poll.
/// </summary>
internal sealed class ObserverList<T>
{
    private Action<T>[] _handlers = Array.Empty<Action<T>>();

    public int Count => _handlers.Length;

    public void Add(Action<T>? handler)
    {
        if (handler == null)
        {
            return;
        }

        Action<T>[] old = _handlers;
        var next = new Action<T>[old.Length + 1];
        old.CopyTo(next, 0);
        next[old.Length] = handler;
        _handlers = next;
    }

    public void Remove(Action<T>? handler)
    {
        Action<T>[] old = _handlers;
        int index = handler == null ? -1 : Array.LastIndexOf(old, handler);
        if (index < 0)
        {
            return;
        }

        var next = new Action<T>[old.Length - 1];
        Array.Copy(old, 0, next, 0, index);
        Array.Copy(old, index + 1, next, index, old.Length - index - 1);
        _handlers = next;
    }

    public void Dispatch(T value)
    {
        Action<T>[] handlers = _handlers;
        for (int i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i](value);
            }
            catch (Exception ex)
            {
                Guard.Report(ex, "client observer", Log.Type.Client);
            }
        }
    }
}
