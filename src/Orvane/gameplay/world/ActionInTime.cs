namespace Orvane.Gameplay.PostUpdate;

/// <summary>Work due at a global timestamp. Identity is the object itself: callers keep it to cancel it.</summary>
public sealed class ActionInTime
{
    public ActionInTime(int id, Action action, long time, bool isProtected)
    {
        Id = id;
        Action = action;
        Time = time;
        IsProtected = isProtected;
    }

    public int Id { get; private set; }

    public Action Action { get; }

    /// <summary>Global ms at which it is due.</summary>
    public long Time { get; private set; }

    /// <summary>Cancelling refuses it.</summary>
    public bool IsProtected { get; }

    /// <summary>The same work queued again under a new key and time (the manager's reuse of one that has run).</summary>
    internal void Rearm(int id, long time)
    {
        Id = id;
        Time = time;
    }
}
