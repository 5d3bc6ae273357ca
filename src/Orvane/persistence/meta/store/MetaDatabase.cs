using System.Data;
using System.Globalization;
using MySqlConnector;
using Quenk;
using Task = System.Threading.Tasks.Task;

namespace Orvane.General.DB;

/// <summary>
/// Meta-game transactions on MySQL or MariaDB: each call takes a pooled connection of its own, runs the work inside
/// one transaction and commits, all without holding a thread while the database works (a stalled database must not
/// starve the pool that the rest of the server runs on). The connection string is read afresh for every call and never logged.
/// </summary>
public sealed class MetaDatabase : IMetaDatabase
{
    /// <summary>Tries of a transaction that the database rolled back to break a deadlock.</summary>
    private const int MAX_ATTEMPTS = 8;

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
        _tracker.Track(() => RunAsync(() => RunOnceAsync(work), onCommitted, onRefused, onFail), () => Guard(onFail));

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

        int rows = 0;
        _tracker.Track(
            () => RunAsync(
                async () =>
                {
                    rows = await ExecuteAloneAsync(statement.Statements[0]).ConfigureAwait(false);
                    return true;
                },
                () => onDone(rows),
                null,
                onFail),
            () => Guard(onFail));
    }

    /// <summary>
    /// The read alone, with no begin and commit around it. It is never run again: a read that takes no locks is
    /// not rolled back to break a deadlock, and rows handed on twice would be counted twice.
    /// </summary>
    public void RunRead(SqlQuery statement, Action<IDataRecord> onRow, Action onDone, Action? onFail)
    {
        if (statement.Statements.Count != 1)
        {
            throw new ArgumentException("A read run alone must be one statement: " + statement.Name, nameof(statement));
        }

        _tracker.Track(
            async () =>
            {
                try
                {
                    await ReadAloneAsync(statement.Statements[0], onRow).ConfigureAwait(false);
                }
                catch (Exception ex)
                {
                    ReportFailure(ex);
                    Guard(onFail);
                    return;
                }

                NoteSuccess();
                Guard(onDone);
            },
            () => Guard(onFail));
    }

    private async Task RunAsync(Func<Task<bool>> once, Action? onCommitted, Action? onRefused, Action? onFail)
    {
        bool committed = false;
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                committed = await once().ConfigureAwait(false);
                break;
            }
            catch (MySqlException ex) when (IsRetryable(ex) && attempt < MAX_ATTEMPTS)
            {
                // The database rolled the whole transaction back to break a lock cycle; the work runs again from its start.
                await System.Threading.Tasks.Task.Delay(System.Random.Shared.Next(1, 5 * attempt)).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                ReportFailure(ex);
                Guard(onFail);
                return;
            }
        }

        NoteSuccess();
        Guard(committed ? onCommitted : onRefused);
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

    private async Task<bool> RunOnceAsync(Func<IMetaTransaction, Task<bool>> work)
    {
        // Leaving the using blocks closes the connection, which rolls back whatever had not been committed.
        string connectionString = _connectionString();
        await using var connection = new MySqlConnection(connectionString);
        await connection.OpenAsync().ConfigureAwait(false);
        await using MySqlTransaction transaction = await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead).ConfigureAwait(false);
        bool committed = await work(new Transaction(connection, transaction, CommandCache.For(connectionString))).ConfigureAwait(false);
        if (committed)
        {
            await transaction.CommitAsync().ConfigureAwait(false);
        }
        else
        {
            await transaction.RollbackAsync().ConfigureAwait(false);
        }

        return committed;
    }

    private Task<int> ExecuteAloneAsync(SqlStatement statement) =>
        AloneAsync(statement, 0, static (command, _) => command.ExecuteNonQueryAsync());

    private Task<int> ReadAloneAsync(SqlStatement statement, Action<IDataRecord> onRow) =>
        AloneAsync(statement, onRow, static async (command, onRow) =>
        {
            await Transaction.ReadRowsAsync(command, onRow).ConfigureAwait(false);
            return 0;
        });

    // One statement on a connection of its own, in the session's own commit; the command goes back to the cache only
    // when it ran through.
    private async Task<int> AloneAsync<TState>(SqlStatement statement, TState state, Func<MySqlCommand, TState, Task<int>> run)
    {
        string connectionString = _connectionString();
        await using var connection = new MySqlConnection(connectionString);
        await connection.OpenAsync().ConfigureAwait(false);
        CommandCache commands = CommandCache.For(connectionString);
        MySqlCommand command = commands.Take(statement.Text, connection, null, statement.Parameters);
        int result = await run(command, state).ConfigureAwait(false);
        commands.Return(command);
        return result;
    }

    private static bool IsRetryable(MySqlException ex) =>
        ex.ErrorCode is MySqlErrorCode.LockDeadlock or MySqlErrorCode.LockWaitTimeout;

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

    private sealed class Transaction : IMetaTransaction
    {
        private readonly MySqlConnection _connection;
        private readonly MySqlTransaction _transaction;
        private readonly CommandCache _commands;

        public Transaction(MySqlConnection connection, MySqlTransaction transaction, CommandCache commands)
        {
            _connection = connection;
            _transaction = transaction;
            _commands = commands;
        }

        public async Task<int> ExecuteAsync(string sql, params (string Name, object? Value)[] args)
        {
            MySqlCommand command = _commands.Take(sql, _connection, _transaction, args);
            int rows = await command.ExecuteNonQueryAsync().ConfigureAwait(false);
            _commands.Return(command);
            return rows;
        }

        public async Task<int> ExecuteAsync(SqlQuery query)
        {
            int rows = 0;
            foreach (SqlStatement statement in query.Statements)
            {
                MySqlCommand command = _commands.Take(statement.Text, _connection, _transaction, statement.Parameters);
                rows += await command.ExecuteNonQueryAsync().ConfigureAwait(false);
                _commands.Return(command);
            }

            return rows;
        }

        public async Task<long> ReadLongAsync(string sql, params (string Name, object? Value)[] args)
        {
            MySqlCommand command = _commands.Take(sql, _connection, _transaction, args);
            object? value = await command.ExecuteScalarAsync().ConfigureAwait(false);
            _commands.Return(command);
            return value == null || value is DBNull ? 0 : Convert.ToInt64(value, CultureInfo.InvariantCulture);
        }

        public async Task ReadAsync(string sql, Action<IDataRecord> onRow, params (string Name, object? Value)[] args)
        {
            MySqlCommand command = _commands.Take(sql, _connection, _transaction, args);
            await ReadRowsAsync(command, onRow).ConfigureAwait(false);
            _commands.Return(command);
        }

        public async Task ReadAsync(SqlQuery query, Action<IDataRecord> onRow)
        {
            foreach (SqlStatement statement in query.Statements)
            {
                MySqlCommand command = _commands.Take(statement.Text, _connection, _transaction, statement.Parameters);
                await ReadRowsAsync(command, onRow).ConfigureAwait(false);
                _commands.Return(command);
            }
        }

        internal static async Task ReadRowsAsync(MySqlCommand command, Action<IDataRecord> onRow)
        {
            // Every result set: one text of several statements hands each of its reads on in order.
            await using MySqlDataReader reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
            do
            {
                while (await reader.ReadAsync().ConfigureAwait(false))
                {
                    onRow(reader);
                }
            }
            while (await reader.NextResultAsync().ConfigureAwait(false));
        }
    }
}
