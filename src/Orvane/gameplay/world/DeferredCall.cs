namespace Orvane.Gameplay.PostUpdate;

/// <summary>
/// Work queued to run after a step: a delegate of its own, or work of a kind with the object it runs on. Two are the
/// same when their delegates are equal (one method on one target), or their work and target are the same.
/// </summary>
internal readonly struct DeferredCall : IEquatable<DeferredCall>
{
    // An Action, or a QueuedWork run on _target.
    private readonly object _work;
    private readonly object? _target;

    public DeferredCall(Action action)
    {
        _work = action;
        _target = null;
    }

    public DeferredCall(QueuedWork work, object target)
    {
        _work = work;
        _target = target;
    }

    /// <summary>The work as a delegate of its own, or null for work of a kind.</summary>
    public Action? Action => _work as Action;

    /// <summary>The work of a kind, or null for a delegate of its own.</summary>
    public QueuedWork? Work => _work as QueuedWork;

    /// <summary>The method's name, for the log.</summary>
    public string Name => _work is Action action ? action.Method.Name : ((QueuedWork)_work).Name;

    /// <summary>What the work runs on: the delegate's target, or the object work of a kind was queued with.</summary>
    public object? Target => _work is Action action ? action.Target : _target;

    public void Run()
    {
        if (_work is Action action)
        {
            action();
        }
        else
        {
            ((QueuedWork)_work).Run(_target!);
        }
    }

    public bool Equals(DeferredCall other) => _work is Action action
        ? action.Equals(other._work)
        : ReferenceEquals(_work, other._work) && ReferenceEquals(_target, other._target);

    public override bool Equals(object? obj) => obj is DeferredCall other && Equals(other);

    public override int GetHashCode() => _work is Action action ? action.GetHashCode() : HashCode.Combine(_work, _target);
}
