namespace Quenk.Engine;

/// <summary>
/// A component that exists once: the one created last is <see cref="Instance"/>, and its creation destroys
/// the node of the earlier one. Destroying the instance clears it.
/// </summary>
public abstract class SingletonComponent<T> : Component
    where T : SingletonComponent<T>
{
    /// <summary>The live component, or null.</summary>
    public static T? Instance { get; private set; }

    protected internal override void OnCreate()
    {
        T? earlier = Instance;
        if (earlier != null && !ReferenceEquals(earlier, this) && !earlier.IsDestroyed)
        {
            earlier.Node.Destroy();
        }

        Instance = (T)this;
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
