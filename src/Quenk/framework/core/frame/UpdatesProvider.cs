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

    // Replaced on every change, so a handler may register or unregister others while a tick walks them.
    private Action[] _update = Array.Empty<Action>();
    private Action[] _lateUpdate = Array.Empty<Action>();
    private Action[] _fixedUpdate = Array.Empty<Action>();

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

    /// <summary>Calls <paramref name="handler"/> once per frame.</summary>
    public void RegisterUpdate(Action handler) => _update = With(_update, handler);

    public void UnregisterUpdate(Action handler) => _update = Without(_update, handler);

    /// <summary>Calls <paramref name="handler"/> once after each frame.</summary>
    public void RegisterLateUpdate(Action handler) => _lateUpdate = With(_lateUpdate, handler);

    public void UnregisterLateUpdate(Action handler) => _lateUpdate = Without(_lateUpdate, handler);

    /// <summary>Calls <paramref name="handler"/> once per fixed step.</summary>
    public void RegisterFixedUpdate(Action handler) => _fixedUpdate = With(_fixedUpdate, handler);

    public void UnregisterFixedUpdate(Action handler) => _fixedUpdate = Without(_fixedUpdate, handler);

    /// <summary>Drops every handler and stops receiving callbacks.</summary>
    public void Destroy()
    {
        IsAlive = false;
        _update = Array.Empty<Action>();
        _lateUpdate = Array.Empty<Action>();
        _fixedUpdate = Array.Empty<Action>();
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

        Action[] handlers = tickType switch
        {
            TickType.Frame => _update,
            TickType.FixedStep => _fixedUpdate,
            _ => _lateUpdate,
        };

        for (int i = 0; i < handlers.Length; i++)
        {
            handlers[i]();
        }
    }

    internal void OnApplicationFocus(bool hasFocus) =>
        new ApplicationEvent(hasFocus ? ApplicationEventType.ApplicationFocused : ApplicationEventType.ApplicationUnfocused).Launch();

    internal void OnApplicationPause(bool isPaused) =>
        new ApplicationEvent(isPaused ? ApplicationEventType.ApplicationPaused : ApplicationEventType.ApplicationResumed).Launch();

    internal void OnApplicationQuit() => new ApplicationEvent(ApplicationEventType.ApplicationQuit).Launch();

    private static Action[] With(Action[] handlers, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return [.. handlers, handler];
    }

    private static Action[] Without(Action[] handlers, Action handler)
    {
        int index = Array.LastIndexOf(handlers, handler);
        if (index < 0)
        {
            return handlers;
        }

        var next = new Action[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, index);
        Array.Copy(handlers, index + 1, next, index, handlers.Length - index - 1);
        return next;
    }
}
