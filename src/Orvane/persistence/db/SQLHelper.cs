using System.Data.Common;
using System.Runtime.CompilerServices;
using MySqlConnector;
using Quenk;
using Task = System.Threading.Tasks.Task;

namespace Orvane.General.DB;

/// <summary>
/// The server's only road to the database. Every statement runs on the platform thread pool with a
/// connection of its own (taken from the client library's pool) and reports through its callbacks, which run on
/// that pool thread. Calls return at once.
/// </summary>
public sealed partial class SQLHelper
{
    private readonly object _sync = new();

    // Statements under way (admitted and not yet ended, waiting ones included); stopping the server waits on it.
    private int _pending;
    private volatile DatabaseSettings? _settings;
    private volatile string? _connectionString;

    /// <summary>A helper without settings; statements fail until <see cref="Configure"/> is called.</summary>
    private SQLHelper()
    {
    }

    /// <summary>A helper of its own on the given database (tests, tools); the server uses <see cref="Instance"/>.</summary>
    public SQLHelper(DatabaseSettings settings)
    {
        Configure(settings);
    }

    /// <summary>The process's helper; the launcher configures it from the server settings.</summary>
    public static SQLHelper Instance { get; } = new();

    /// <summary>The settings statements run with; null until configured.</summary>
    public DatabaseSettings? Settings => _settings;

    /// <summary>Statements started and not yet finished.</summary>
    public int PendingQueries
    {
        get
        {
            lock (_sync)
            {
                return _pending;
            }
        }
    }

    /// <summary>Points the helper at a database; statements started afterwards use it.</summary>
    public void Configure(DatabaseSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _connectionString = ConnectionBuilder.GetMysqlConnection(settings);
        _settings = settings;
    }

    /// <summary>The connection string of the current settings. It holds the password: never log it.</summary>
    public string ConnectionString() =>
        _connectionString ?? throw new InvalidOperationException("the database settings are not configured");

    /// <summary>Runs a reading statement; <paramref name="readAction"/> sees each row of every result set in turn.</summary>
    public void Select(SqlQuery sqlQuery, Action<DbDataReader>? readAction, Action? onSucces, Action? onFail) =>
        ProccedTask(sqlQuery, new RowReader(readAction, null), true, onSucces, onFail, null);

    /// <summary>
    /// Runs a reading command of several result sets, one round trip for reads that always run together;
    /// <paramref name="readAction"/> sees each row with the number of its result set (0 for the first).
    /// </summary>
    public void SelectSets(SqlQuery sqlQuery, Action<DbDataReader, int> readAction, Action? onSucces, Action? onFail) =>
        ProccedTask(sqlQuery, new RowReader(null, readAction), true, onSucces, onFail, null);

    /// <summary>Runs a statement that changes data; several statements in one query commit together or not at all.</summary>
    public void ExecuteNonQuery(SqlQuery sqlQuery, Action? onSucces, Action? onFail) =>
        ProccedTask(sqlQuery, default, false, onSucces, onFail, null);

    /// <summary>
    /// As <see cref="ExecuteNonQuery(SqlQuery, Action?, Action?)"/>, but a refused duplicate of a unique key calls
    /// <paramref name="onDuplicate"/> (no error line: the caller expects it) instead of <paramref name="onFail"/>.
    /// </summary>
    public void ExecuteNonQuery(SqlQuery sqlQuery, Action? onSucces, Action? onFail, Action? onDuplicate) =>
        ProccedTask(sqlQuery, default, false, onSucces, onFail, onDuplicate);

    /// <summary>
    /// Waits until every statement under way has finished (its callbacks included), at most
    /// <paramref name="timeout"/>; false when some are still running. Stopping the server calls it so no
    /// write is dropped on the way out.
    /// </summary>
    public bool WaitForQueries(TimeSpan timeout)
    {
        DateTime deadline = DateTime.UtcNow + timeout;
        lock (_sync)
        {
            while (_pending > 0)
            {
                TimeSpan left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    return false;
                }

                Monitor.Wait(_sync, left);
            }
        }

        return true;
    }

    private void ProccedTask(SqlQuery query, RowReader readAction, bool isSelect, Action? onSucces, Action? onFail, Action? onDuplicate)
    {
        ArgumentNullException.ThrowIfNull(query);
        Track(new StatementWork(this, query, readAction, isSelect, onSucces, onFail, onDuplicate));
    }

    /// <summary>
    /// Runs work of another database road on the pool, admitted as a statement and counted among the statements
    /// under way until it ends; when the queue is full it never runs and its refusal does.
    /// </summary>
    internal void Track(TrackedWork work)
    {
        work.Enter(this);
        lock (_sync)
        {
            _pending++;
        }

        Admit(work);
    }

    /// <summary>The end of an admitted work that ran: its running slot goes on, and it leaves the statements under way.</summary>
    internal void Ended()
    {
        EndRun();
        Untrack();
    }

    private void Untrack()
    {
        lock (_sync)
        {
            _pending--;
            if (_pending == 0)
            {
                Monitor.PulseAll(_sync);
            }
        }
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask RunAsync(StatementWork work)
    {
        SqlQuery query = work.Query;
        bool succeeded = false;
        try
        {
            // Building the connection sits inside the guarded part: a helper without settings reports the failure.
            if (query.Statements.Count > 0)
            {
                await RunStatementsAsync(query, work.Reader, work.IsSelect).ConfigureAwait(false);
            }

            NoteSuccess();
            work.OnSucces?.Invoke();
            succeeded = true;
        }
        catch (Exception ex)
        {
            if (work.OnDuplicate != null && IsDuplicateKey(ex))
            {
                Invoke(work.OnDuplicate, query, "onDuplicate");
            }
            else
            {
                ReportFailure(query, ex);
                Invoke(work.OnFail, query, "onFail");
            }
        }

        // One line per statement would be the bulk of the log under load: one per interval, with the count.
        if (succeeded && _succesLine.Pass(out long held))
        {
            Log.Info("SQLHelper: Task succes!" + LogThrottle.Tail(held));
        }
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask RunStatementsAsync(SqlQuery query, RowReader readAction, bool isSelect)
    {
        string connectionString = ConnectionString();
        await using var connection = new MySqlConnection(connectionString);
        try
        {
            await RunOnAsync(connection, CommandCache.For(connectionString), query, readAction, isSelect).ConfigureAwait(false);
        }
        catch (Exception ex) when (OutageKind(ex) == KIND_UNREACHABLE)
        {
            // The pool's idle connections are as dead as this one: the next statements open fresh ones. A time-out
            // leaves them: a slow or paused database keeps its sessions.
            ClearPoolSoon();
            throw;
        }
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private static async ValueTask RunOnAsync(MySqlConnection connection, CommandCache commands, SqlQuery query, RowReader readAction, bool isSelect)
    {
        await connection.OpenAsync().ConfigureAwait(false);
        if (!query.OneTransaction)
        {
            SqlStatement statement = query.Statements[0];
            MySqlCommand command = commands.Take(statement.Text, connection, null, statement.Parameters);
            if (isSelect)
            {
                await ReadAllAsync(command, readAction).ConfigureAwait(false);
            }
            else
            {
                await command.ExecuteNonQueryAsync().ConfigureAwait(false);
            }

            commands.Return(command);
            return;
        }

        // Several statements: one transaction, begun in the first command's text, and for writes one batch, so the
        // command costs one round trip besides its commit, and a statement that fails leaves nothing of the others.
        bool ended = false;
        try
        {
            if (isSelect)
            {
                for (int i = 0; i < query.Statements.Count; i++)
                {
                    SqlStatement statement = query.Statements[i];
                    string text = i == 0 ? TextTransaction.Begun(statement.Text) : statement.Text;
                    MySqlCommand command = commands.Take(text, connection, null, statement.Parameters);
                    await ReadAllAsync(command, readAction).ConfigureAwait(false);
                    commands.Return(command);
                }
            }
            else if (query.Statements.Count == 1)
            {
                SqlStatement statement = query.Statements[0];
                MySqlCommand command = commands.Take(TextTransaction.Begun(statement.Text), connection, null, statement.Parameters);
                await command.ExecuteNonQueryAsync().ConfigureAwait(false);
                commands.Return(command);
            }
            else
            {
                await using var batch = new MySqlBatch(connection);
                batch.BatchCommands.Add(new MySqlBatchCommand(TextTransaction.BEGIN_ISOLATION));
                batch.BatchCommands.Add(new MySqlBatchCommand(TextTransaction.BEGIN));
                foreach (SqlStatement statement in query.Statements)
                {
                    var command = new MySqlBatchCommand(statement.Text);
                    foreach (SqlParam parameter in statement.Parameters)
                    {
                        command.Parameters.AddWithValue(parameter.Name, parameter.Value ?? DBNull.Value);
                    }

                    batch.BatchCommands.Add(command);
                }

                await batch.ExecuteNonQueryAsync().ConfigureAwait(false);
            }

            await TextTransaction.RunAsync(connection, commands, TextTransaction.COMMIT).ConfigureAwait(false);
            ended = true;
        }
        finally
        {
            if (!ended)
            {
                await TextTransaction.LeaveAsync(connection, commands).ConfigureAwait(false);
            }
        }
    }

    /// <summary>Runs the reading command and hands every row of every result set on; the reader is closed on return.</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private static async ValueTask ReadAllAsync(MySqlCommand command, RowReader readAction)
    {
        await using MySqlDataReader reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        int set = 0;
        do
        {
            while (await reader.ReadAsync().ConfigureAwait(false))
            {
                readAction.Invoke(reader, set);
            }

            set++;
        }
        while (await reader.NextResultAsync().ConfigureAwait(false));
    }

    /// <summary>A statement with its callbacks, as admitted and run.</summary>
    private sealed class StatementWork : TrackedWork
    {
        private readonly SQLHelper _helper;

        public StatementWork(SQLHelper helper, SqlQuery query, RowReader reader, bool isSelect, Action? onSucces, Action? onFail, Action? onDuplicate)
        {
            _helper = helper;
            Query = query;
            Reader = reader;
            IsSelect = isSelect;
            OnSucces = onSucces;
            OnFail = onFail;
            OnDuplicate = onDuplicate;
        }

        public SqlQuery Query { get; }

        public RowReader Reader { get; }

        public bool IsSelect { get; }

        public Action? OnSucces { get; }

        public Action? OnFail { get; }

        public Action? OnDuplicate { get; }

        internal override string Name => Query.Name;

        protected override ValueTask RunAsync() => _helper.RunAsync(this);

        internal override void Refused() => Invoke(OnFail, Query, "onFail");
    }

    /// <summary>Whoever reads a statement's rows: by row alone, or by row and result set.</summary>
    private readonly struct RowReader
    {
        private readonly Action<DbDataReader>? _row;
        private readonly Action<DbDataReader, int>? _rowOfSet;

        public RowReader(Action<DbDataReader>? row, Action<DbDataReader, int>? rowOfSet)
        {
            _row = row;
            _rowOfSet = rowOfSet;
        }

        public void Invoke(DbDataReader reader, int set)
        {
            _row?.Invoke(reader);
            _rowOfSet?.Invoke(reader, set);
        }
    }

    private static void Invoke(Action? callback, SqlQuery query, string what)
    {
        if (callback == null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Error("Query: " + query.Name + ", " + what + " threw, stack: " + ex.StackTrace + ", msg: " + ex.Message);
        }
    }
}
