namespace Quenk.Client.Timing;

/// <summary>Finished once the task has completed or failed; tells which.</summary>
public sealed class YieldWaitForTask<T> : IYieldInstruction
    where T : SubscribableTask<T>
{
    public YieldWaitForTask(SubscribableTask<T> task)
    {
        Task = task ?? throw new ArgumentNullException(nameof(task));
    }

    /// <summary>The task waited for.</summary>
    public SubscribableTask<T> Task { get; }

    public bool IsFinished => Task.IsEnded;

    /// <summary>True when the task completed.</summary>
    public bool IsCompleted => Task.CurrentState == Quenk.Task.State.Completed;

    /// <summary>True when the task failed.</summary>
    public bool IsFailed => Task.CurrentState == Quenk.Task.State.Failed;

    public void Tick(TickType tickType)
    {
    }
}
