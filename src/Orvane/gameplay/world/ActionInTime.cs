namespace Orvane.Gameplay.PostUpdate;

/// <summary>Work due at a global timestamp. Identity is the object itself: callers keep it to cancel it.</summary>
public sealed class ActionInTime
{
    private DeferredCall _call;

    public ActionInTime(int id, Action action, long time, bool isProtected)
    {
        Id = id;
        _call = new DeferredCall(action);
        Time = time;
        IsProtected = isProtected;
    }

    /// <summary>Work of a kind run on <paramref name="target"/>.</summary>
    public ActionInTime(int id, QueuedWork work, object target, long time, bool isProtected)
    {
        Id = id;
        _call = new DeferredCall(work, target);
        Time = time;
        IsProtected = isProtected;
    }

    public int Id { get; private set; }

    /// <summary>The work as a delegate of its own, or null for work of a kind (<see cref="Work"/>).</summary>
    public Action? Action => _call.Action;

    /// <summary>The work of a kind, run on <see cref="Target"/>; null for a delegate of its own.</summary>
    public QueuedWork? Work => _call.Work;

    /// <summary>What the work runs on: the delegate's target, or the object work of a kind was queued with.</summary>
    public object? Target => _call.Target;

    /// <summary>The method's name, for the log.</summary>
    public string Name => _call.Name;

    /// <summary>Global ms at which it is due.</summary>
    public long Time { get; private set; }

    /// <summary>Cancelling refuses it.</summary>
    public bool IsProtected { get; }

    internal void Run() => _call.Run();

    /// <summary>The same work queued again under a new key and time (the manager's reuse of one that has run).</summary>
    internal void Rearm(int id, long time)
    {
        Id = id;
        Time = time;
    }

    /// <summary>Work of a kind on the same target queued again under a new key and time (the manager's reuse of one that has run).</summary>
    internal void Rearm(int id, long time, QueuedWork work)
    {
        _call = new DeferredCall(work, _call.Target!);
        Rearm(id, time);
    }
}
