namespace Quenk;

/// <summary>
/// One asynchronous step of the program: launched once, active, then ended exactly once, completed or failed.
/// A call in the wrong state is reported through the log's assertion, never thrown, and refused.
/// </summary>
public abstract class Task
{
    private const string INVALID_STATE_MESSAGE = "State of task is not valid; CurrentState = ";

    /// <summary>Where a task is in its life; it only moves forward.</summary>
    public enum State
    {
        Created = 0,
        Started = 1,
        Active = 2,
        Completed = 3,
        Failed = 4,
    }

    /// <summary>The state the task is in now.</summary>
    public State CurrentState { get; private set; } = State.Created;

    /// <summary>Why the task failed: an error code, a result value or <see cref="FailReasonType.UnknownError"/>.</summary>
    public object? FailReason { get; private set; }

    /// <summary>True once the task has completed or failed.</summary>
    public bool IsEnded => CurrentState is State.Completed or State.Failed;

    /// <summary>Starts a task in state <see cref="State.Created"/>; a second launch is refused with the state assertion.</summary>
    public void Launch() => Start();

    /// <summary>Frees what the task holds once it has ended.</summary>
    public virtual void Destroy()
    {
    }

    /// <summary>Reports problems with the task's input before it becomes active; it does not stop the task.</summary>
    protected virtual void Check()
    {
    }

    /// <summary>Moves Created to Started and activates the task.</summary>
    protected virtual void Start()
    {
        // Running a launched task again would do its work twice (a request sent twice), so a repeat is only reported.
        if (!CheckState(State.Created))
        {
            return;
        }

        CurrentState = State.Started;
        Check();
        Activate();
    }

    /// <summary>Moves Started to Active; subclasses call this first and then begin their work.</summary>
    protected virtual void Activate()
    {
        if (CheckState(State.Started))
        {
            CurrentState = State.Active;
        }
    }

    /// <summary>Moves Active to Completed, tells the subscribers and destroys the task.</summary>
    protected void Complete()
    {
        // A task ends once: a late second end (a time-out after the answer) must not rerun the end
        // callbacks nor turn a completed task into a failed one.
        if (!CheckState(State.Active))
        {
            return;
        }

        CurrentState = State.Completed;
        OnComplete();
        Destroy();
    }

    /// <summary>Moves Active to Failed with <paramref name="failReason"/>, tells the subscribers and destroys the task.</summary>
    protected void Fail(object failReason)
    {
        if (!CheckState(State.Active))
        {
            return;
        }

        CurrentState = State.Failed;
        FailReason = failReason ?? FailReasonType.UnknownError;
        OnFail();
        Destroy();
    }

    /// <summary>Fails with <see cref="FailReasonType.UnknownError"/>.</summary>
    protected void Fail() => Fail(FailReasonType.UnknownError);

    /// <summary>Runs after the task has moved to Completed, before <see cref="Destroy"/>.</summary>
    protected virtual void OnComplete()
    {
    }

    /// <summary>Runs after the task has moved to Failed, before <see cref="Destroy"/>.</summary>
    protected virtual void OnFail()
    {
    }

    private bool CheckState(State expected)
    {
        bool valid = CurrentState == expected;
        Log.Assert(valid, INVALID_STATE_MESSAGE + CurrentState);
        return valid;
    }

    /// <summary>The reason of a failure that names none.</summary>
    public sealed class FailReasonType
    {
        /// <summary>The one shared instance.</summary>
        public static readonly FailReasonType UnknownError = new();

        private FailReasonType()
        {
        }

        public override string ToString() => nameof(UnknownError);
    }
}
