namespace Quenk;

/// <summary>A process-wide single object, made on first use.</summary>
public abstract class StaticSingleton<T>
    where T : StaticSingleton<T>, new()
{
    private static T? _instance;

    /// <summary>The one instance; made on first use. Two threads racing to make it end up with the same one.</summary>
    public static T Instance => Volatile.Read(ref _instance) ?? Interlocked.CompareExchange(ref _instance, new T(), null) ?? _instance!;
}
