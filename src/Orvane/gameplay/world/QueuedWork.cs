namespace Orvane.Gameplay.PostUpdate;

/// <summary>
/// Deferred work of one kind, made once for the kind and run on the object it is queued with: what every map
/// object of a kind queues (a teleport's reload, a stun wall's start), which would otherwise be a delegate of its own
/// per object and per match. Its name stands for the method in the log lines of the queue.
/// </summary>
public sealed class QueuedWork
{
    private readonly Action<object> _run;

    public QueuedWork(string name, Action<object> run)
    {
        Name = name;
        _run = run;
    }

    /// <summary>What the log lines call it: the method it runs.</summary>
    public string Name { get; }

    public void Run(object target) => _run(target);
}
