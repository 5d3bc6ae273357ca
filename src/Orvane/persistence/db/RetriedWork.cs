using System.Runtime.CompilerServices;
using MySqlConnector;

namespace Orvane.General.DB;

/// <summary>
/// Admitted work on pooled sessions, run by one loop: it runs again from its start when the database rolled it back
/// to break a deadlock (where the work allows that), and once more, on a fresh session, when the pool lent it one the
/// database had closed and nothing of the try can have landed (<see cref="LostSession"/>). Whatever else it throws
/// ends it as failed.
/// </summary>
internal abstract class RetriedWork : TrackedWork
{
    /// <summary>Tries of work that the database rolled back to break a deadlock.</summary>
    private const int MAX_ATTEMPTS = 8;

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

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    protected sealed override async ValueTask RunAsync()
    {
        bool committed;
        LostOnce = false;
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                committed = await OnceAsync().ConfigureAwait(false);
                break;
            }
            catch (MySqlException ex) when (RunsAgainOnDeadlock && IsDeadlock(ex) && attempt < MAX_ATTEMPTS)
            {
                // The database rolled the whole work back to break a lock cycle; it runs again from its start.
                await System.Threading.Tasks.Task.Delay(System.Random.Shared.Next(1, 5 * attempt)).ConfigureAwait(false);
            }
            catch (Exception ex) when (!LostOnce && LandedNothing && LostSession.Is(ex))
            {
                // The pool lent a session the database had closed; the work runs again once on a fresh one.
                LostOnce = true;
                await LostSession.ClearPoolAsync(ConnectionString()).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                Failed(ex);
                return;
            }
        }

        Succeeded(committed);
    }

    private static bool IsDeadlock(MySqlException ex) =>
        ex.ErrorCode is MySqlErrorCode.LockDeadlock or MySqlErrorCode.LockWaitTimeout;
}
