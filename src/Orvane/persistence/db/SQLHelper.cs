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

    /// <summary>The statement ran through: success first, then the caller; a success callback that throws fails it.</summary>
    private void Succeeded(StatementWork work)
    {
        try
        {
            NoteSuccess();
            work.OnSucces?.Invoke();
        }
        catch (Exception ex)
        {
            Failed(work, ex);
            return;
        }

        // One line per statement would be the bulk of the log under load: one per interval, with the count.
        if (_succesLine.Pass(out long held))
        {
            Log.Info("SQLHelper: Task succes!" + LogThrottle.Tail(held));
        }
    }

    private void Failed(StatementWork work, Exception ex)
    {
        SqlQuery query = work.Query;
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

    /// <summary>
    /// One try of the statements on a connection of their own, every level in this one method (an asynchronous frame
    /// per level is an allocation per statement once many run at once). Several statements are one transaction, begun in
    /// the first command's text, and for writes one batch, so the command costs one round trip besides its commit, and a
    /// statement that fails leaves nothing of the others.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    private async ValueTask<bool> RunOnceAsync(StatementWork work, CommandCache commands)
    {
        SqlQuery query = work.Query;
        IReadOnlyList<SqlStatement> statements = query.Statements;
        MySqlConnection connection = commands.Connection(out int generation);
        work.Opened = false;
        try
        {
            await CommandCache.OpenAsync(connection).ConfigureAwait(false);
            work.Opened = true;
            bool ended = !query.OneTransaction;
            try
            {
                if (work.IsSelect || statements.Count == 1)
                {
                    for (int i = 0; i < statements.Count; i++)
                    {
                        SqlStatement statement = statements[i];
                        string text = query.OneTransaction && i == 0 ? TextTransaction.Begun(statement.Text) : statement.Text;
                        MySqlCommand command = commands.Take(text, connection, null, statement.Parameters);
                        if (work.IsSelect)
                        {
                            // Every row of every result set to the reader; the reader is closed before the command goes back.
                            await using MySqlDataReader reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
                            int set = 0;
                            do
                            {
                                while (await reader.ReadAsync().ConfigureAwait(false))
                                {
                                    work.Handed = true;
                                    work.Reader.Invoke(reader, set);
                                }

                                set++;
                            }
                            while (await reader.NextResultAsync().ConfigureAwait(false));
                        }
                        else
                        {
                            await command.ExecuteNonQueryAsync().ConfigureAwait(false);
                        }

                        commands.Return(command);
                    }
                }
                else
                {
                    await using var batch = new MySqlBatch(connection);
                    batch.BatchCommands.Add(new MySqlBatchCommand(TextTransaction.BEGIN_ISOLATION));
                    batch.BatchCommands.Add(new MySqlBatchCommand(TextTransaction.BEGIN));
                    foreach (SqlStatement statement in statements)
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

                if (!ended)
                {
                    work.CommitSent = true;
                    MySqlCommand commit = commands.Take(TextTransaction.COMMIT, connection, null, Array.Empty<SqlParam>());
                    await commit.ExecuteNonQueryAsync().ConfigureAwait(false);
                    commands.Return(commit);
                    ended = true;
                }
            }
            finally
            {
                if (!ended)
                {
                    await TextTransaction.LeaveAsync(connection, commands).ConfigureAwait(false);
                }
            }
        }
        catch (Exception ex)
        {
            if (work.Opened && query.ChangesSession)
            {
                await ChangedSession.RestoreAsync(connection, commands).ConfigureAwait(false);
            }

            await connection.DisposeAsync().ConfigureAwait(false);
            if (OutageKind(ex) == KIND_UNREACHABLE && !(work.LandedNothing && LostSession.Is(ex)))
            {
                // The pool's idle connections are as dead as this one: the next statements open fresh ones. A time-out
                // leaves them: a slow or paused database keeps its sessions. (A statement that runs again clears it first.)
                ClearPoolSoon();
            }

            throw;
        }

        await commands.KeepAsync(connection, generation, MaxRunning).ConfigureAwait(false);
        return true;
    }

    /// <summary>A statement with its callbacks, as admitted and run.</summary>
    private sealed class StatementWork : RetriedWork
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

        /// <summary>The session of the last try was open (the failure is not the database refusing a connection).</summary>
        public bool Opened { get; set; }

        /// <summary>A row was handed on to the reader.</summary>
        public bool Handed { get; set; }

        /// <summary>The transaction's commit went out.</summary>
        public bool CommitSent { get; set; }

        /// <summary>
        /// Whether the last try, had its session been lost, cannot have landed anything: a transaction before its commit
        /// (the database rolls back what the lost session began) or a read of one result set, either handing on no row. A
        /// command of several result sets may end with a write (a login's session count), and an autocommitted write may
        /// have landed before its connection went, so neither runs again.
        /// </summary>
        protected internal override bool LandedNothing =>
            !LostOnce && Opened && !Handed && (Query.OneTransaction ? !CommitSent : IsSelect && Reader.OfOneSet);

        internal override string Name => Query.Name;

        /// <summary>A deadlock fails the statement: only its caller knows whether running it again is sound.</summary>
        protected override bool RunsAgainOnDeadlock => false;

        // Building the connection sits inside the guarded try: a helper without settings reports the failure. A query
        // of no statements runs nothing and succeeds.
        protected override ValueTask<bool> OnceAsync() =>
            Query.Statements.Count == 0 ? new ValueTask<bool>(true) : _helper.RunOnceAsync(this, CommandCache.For(_helper.ConnectionString()));

        protected override string ConnectionString() => _helper.ConnectionString();

        protected override void Succeeded(bool committed) => _helper.Succeeded(this);

        protected override void Failed(Exception ex) => _helper.Failed(this, ex);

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

        public bool OfOneSet => _rowOfSet == null;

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
