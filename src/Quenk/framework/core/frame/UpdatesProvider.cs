namespace Quenk.Client.Timing;

/// <summary>
/// The hidden persistent object that receives the frame loop's callbacks and passes them on to its
/// handlers, and turns the application's state changes into <see cref="ApplicationEvent"/>s. The host's
/// window loop reaches every live provider through <see cref="FrameLoop"/>.
/// </summary>
public sealed class UpdatesProvider
{
    private static readonly object _liveSync = new();

    // Replaced on every change, so the frame loop walks it without a copy or a lock.
    private static volatile UpdatesProvider[] _live = Array.Empty<UpdatesProvider>();

    private readonly List<Action> _update = new();
    private readonly List<Action> _lateUpdate = new();
    private readonly List<Action> _fixedUpdate = new();

    private UpdatesProvider(string name)
    {
        Name = name;
    }

    /// <summary>The name of the provider's object.</summary>
    public string Name { get; }

    /// <summary>True from the provider's first frame on: it then survives scene changes.</summary>
    public bool SurvivesSceneChanges { get; private set; }

    /// <summary>False once destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>Providers that receive the frame loop's callbacks, in creation order.</summary>
    internal static UpdatesProvider[] Live => _live;

    /// <summary>Makes a new provider object named <paramref name="name"/>.</summary>
    public static UpdatesProvider CreateNewProvider(string name)
    {
        var provider = new UpdatesProvider(name);
        lock (_liveSync)
        {
            _live = [.. _live, provider];
        }

        return provider;
    }

    public void RegisterUpdate(Action handler) => _update.Add(handler);

    public void UnregisterUpdate(Action handler) => _update.Remove(handler);

    public void RegisterLateUpdate(Action handler) => _lateUpdate.Add(handler);

    public void UnregisterLateUpdate(Action handler) => _lateUpdate.Remove(handler);

    public void RegisterFixedUpdate(Action handler) => _fixedUpdate.Add(handler);

    public void UnregisterFixedUpdate(Action handler) => _fixedUpdate.Remove(handler);

    /// <summary>Drops every handler and stops receiving callbacks.</summary>
    public void Destroy()
    {
        IsAlive = false;
        _update.Clear();
        _lateUpdate.Clear();
        _fixedUpdate.Clear();
        lock (_liveSync)
        {
            _live = Array.FindAll(_live, p => p != this);
        }
    }

    internal void Tick(TickType tickType)
    {
        if (!IsAlive)
        {
            return;
        }

        if (tickType == TickType.Frame)
        {
            SurvivesSceneChanges = true;
        }

        List<Action> handlers = tickType switch
        {
            TickType.Frame => _update,
            TickType.FixedStep => _fixedUpdate,
            _ => _lateUpdate,
        };

        int count = handlers.Count;
        for (int i = 0; i < count && i < handlers.Count; i++)
        {
            handlers[i]();
        }
    }

    internal void OnApplicationFocus(bool hasFocus) =>
        new ApplicationEvent(hasFocus ? ApplicationEventType.ApplicationFocused : ApplicationEventType.ApplicationUnfocused).Launch();

    internal void OnApplicationPause(bool isPaused) =>
        new ApplicationEvent(isPaused ? ApplicationEventType.ApplicationPaused : ApplicationEventType.ApplicationResumed).Launch();

    internal void OnApplicationQuit() => new ApplicationEvent(ApplicationEventType.ApplicationQuit).Launch();
}
