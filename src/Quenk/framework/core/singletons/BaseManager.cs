namespace Quenk;

/// <summary>
/// Base of client managers: <see cref="Instance"/> is the object registered in the global context when
/// there is one, else one made on first use; the result is kept.
/// </summary>
public abstract class BaseManager<T> : IBaseManager
    where T : BaseManager<T>, new()
{
    private static T? _instance;

    /// <summary>The registered manager, else one of its own made on first use.</summary>
    public static T Instance => _instance ??= GlobalContext.Instance.Get<T>() ?? new T();

    /// <summary>True once an instance is set.</summary>
    public static bool HasInstance => _instance != null;

    void IBaseManager.BecomeInstance() => _instance = (T)this;
}
