using System.Data;
using System.Runtime.CompilerServices;
using MySqlConnector;
using Quenk;
using Task = System.Threading.Tasks.Task;

namespace Orvane.General.DB;

/// <summary>
/// Meta-game transactions on MySQL or MariaDB: each call takes a pooled connection of its own, runs the work inside
/// one transaction and commits, all without holding a thread while the database works (a stalled database must not
/// starve the pool that the rest of the server runs on). The connection string is read afresh for every call and never logged.
/// </summary>
public sealed partial class MetaDatabase : IMetaDatabase
{
    private readonly Func<string> _connectionString;
    private readonly SQLHelper _tracker;
    private readonly HashSet<string> _outageKinds = new();
    private int _suppressedFailures;

    /// <summary>
    /// Transactions on the database of <paramref name="connectionString"/>, counted among the statements under way of
    /// <paramref name="tracker"/> (by default the server's helper), so stopping the server waits for them too.
    /// </summary>
    public MetaDatabase(Func<string> connectionString, SQLHelper? tracker = null)
    {
        _connectionString = connectionString;
        _tracker = tracker ?? SQLHelper.Instance;
    }

    /// <summary>Transactions on the server's database (the settings of <see cref="SQLHelper.Instance"/>).</summary>
    public static MetaDatabase Instance { get; } = new(SQLHelper.Instance.ConnectionString);

    public void RunTransaction(Func<IMetaTransaction, Task<bool>> work, Action? onCommitted, Action? onRefused, Action? onFail) =>
        _tracker.Track(new TransactionWork(this, work, onCommitted, onRefused, onFail));

    /// <summary>
    /// The statement alone, in the session's own commit (no begin and commit around it: two round trips fewer). A
    /// statement the database rolled back to break a deadlock ran as if it never had, so it is run again like a transaction.
    /// </summary>
    public void RunStatement(SqlQuery statement, Action<int> onDone, Action? onFail)
    {
        if (statement.Statements.Count != 1)
        {
            throw new ArgumentException("A statement run alone must be one: " + statement.Name, nameof(statement));
        }

        _tracker.Track(new StatementWork(this, statement.Statements[0], onDone, onFail));
    }

    /// <summary>
    /// The read alone, with no begin and commit around it. Only a session lost before it handed on a row runs it
    /// again: a read that takes no locks is not rolled back to break a deadlock, and rows handed on twice would be
    /// counted twice.
    /// </summary>
    public void RunRead(SqlQuery statement, Action<IDataRecord> onRow, Action onDone, Action? onFail)
    {
        if (statement.Statements.Count != 1)
        {
            throw new ArgumentException("A read run alone must be one statement: " + statement.Name, nameof(statement));
        }

        _tracker.Track(new ReadWork(this, statement.Statements[0], onRow, onDone, onFail));
    }

    // A database that is down or too slow fails every transaction alike: that is logged once per kind until one
    // succeeds again. Database errors are logged by their code, as their text can quote a value.
    private void ReportFailure(Exception ex)
    {
        string? outage = SQLHelper.OutageKind(ex);
        if (outage != null)
        {
            lock (_outageKinds)
            {
                if (!_outageKinds.Add(outage))
                {
                    _suppressedFailures++;
                    return;
                }
            }

            Log.Error("Meta-game transaction failed, msg: database " + outage + " (" + SQLHelper.SafeMessage(ex)
                + "); further failures of this kind are not logged until a transaction succeeds");
            return;
        }

        Log.Error("Meta-game transaction failed, stack: " + ex.StackTrace + ", msg: " + SQLHelper.SafeMessage(ex));
    }

    private void NoteSuccess()
    {
        int suppressed;
        lock (_outageKinds)
        {
            if (_outageKinds.Count == 0)
            {
                return;
            }

            _outageKinds.Clear();
            suppressed = _suppressedFailures;
            _suppressedFailures = 0;
        }

        Log.Warning("Meta-game transactions: database reachable again; " + suppressed + " further failed transactions were not logged");
    }

    private static void Guard(Action? callback)
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception ex)
        {
            // A caller's callback runs on a pool task; what it throws is logged here, never lost.
            Log.Error(ex);
        }
    }

    private static void Guard<T>(Action<T> callback, T value)
    {
        try
        {
            callback(value);
        }
        catch (Exception ex)
        {
            Log.Error(ex);
        }
    }
}
