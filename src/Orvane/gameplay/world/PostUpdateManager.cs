using Orvane.General;
using Quenk;

namespace Orvane.Gameplay.PostUpdate;

/// <summary>
/// The match world's deferred work: actions and invokes run once right after the next physics step, timed actions
/// once at the first tick at or after their global timestamp. Work added while a pass runs waits for the next one.
/// Work that throws is logged with the room's prefix and dropped; the pass and the later ticks go on.
/// Only the room's fiber touches it.
/// </summary>
public sealed class PostUpdateManager
{
    private readonly List<DeferredCall> _postUpdateActions;
    private readonly List<ActionInTime> _postUpdateActionsInTime;
    private readonly List<IPostUpdateInvoke> _postUpdateInvokes;
    private readonly ILogPrefix _ILogPrefix;
    private readonly IClock _clock;
    private int _currentKeyCursor = int.MinValue;

    // Reused copies, so a pass allocates nothing once they have grown.
    private readonly List<DeferredCall> _actionsPass;
    private readonly List<IPostUpdateInvoke> _invokesPass;
    private readonly List<ActionInTime> _timedPass;

    private readonly MatchCollections _collections;
    private bool _released;

    /// <summary>A queue of its own collections, or of <paramref name="collections"/> (empty ones an earlier match's queue gave back).</summary>
    public PostUpdateManager(ILogPrefix logPrefix, IClock? clock = null, MatchCollections? collections = null)
    {
        _ILogPrefix = logPrefix;
        _clock = clock ?? GlobalTimeClock.Instance;
        _collections = collections ?? new MatchCollections();
        _postUpdateActions = _collections.Actions;
        _postUpdateActionsInTime = _collections.Timed;
        _postUpdateInvokes = _collections.Invokes;
        _actionsPass = _collections.ActionsPass;
        _invokesPass = _collections.InvokesPass;
        _timedPass = _collections.TimedPass;
    }

    /// <summary>The global timestamp now, in ms, as the timed work of this world reads it.</summary>
    public long Now => _clock.LocalTimestamp;

    public int PendingActionsCount => _postUpdateActions.Count;

    public int PendingInvokesCount => _postUpdateInvokes.Count;

    public int PendingActionsInTimeCount => _postUpdateActionsInTime.Count;

    /// <summary>Runs <paramref name="action"/> after the next step; adding it twice runs it twice.</summary>
    public void AddPostUpdate(Action action)
    {
        ThrowIfReleased();
        _postUpdateActions.Add(new DeferredCall(action));
    }

    /// <summary>Runs <paramref name="work"/> on <paramref name="target"/> after the next step, as <see cref="AddPostUpdate(Action)"/>.</summary>
    public void AddPostUpdate(QueuedWork work, object target)
    {
        ThrowIfReleased();
        _postUpdateActions.Add(new DeferredCall(work, target));
    }

    public void AddPostUpdate(IPostUpdateInvoke invoke)
    {
        ThrowIfReleased();
        _postUpdateInvokes.Add(invoke);
    }

    /// <summary>Runs <paramref name="action"/> at the first tick at or after <paramref name="time"/> (global ms); keep the result to cancel it.</summary>
    public ActionInTime AddPostUpdateInTime(long time, Action action, bool isProtected)
    {
        ThrowIfReleased();
        var actionInTime = new ActionInTime(GetActionInTimeNextKey(), action, time, isProtected);
        _postUpdateActionsInTime.Add(actionInTime);
        return actionInTime;
    }

    /// <summary>Runs <paramref name="work"/> on <paramref name="target"/> as <see cref="AddPostUpdateInTime(long, Action, bool)"/> runs an action.</summary>
    public ActionInTime AddPostUpdateInTime(long time, QueuedWork work, object target, bool isProtected)
    {
        ThrowIfReleased();
        var actionInTime = new ActionInTime(GetActionInTimeNextKey(), work, target, time, isProtected);
        _postUpdateActionsInTime.Add(actionInTime);
        return actionInTime;
    }

    /// <summary>
    /// As <see cref="AddPostUpdateInTime(long, Action, bool)"/>, queueing <paramref name="reuse"/> again when it is a timed
    /// action of the same work and protection that nothing holds any more (<see cref="IsFree"/>): work that schedules
    /// itself over and over (a bot's target selection every 150 ms) keeps one object instead of making one each time.
    /// </summary>
    public ActionInTime AddPostUpdateInTime(long time, Action action, bool isProtected, ActionInTime? reuse)
    {
        if (reuse == null || !ReferenceEquals(reuse.Action, action) || reuse.IsProtected != isProtected || !IsFree(reuse))
        {
            return AddPostUpdateInTime(time, action, isProtected);
        }

        ThrowIfReleased();
        reuse.Rearm(GetActionInTimeNextKey(), time);
        _postUpdateActionsInTime.Add(reuse);
        return reuse;
    }

    /// <summary>
    /// Whether a timed action may be queued again as a new one: it has run or been cancelled, and the pass running now
    /// (if any) does not walk it. A pass's copy still holds the one it is running, which the pass takes off the queue
    /// once it returns, and one cancelled earlier in the pass but still ahead, which the pass would run if it were
    /// due: queued again, either would be lost or run before the next pass, where a new one waits.
    /// </summary>
    private bool IsFree(ActionInTime actionInTime) =>
        !_postUpdateActionsInTime.Contains(actionInTime) && !_timedPass.Contains(actionInTime);

    /// <summary>Keys run from int.MinValue up to int.MaxValue - 1 and wrap; int.MaxValue is never handed out.</summary>
    public int GetActionInTimeNextKey()
    {
        if (_currentKeyCursor == int.MaxValue)
        {
            _currentKeyCursor = int.MinValue;
        }

        return _currentKeyCursor++;
    }

    /// <summary>
    /// As <see cref="AddPostUpdateInTime(long, QueuedWork, object, bool)"/>, queueing <paramref name="reuse"/> again with
    /// <paramref name="work"/> when it is a timed action of work of a kind on the same target and of the same protection
    /// that nothing holds any more (<see cref="IsFree"/>): a map object going through its states keeps its timed actions
    /// instead of making one per state.
    /// </summary>
    public ActionInTime AddPostUpdateInTime(long time, QueuedWork work, object target, bool isProtected, ActionInTime? reuse)
    {
        if (reuse == null || reuse.Work == null || !ReferenceEquals(reuse.Target, target) || reuse.IsProtected != isProtected
            || !IsFree(reuse))
        {
            return AddPostUpdateInTime(time, work, target, isProtected);
        }

        ThrowIfReleased();
        reuse.Rearm(GetActionInTimeNextKey(), time, work);
        _postUpdateActionsInTime.Add(reuse);
        return reuse;
    }

    /// <summary>Cancels a timed action; on success the caller's variable becomes null. Refusals are logged.</summary>
    public void RemovePostUpdateInTime(ref ActionInTime? actionInTime)
    {
        string prefix = _ILogPrefix.GetLogPrefix();
        if (actionInTime == null)
        {
            Log.Info($"{prefix}RemovePostUpdateInTime: Trying remove null action in time! Operation cancelled.");
            return;
        }

        if (!_postUpdateActionsInTime.Contains(actionInTime))
        {
            Log.Info($"{prefix}RemovePostUpdateInTime: AIT not found! Action: {actionInTime.Name}, target: {actionInTime.Target}");
            return;
        }

        if (actionInTime.IsProtected)
        {
            Log.Info($"{prefix}RemovePostUpdateInTime: Trying remove protected action in time! Operation cancelled. Action: {actionInTime.Name}, target: {actionInTime.Target}");
            return;
        }

        _postUpdateActionsInTime.Remove(actionInTime);
        Log.Info($"{prefix}RemovePostUpdateInTime: Removed. Action: {actionInTime.Name}, target: {actionInTime.Target}");
        actionInTime = null;
    }

    /// <summary>True while the timed action waits to run (neither run nor cancelled).</summary>
    public bool IsPending(ActionInTime actionInTime) => _postUpdateActionsInTime.Contains(actionInTime);

    /// <summary>
    /// Withdraws a timed action whatever its protection: for the one that scheduled it, when what the work was
    /// for has ended for good (an ability whose owner left, a round that is over). A run or missing action is ignored.
    /// </summary>
    public void Discard(ActionInTime actionInTime) => _postUpdateActionsInTime.Remove(actionInTime);

    /// <summary>Runs the queued actions, then the queued invokes, each as they stood before the pass began.</summary>
    public void ApplyPostUpdate()
    {
        ThrowIfReleased();
        _actionsPass.Clear();
        _actionsPass.AddRange(_postUpdateActions);
        _invokesPass.Clear();
        _invokesPass.AddRange(_postUpdateInvokes);

        for (int i = 0; i < _actionsPass.Count; i++)
        {
            DeferredCall queued = _actionsPass[i];
            try
            {
                queued.Run();
            }
            catch (Exception ex)
            {
                LogFailure("queued action", queued.Name, queued.Target, ex);
            }

            _postUpdateActions.Remove(queued);
        }

        for (int i = 0; i < _invokesPass.Count; i++)
        {
            IPostUpdateInvoke invoke = _invokesPass[i];
            try
            {
                invoke.Invoke();
            }
            catch (Exception ex)
            {
                LogFailure("queued invoke", "Invoke", invoke, ex);
            }

            _postUpdateInvokes.Remove(invoke);
        }

        _actionsPass.Clear();
        _invokesPass.Clear();
    }

    /// <summary>Runs every timed action now due, in order of adding (not of due time).</summary>
    public void ApplyPostUpdateActionsInTime()
    {
        ThrowIfReleased();
        if (_postUpdateActionsInTime.Count == 0)
        {
            return;
        }

        _timedPass.Clear();
        _timedPass.AddRange(_postUpdateActionsInTime);
        long now = Now;
        for (int i = 0; i < _timedPass.Count; i++)
        {
            ActionInTime actionInTime = _timedPass[i];
            if (now < actionInTime.Time)
            {
                continue;
            }

            // Cancelled by an earlier action of this pass: it is no longer queued, so it must not run.
            if (!_postUpdateActionsInTime.Contains(actionInTime))
            {
                continue;
            }

            try
            {
                actionInTime.Run();
            }
            catch (Exception ex)
            {
                LogFailure("timed action", actionInTime.Name, actionInTime.Target, ex);
            }

            _postUpdateActionsInTime.Remove(actionInTime);
        }

        _timedPass.Clear();
    }

    /// <summary>
    /// Empties the queue, drops what was left in it undone, and gives its collections up for another match's queue
    /// (<see cref="Physics.EngineWorldPool"/> keeps them): its match is over. Adding or running work afterwards throws,
    /// as it would reach that other match.
    /// </summary>
    internal MatchCollections Release()
    {
        _released = true;
        _collections.Clear();
        return _collections;
    }

    private void ThrowIfReleased()
    {
        if (_released)
        {
            throw new InvalidOperationException(_ILogPrefix.GetLogPrefix() + "PostUpdateManager: its match is over and its collections went back to the pool; it takes no more work.");
        }
    }

    private void LogFailure(string kind, string method, object? target, Exception ex) =>
        Log.Error(Log.Format("{0}PostUpdateManager: {1} {2} of {3} threw {4}: {5}{6}{7}", _ILogPrefix.GetLogPrefix(), kind, method, target, ex.GetType().Name, ex.Message, System.Environment.NewLine, ex.StackTrace));
}
