namespace Quenk.Server.Context;

/// <summary>The running contexts of the server, shared by all of them and guarded by one lock.</summary>
public sealed class ContextStorage
{
    private readonly object _lock = new();
    private readonly List<IContext> _contexts = new();

    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _contexts.Count;
            }
        }
    }

    public void OnContextStarted(IContext context)
    {
        lock (_lock)
        {
            if (!_contexts.Contains(context))
            {
                _contexts.Add(context);
            }
        }
    }

    public void OnContextStoped(IContext context)
    {
        lock (_lock)
        {
            _contexts.Remove(context);
        }
    }

    /// <summary>The running contexts whose class is exactly <typeparamref name="T"/>.</summary>
    public List<T> GetContextList<T>()
        where T : class, IContext
    {
        var list = new List<T>();
        lock (_lock)
        {
            foreach (IContext context in _contexts)
            {
                if (context.GetType() == typeof(T))
                {
                    list.Add((T)context);
                }
            }
        }

        return list;
    }

    /// <summary>The running contexts that are a <typeparamref name="T"/> (a class or an interface), in registration order.</summary>
    public List<T> GetContextsOf<T>()
        where T : class
    {
        var list = new List<T>();
        lock (_lock)
        {
            foreach (IContext context in _contexts)
            {
                if (context is T found)
                {
                    list.Add(found);
                }
            }
        }

        return list;
    }

    /// <summary>
    /// None when there is no such context, the only one, or one chosen at random. Counted and picked in place, with no
    /// list: every connection asks for the lobby as it authorizes, and each room for the authorization context.
    /// </summary>
    public T? GetAnyContext<T>()
        where T : class, IContext
    {
        lock (_lock)
        {
            int count = 0;
            foreach (IContext context in _contexts)
            {
                if (context.GetType() == typeof(T))
                {
                    count++;
                }
            }

            int pick = count switch
            {
                0 => -1,
                1 => 0,
                _ => System.Random.Shared.Next(count),
            };
            foreach (IContext context in _contexts)
            {
                if (context.GetType() == typeof(T) && pick-- == 0)
                {
                    return (T)context;
                }
            }

            return null;
        }
    }

    public OnlineCounter.Model GetOnline()
    {
        var model = new OnlineCounter.Model();
        lock (_lock)
        {
            foreach (IContext context in _contexts)
            {
                int amount = context.PeersAmount;
                model.Total += amount;
                string name = context.GetType().Name;
                model.Context[name] = model.Context.GetValueOrDefault(name) + amount;
            }
        }

        return model;
    }
}
