using System.Runtime.CompilerServices;
using MySqlConnector;
using Quenk;

namespace Orvane.General.DB;

/// <summary>
/// Admitted work on pooled sessions, run by one loop: it runs again from its start when the database rolled it back
/// to break a deadlock (where the work allows that), and once more, on a fresh session, when the pool lent it one the
/// database had closed and nothing of the try can have landed (<see cref="LostSession"/>). Whatever else it throws
/// ends it as failed. The loop is this object's own (each try's end continues it), not an asynchronous frame around
/// the tries: that frame was one more allocation per work once many run at once.
/// </summary>
internal abstract class RetriedWork : TrackedWork
{
    /// <summary>Tries of work that the database rolled back to break a deadlock.</summary>
    private const int MAX_ATTEMPTS = 8;

    private static readonly ContextCallback TRY = static work => ((RetriedWork)work!).Try();

    private static readonly ContextCallback TRIED = static work => ((RetriedWork)work!).TakeTry();

    private ValueTaskAwaiter<bool> _try;
    private Action? _tried;
    private int _attempt;

    /// <summary>One try of the work; true when it committed.</summary>
    protected abstract ValueTask<bool> OnceAsync();

    /// <summary>Whether the last try, had its session been lost, cannot have landed anything.</summary>
    protected internal abstract bool LandedNothing { get; }

    /// <summary>Whether a try the database rolled back to break a deadlock runs again.</summary>
    protected abstract bool RunsAgainOnDeadlock { get; }

    /// <summary>The work already ran again once after its session was lost.</summary>
    protected bool LostOnce { get; private set; }

    /// <summary>The connection string of the pool a lost session is cleared from.</summary>
    protected abstract string ConnectionString();

    /// <summary>The work ran through: its outcome to its caller.</summary>
    protected abstract void Succeeded(bool committed);

    /// <summary>The work failed and runs no more: the failure reported, the caller told.</summary>
    protected abstract void Failed(Exception ex);

    protected sealed override void Run()
    {
        LostOnce = false;
        _attempt = 1;
        Try();
    }

    private void Try()
    {
        ValueTaskAwaiter<bool> awaiter;
        try
        {
            awaiter = AwaiterOf(OnceAsync());
        }
        catch (Exception ex)
        {
            After(ex);
            return;
        }

        if (awaiter.IsCompleted)
        {
            Tried(awaiter);
            return;
        }

        _try = awaiter;
        awaiter.UnsafeOnCompleted(_tried ??= () => InContext(TRIED));
    }

    private static ValueTaskAwaiter<bool> AwaiterOf(ValueTask<bool> once) => once.GetAwaiter();

    private void TakeTry()
    {
        ValueTaskAwaiter<bool> awaiter = _try;
        _try = default;
        Tried(awaiter);
    }

    // A pooled frame goes back to its pool when its result is taken, exactly once.
    private void Tried(ValueTaskAwaiter<bool> awaiter)
    {
        bool committed;
        try
        {
            committed = awaiter.GetResult();
        }
        catch (Exception ex)
        {
            After(ex);
            return;
        }

        try
        {
            Succeeded(committed);
        }
        catch (Exception ex)
        {
            Log.Error(ex);
        }

        End();
    }

    private void After(Exception ex)
    {
        if (RunsAgainOnDeadlock && ex is MySqlException deadlock && IsDeadlock(deadlock) && _attempt < MAX_ATTEMPTS)
        {
            // The database rolled the whole work back to break a lock cycle; it runs again from its start.
            _ = AgainAsync(System.Threading.Tasks.Task.Delay(System.Random.Shared.Next(1, 5 * _attempt)));
            return;
        }

        if (!LostOnce && LandedNothing && LostSession.Is(ex))
        {
            // The pool lent a session the database had closed; the work runs again once on a fresh one.
            LostOnce = true;
            _ = AgainAsync(LostSession.ClearPoolAsync(ConnectionString()).AsTask());
            return;
        }

        try
        {
            Failed(ex);
        }
        catch (Exception failed)
        {
            Log.Error(failed);
        }

        End();
    }

    // The next try once the wait before it is over (neither wait throws).
    private async System.Threading.Tasks.Task AgainAsync(System.Threading.Tasks.Task wait)
    {
        await wait.ConfigureAwait(false);
        _attempt++;
        InContext(TRY);
    }

    private static bool IsDeadlock(MySqlException ex) =>
        ex.ErrorCode is MySqlErrorCode.LockDeadlock or MySqlErrorCode.LockWaitTimeout;
}
