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

    public int Id { get; }

    public Action Action { get; }

    /// <summary>Global ms at which it is due.</summary>
    public long Time { get; }

    /// <summary>Cancelling refuses it.</summary>
    public bool IsProtected { get; }
}
