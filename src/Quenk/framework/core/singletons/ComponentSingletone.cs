namespace Quenk;

/// <summary>
/// A scene component that exists once: the last one registered is <see cref="Instance"/>, and registering
/// a new one destroys the scene object of the earlier one. The engine glue calls <see cref="SetInstance"/>
/// when the component is created and <see cref="ResetInstance"/> when it is destroyed.
/// </summary>
public abstract class ComponentSingletone<T>
    where T : ComponentSingletone<T>
{
    /// <summary>The registered component, or null.</summary>
    public static T? Instance { get; private set; }

    /// <summary>Destroys the earlier instance's scene object and registers this component.</summary>
    public void SetInstance()
    {
        T? earlier = Instance;
        if (earlier != null && !ReferenceEquals(earlier, this))
        {
            earlier.DestroySceneObject();
        }

        Instance = (T)this;
    }

    /// <summary>Clears the registration when this component is the registered one.</summary>
    public void ResetInstance()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>Destroys the scene object that carries this component.</summary>
    protected abstract void DestroySceneObject();
}
