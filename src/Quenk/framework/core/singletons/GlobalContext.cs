namespace Quenk;

/// <summary>The program's registry of long-lived services by type; a manager registered here becomes its manager's instance.</summary>
public sealed class GlobalContext : StaticSingleton<GlobalContext>
{
    private readonly Dictionary<Type, object> _instances = new();

    /// <summary>Creates a <typeparamref name="T"/> and registers it; a second registration of one type throws.</summary>
    public T Add<T>()
        where T : class, new()
    {
        // Refused before anything is made: a manager's constructor may already hook itself into the frame loop.
        if (_instances.ContainsKey(typeof(T)))
        {
            throw new InvalidOperationException("GlobalContext already holds an instance of " + typeof(T).FullName);
        }

        var instance = new T();
        _instances.Add(typeof(T), instance);
        if (instance is IBaseManager manager)
        {
            manager.BecomeInstance();
        }

        return instance;
    }

    /// <summary>The registered instance of <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>()
        where T : class => _instances.TryGetValue(typeof(T), out object? value) ? (T)value : null;

    /// <summary>True when an instance of <typeparamref name="T"/> is registered.</summary>
    public bool Contains<T>()
        where T : class => _instances.ContainsKey(typeof(T));
}
