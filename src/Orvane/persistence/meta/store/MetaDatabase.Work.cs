using System.Data;
using System.Globalization;
using System.Runtime.CompilerServices;
using MySqlConnector;

namespace Orvane.General.DB;

public sealed partial class MetaDatabase
{
    /// <summary>
    /// A call of the meta-game's database as the helper admits it: its work, its callbacks and, for a transaction, the
    /// transaction the work sees, in one object. Exactly one callback runs.
    /// </summary>
    private abstract class MetaWork : TrackedWork
    {
        protected MetaWork(MetaDatabase database, Action? onFail)
        {
            Database = database;
            OnFail = onFail;
        }

        protected MetaDatabase Database { get; }

        protected Action? OnFail { get; }

        internal override string Name => "transaction";

        internal override void Refused() => Guard(OnFail);
    }

    /// <summary>Work that runs again from its start when the database rolled it back to break a deadlock.</summary>
    private abstract class RetriedWork : MetaWork
    {
        protected RetriedWork(MetaDatabase database, Action? onFail)
            : base(database, onFail)
        {
        }

        /// <summary>One try of the work; true when it committed.</summary>
        protected abstract ValueTask<bool> OnceAsync();

        /// <summary>The work's outcome to its caller.</summary>
        protected abstract void Done(bool committed);

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
        protected override async ValueTask RunAsync()
        {
            bool committed;
            for (int attempt = 1; ; attempt++)
            {
                try
                {
                    committed = await OnceAsync().ConfigureAwait(false);
                    break;
                }
                catch (MySqlException ex) when (IsRetryable(ex) && attempt < MAX_ATTEMPTS)
                {
                    // The database rolled the whole work back to break a lock cycle; it runs again from its start.
                    await System.Threading.Tasks.Task.Delay(System.Random.Shared.Next(1, 5 * attempt)).ConfigureAwait(false);
                }
                catch (Exception ex)
                {
                    Database.ReportFailure(ex);
                    Guard(OnFail);
                    return;
                }
            }

            Database.NoteSuccess();
            Done(committed);
        }
    }

    /// <summary>
    /// The caller's work inside one transaction; the work sees this object as its transaction. The begin travels with
    /// the work's first statement (one round trip fewer), and work that ran no statement has nothing to commit.
    /// </summary>
    private sealed class TransactionWork : RetriedWork, IMetaTransaction
    {
        // Sent ahead of the first statement's text, in the same command: the database runs them in order and stops
        // at the first that fails, so a statement runs only inside the transaction. The isolation level cannot be set
        // inside a transaction, so a session somehow still in one fails here instead of having it committed.
        private const string BEGIN = "SET TRANSACTION ISOLATION LEVEL REPEATABLE READ; START TRANSACTION; ";

        private readonly Func<IMetaTransaction, Task<bool>> _work;
        private readonly Action? _onCommitted;
        private readonly Action? _onRefused;
        private MySqlConnection? _connection;
        private CommandCache? _commands;
        private bool _begun;

        public TransactionWork(MetaDatabase database, Func<IMetaTransaction, Task<bool>> work, Action? onCommitted, Action? onRefused, Action? onFail)
            : base(database, onFail)
        {
            _work = work;
            _onCommitted = onCommitted;
            _onRefused = onRefused;
        }

        private MySqlConnection Connection => _connection ?? throw new InvalidOperationException("the transaction is not open");

        private CommandCache Commands => _commands ?? throw new InvalidOperationException("the transaction is not open");

        protected override void Done(bool committed) => Guard(committed ? _onCommitted : _onRefused);

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
        protected override async ValueTask<bool> OnceAsync()
        {
            string connectionString = Database._connectionString();
            await using var connection = new MySqlConnection(connectionString);
            await connection.OpenAsync().ConfigureAwait(false);
            _connection = connection;
            _commands = CommandCache.For(connectionString);
            _begun = false;
            bool ended = false;
            try
            {
                bool committed = await _work(this).ConfigureAwait(false);
                if (_begun)
                {
                    await RunAsync(committed ? "COMMIT;" : "ROLLBACK;").ConfigureAwait(false);
                    ended = true;
                }

                return committed;
            }
            finally
            {
                // The client library knows nothing of a transaction begun in a statement's text, and a pooled
                // connection goes back without a reset: a transaction left open would hold its locks and take in
                // the statements of whoever takes the connection next. A failure before the end (a failed commit
                // included: rolling back after it changes nothing) rolls it back here.
                if (_begun && !ended)
                {
                    await LeaveAsync(connection).ConfigureAwait(false);
                }

                // A try that failed leaves nothing a later try could use.
                _connection = null;
            }
        }

        // Rolls back a transaction whose work failed; a session that cannot even do that is never lent again.
        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
        private async ValueTask LeaveAsync(MySqlConnection connection)
        {
            if (connection.State != ConnectionState.Open)
            {
                return;
            }

            try
            {
                await RunAsync("ROLLBACK;").ConfigureAwait(false);
            }
            catch (Exception)
            {
                // Clearing the pool retires every session of it that is lent out now (this one included) when it
                // comes back, so none still inside a transaction is handed on.
                await MySqlConnection.ClearPoolAsync(connection).ConfigureAwait(false);
            }
        }

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
        private async ValueTask RunAsync(string sql)
        {
            MySqlCommand command = Commands.Take(sql, Connection, null, Array.Empty<SqlParam>());
            await command.ExecuteNonQueryAsync().ConfigureAwait(false);
            Commands.Return(command);
        }

        // The statement's text, with the begin ahead of it when it is the first.
        private string Text(string sql)
        {
            if (_begun)
            {
                return sql;
            }

            _begun = true;
            return Begun(sql);
        }

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
        public async ValueTask<int> ExecuteAsync(string sql, params (string Name, object? Value)[] args)
        {
            MySqlCommand command = Commands.Take(Text(sql), Connection, null, args);
            int rows = await command.ExecuteNonQueryAsync().ConfigureAwait(false);
            Commands.Return(command);
            return rows;
        }

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
        public async ValueTask<int> ExecuteAsync(SqlQuery query)
        {
            int rows = 0;
            foreach (SqlStatement statement in query.Statements)
            {
                MySqlCommand command = Commands.Take(Text(statement.Text), Connection, null, statement.Parameters);
                rows += await command.ExecuteNonQueryAsync().ConfigureAwait(false);
                Commands.Return(command);
            }

            return rows;
        }

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
        public async ValueTask<long> ReadLongAsync(string sql, params (string Name, object? Value)[] args)
        {
            MySqlCommand command = Commands.Take(Text(sql), Connection, null, args);
            object? value = await command.ExecuteScalarAsync().ConfigureAwait(false);
            Commands.Return(command);
            return value == null || value is DBNull ? 0 : Convert.ToInt64(value, CultureInfo.InvariantCulture);
        }

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
        public async ValueTask ReadAsync(string sql, Action<IDataRecord> onRow, params (string Name, object? Value)[] args)
        {
            MySqlCommand command = Commands.Take(Text(sql), Connection, null, args);
            await ReadRowsAsync(command, onRow).ConfigureAwait(false);
            Commands.Return(command);
        }

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
        public async ValueTask ReadAsync(SqlQuery query, Action<IDataRecord> onRow)
        {
            foreach (SqlStatement statement in query.Statements)
            {
                MySqlCommand command = Commands.Take(Text(statement.Text), Connection, null, statement.Parameters);
                await ReadRowsAsync(command, onRow).ConfigureAwait(false);
                Commands.Return(command);
            }
        }

        // The begun texts are a fixed set (the code's own statements), kept so each is built once.
        private static string Begun(string sql) => _begunTexts.GetOrAdd(sql, static s => BEGIN + s);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> _begunTexts = new(StringComparer.Ordinal);

    /// <summary>One changing statement alone; run again like a transaction when the database broke a deadlock with it.</summary>
    private sealed class StatementWork : RetriedWork
    {
        private readonly SqlStatement _statement;
        private readonly Action<int> _onDone;
        private int _rows;

        public StatementWork(MetaDatabase database, SqlStatement statement, Action<int> onDone, Action? onFail)
            : base(database, onFail)
        {
            _statement = statement;
            _onDone = onDone;
        }

        protected override void Done(bool committed) => Guard(_onDone, _rows);

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
        protected override async ValueTask<bool> OnceAsync()
        {
            _rows = await Database.ExecuteAloneAsync(_statement).ConfigureAwait(false);
            return true;
        }
    }

    /// <summary>One read alone, never run again.</summary>
    private sealed class ReadWork : MetaWork
    {
        private readonly SqlStatement _statement;
        private readonly Action<IDataRecord> _onRow;
        private readonly Action _onDone;

        public ReadWork(MetaDatabase database, SqlStatement statement, Action<IDataRecord> onRow, Action onDone, Action? onFail)
            : base(database, onFail)
        {
            _statement = statement;
            _onRow = onRow;
            _onDone = onDone;
        }

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
        protected override async ValueTask RunAsync()
        {
            try
            {
                await Database.ReadAloneAsync(_statement, _onRow).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                Database.ReportFailure(ex);
                Guard(OnFail);
                return;
            }

            Database.NoteSuccess();
            Guard(_onDone);
        }
    }
}
