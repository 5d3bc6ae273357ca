namespace Quenk;

/// <summary>A process-wide single object, made on first use. Creation is not guarded: programs create their singletons at start-up.</summary>
public abstract class StaticSingleton<T>
    where T : StaticSingleton<T>, new()
{
    private static T? _instance;

    /// <summary>The one instance; made on first use.</summary>
    public static T Instance => _instance ??= new T();
}
