/*
 * Carries out the three kinds of database call: a caller's transaction, one changing statement and
 * one read, each as an object that can be tried more than once. A try borrows a connection from
 * the command cache, opens it, sends its commands and gives the connection back only when it ran
 * through; a failed try disposes it and rethrows. The per-try flags feed LandedNothing, which
 * tells whether a lost session can have left anything behind. The outcome then passes through
 * Succeeded or Failed to a single caller callback, run through Guard. A transaction moves from
 * begun to committed or rolled back, and its statements must run while the work is being awaited.
 */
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
    private abstract class MetaWork : RetriedWork
    {
        protected MetaWork(MetaDatabase database, Action? onFail)
        {
            Database = database;
            OnFail = onFail;
        }

        protected MetaDatabase Database { get; }

        protected Action? OnFail { get; }

        /// <summary>
        /// Statement and read works keep this name too, as neither overrides it.
        /// </summary>
        internal override string Name => "transaction";

        protected override bool RunsAgainOnDeadlock => true;

        /// <summary>
        /// Not the same as a work that returns false: this ends in OnFail, without noting a success
        /// or reporting a failure, while a false from the work reaches the caller's onRefused
        /// through Done.
        /// </summary>
        internal override void Refused() => Guard(OnFail);

        /// <summary>The work's outcome to its caller.</summary>
        protected abstract void Done(bool committed);

        protected override string ConnectionString() => Database._connectionString();

        /// <summary>
        /// A rollback the work asked for counts as a success of the database as well: it answered,
        /// so NoteSuccess runs whatever the value of committed, and only Done tells the two
        /// outcomes apart.
        /// </summary>
        protected override void Succeeded(bool committed)
        {
            Database.NoteSuccess();
            Done(committed);
        }

        protected override void Failed(Exception ex)
        {
            Database.ReportFailure(ex);
            Guard(OnFail);
        }
    }

    /// <summary>
    /// The caller's work inside one transaction; the work sees this object as its transaction. The begin travels with
    /// the work's first statement (one round trip fewer), and work that ran no statement has nothing to commit.
    /// </summary>
    private sealed class TransactionWork : MetaWork, IMetaTransaction
    {
        private readonly Func<IMetaTransaction, Task<bool>> _work;
        private readonly Action? _onCommitted;
        private readonly Action? _onRefused;
        private MySqlConnection? _connection;
        private CommandCache? _commands;
        /// <summary>
        /// Set by Text when the begin is put ahead of the first statement. While it is false there
        /// is no transaction to end, so a work that runs no statement and returns true sends no
        /// commit and still gets onCommitted.
        /// </summary>
        private bool _begun;
        private bool _opened;
        /// <summary>
        /// Set before a commit goes out, not after its answer: if the session is lost in between,
        /// the commit may have landed, and running the work again could apply its changes twice.
        /// </summary>
        private bool _commitSent;

        // A statement that changes a setting of its session went out in this try (see ChangedSession).
        private bool _changedSession;

        // The work's last statements went out with the commit in their command (ExecuteAndCommitAsync).
        private bool _committedWith;

        public TransactionWork(MetaDatabase database, Func<IMetaTransaction, Task<bool>> work, Action? onCommitted, Action? onRefused, Action? onFail)
            : base(database, onFail)
        {
            _work = work;
            _onCommitted = onCommitted;
            _onRefused = onRefused;
        }

        /// <summary>
        /// Holds a connection only while a try is running. A transaction object kept by the caller
        /// and used after its work has ended throws here instead of writing on a connection that
        /// has gone back to the cache.
        /// </summary>
        private MySqlConnection Connection => _connection ?? throw new InvalidOperationException("the transaction is not open");

        private CommandCache Commands => _commands ?? throw new InvalidOperationException("the transaction is not open");

        protected override void Done(bool committed) => Guard(committed ? _onCommitted : _onRefused);

        // A lost session's transaction is rolled back by the database, so only a sent commit can have landed.
        protected internal override bool LandedNothing => _opened && !_commitSent;

        /// <summary>
        /// One try: open, run the work, end the transaction, then keep or dispose the connection.
        /// The pooling builder reuses the object behind the returned ValueTask, so that task may be
        /// awaited only once.
        /// </summary>
        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
        protected override async ValueTask<bool> OnceAsync()
        {
            CommandCache commands = CommandCache.For(Database._connectionString());
            MySqlConnection connection = commands.Connection(out int generation);
            // The same object serves each try, so the marks of the last one must go first. Were
            // _begun still true, the first statement would go out without its begin and commit by
            // itself, out of reach of a later rollback.
            _opened = false;
            _commitSent = false;
            _begun = false;
            _changedSession = false;
            _committedWith = false;
            bool committed;
            try
            {
                await CommandCache.OpenAsync(connection).ConfigureAwait(false);
                _opened = true;
                _connection = connection;
                _commands = commands;
                bool ended = false;
                try
                {
                    committed = await _work(this).ConfigureAwait(false);
                    if (_committedWith)
                    {
                        // The commit has already gone out, so a false can no longer be honoured;
                        // passing it on would run onRefused and tell the caller that nothing was
                        // stored. The exception sends the call to OnFail instead.
                        if (!committed)
                        {
                            throw new InvalidOperationException("A work that committed with its last statements cannot call the transaction off.");
                        }

                        ended = true;
                    }
                    else if (_begun)
                    {
                        // A rollback leaves this false, since nothing can land by it; only a true
                        // from the work marks the commit as sent, and it does so before the
                        // command leaves.
                        _commitSent = committed;
                        MySqlCommand end = commands.Take(committed ? TextTransaction.COMMIT : TextTransaction.ROLLBACK, connection, null, Array.Empty<SqlParam>());
                        await end.ExecuteNonQueryAsync().ConfigureAwait(false);
                        commands.Return(end);
                        ended = true;
                    }
                }
                finally
                {
                    // Reached with ended still false when the work threw, or when the commit or
                    // rollback command itself failed. The open transaction is left here, while the
                    // connection is still at hand, before the outer catch disposes it.
                    if (_begun && !ended)
                    {
                        await TextTransaction.LeaveAsync(connection, commands).ConfigureAwait(false);
                    }

                    // A try that failed leaves nothing a later try could use.
                    _connection = null;
                }
            }
            catch (Exception)
            {
                // Must come before the disposal, as it needs the connection. Only a failed try is
                // restored here; a work that runs through keeps its connection as its own
                // statements left it, so those must set back what they changed.
                if (_changedSession)
                {
                    await ChangedSession.RestoreAsync(connection, commands).ConfigureAwait(false);
                }

                await connection.DisposeAsync().ConfigureAwait(false);
                throw;
            }

            // Reached only when nothing threw: the transaction has been ended or was never begun,
            // so the next user of this connection does not inherit an open one.
            await commands.KeepAsync(connection, generation, Database._tracker.RunningLimit).ConfigureAwait(false);
            return committed;
        }

        // The statement's text, with the begin ahead of it when it is the first.
        private string Text(string sql)
        {
            // With _begun still true, a further statement would be sent without a begin and so
            // would commit alone, outside the transaction the caller believes it is in.
            if (_committedWith)
            {
                throw new InvalidOperationException("The transaction is committed: no statement may follow.");
            }

            if (_begun)
            {
                return sql;
            }

            // Each statement of the transaction has to pass through here exactly once, in sending
            // order. In the daily quest check the day claim gets the begin ahead of it, and the
            // delete that follows goes out as it is.
            _begun = true;
            return TextTransaction.Begun(sql);
        }

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
        public async ValueTask<int> ExecuteAsync(string sql, params (string Name, object? Value)[] args)
        {
            // A plain text has no ChangesSession mark, so _changedSession stays as it was: a
            // statement that changes a session setting must come as a SqlQuery to be restored
            // after a failure. The command goes back to the cache only if it ran through.
            MySqlCommand command = Commands.Take(Text(sql), Connection, null, args);
            int rows = await command.ExecuteNonQueryAsync().ConfigureAwait(false);
            Commands.Return(command);
            return rows;
        }

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
        public async ValueTask<int> ExecuteAsync(SqlQuery query)
        {
            int rows = 0;
            IReadOnlyList<SqlStatement> statements = query.Statements;
            for (int i = 0; i < statements.Count; i++)
            {
                SqlStatement statement = statements[i];
                _changedSession |= statement.ChangesSession;
                MySqlCommand command = Commands.Take(Text(statement.Text), Connection, null, statement.Parameters);
                // The sum does not show which statement matched: 1 then 0 gives the same 1 as 0
                // then 1. A guard that depends on one statement's count needs a call of its own. A
                // failing statement throws, and those after it are not sent.
                rows += await command.ExecuteNonQueryAsync().ConfigureAwait(false);
                Commands.Return(command);
            }

            return rows;
        }

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
        public async ValueTask<int> ExecuteAndCommitAsync(SqlQuery query)
        {
            // An empty query sends nothing and leaves _committedWith false, so OnceAsync ends the
            // transaction in the usual way.
            IReadOnlyList<SqlStatement> statements = query.Statements;
            int rows = 0;
            for (int i = 0; i < statements.Count; i++)
            {
                SqlStatement statement = statements[i];
                _changedSession |= statement.ChangesSession;
                // Text comes first so that the begin stays ahead of the statement and the commit
                // behind it. A single statement that opens the transaction gets both in one
                // command; after an earlier read, as when issued quests are stored, it gets only
                // the commit.
                string text = Text(statement.Text);
                bool last = i == statements.Count - 1;
                if (last)
                {
                    // From here the commit may have landed: a session lost now does not run the work again.
                    text = TextTransaction.Committed(text);
                    _commitSent = true;
                }

                MySqlCommand command = Commands.Take(text, Connection, null, statement.Parameters);
                rows += await command.ExecuteNonQueryAsync().ConfigureAwait(false);
                Commands.Return(command);

                // Only a command that ran through committed: one refused left the transaction open, and a work that
                // takes the refusal and goes on ends it as any other work does.
                _committedWith = last;
            }

            return rows;
        }

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
        public async ValueTask ReadAndCommitAsync(SqlQuery query, Action<IDataRecord> onRow)
        {
            IReadOnlyList<SqlStatement> statements = query.Statements;
            for (int i = 0; i < statements.Count; i++)
            {
                SqlStatement statement = statements[i];
                _changedSession |= statement.ChangesSession;
                string text = Text(statement.Text);
                bool last = i == statements.Count - 1;
                if (last)
                {
                    // From here the commit may have landed: a session lost now does not run the work again.
                    text = TextTransaction.Committed(text);
                    _commitSent = true;
                }

                MySqlCommand command = Commands.Take(text, Connection, null, statement.Parameters);
                await using (MySqlDataReader reader = await command.ExecuteReaderAsync().ConfigureAwait(false))
                {
                    // Reading on to the last result matters here: the commit is the end of this
                    // command, and an error in a later statement shows only when the reader moves
                    // on to it. _committedWith is set after that.
                    do
                    {
                        while (await reader.ReadAsync().ConfigureAwait(false))
                        {
                            onRow(reader);
                        }
                    }
                    while (await reader.NextResultAsync().ConfigureAwait(false));
                }

                Commands.Return(command);
                _committedWith = last;
            }
        }

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
        public async ValueTask<long> ReadLongAsync(string sql, params (string Name, object? Value)[] args)
        {
            MySqlCommand command = Commands.Take(Text(sql), Connection, null, args);
            object? value = await command.ExecuteScalarAsync().ConfigureAwait(false);
            Commands.Return(command);
            // A caller cannot tell a stored 0 from no row. The conversion also takes other number
            // types, such as the decimal that SUM returns; a value beyond 64 bits throws and fails
            // the work.
            return value == null || value is DBNull ? 0 : Convert.ToInt64(value, CultureInfo.InvariantCulture);
        }

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
        public async ValueTask ReadAsync(string sql, Action<IDataRecord> onRow, params (string Name, object? Value)[] args)
        {
            MySqlCommand command = Commands.Take(Text(sql), Connection, null, args);
            await using (MySqlDataReader reader = await command.ExecuteReaderAsync().ConfigureAwait(false))
            {
                // Walks through all the results of the command, since one text may hold several
                // statements. The quest tracker's text is an update, an insert and a select, and
                // only the select hands a row to onRow.
                do
                {
                    while (await reader.ReadAsync().ConfigureAwait(false))
                    {
                        onRow(reader);
                    }
                }
                while (await reader.NextResultAsync().ConfigureAwait(false));
            }

            Commands.Return(command);
        }

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
        public async ValueTask ReadAsync(SqlQuery query, Action<IDataRecord> onRow)
        {
            IReadOnlyList<SqlStatement> statements = query.Statements;
            for (int i = 0; i < statements.Count; i++)
            {
                SqlStatement statement = statements[i];
                _changedSession |= statement.ChangesSession;
                MySqlCommand command = Commands.Take(Text(statement.Text), Connection, null, statement.Parameters);
                await using (MySqlDataReader reader = await command.ExecuteReaderAsync().ConfigureAwait(false))
                {
                    do
                    {
                        while (await reader.ReadAsync().ConfigureAwait(false))
                        {
                            onRow(reader);
                        }
                    }
                    while (await reader.NextResultAsync().ConfigureAwait(false));
                }

                Commands.Return(command);
            }
        }

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
        public async ValueTask ReadSetsAsync(SqlQuery query, Action<IDataRecord, int> onRow)
        {
            IReadOnlyList<SqlStatement> statements = query.Statements;
            // Declared outside the loop, so numbering runs on across statements: a first text with
            // two selects and a second with one give sets 0, 1 and 2.
            int set = 0;
            for (int i = 0; i < statements.Count; i++)
            {
                SqlStatement statement = statements[i];
                _changedSession |= statement.ChangesSession;
                MySqlCommand command = Commands.Take(Text(statement.Text), Connection, null, statement.Parameters);
                await using (MySqlDataReader reader = await command.ExecuteReaderAsync().ConfigureAwait(false))
                {
                    do
                    {
                        // A change answers with no columns: it is no result set and takes no number.
                        if (reader.FieldCount == 0)
                        {
                            // In a do-while loop, continue jumps to the condition, so the reader
                            // still moves to the next result. An update followed by two selects
                            // therefore numbers the selects 0 and 1.
                            continue;
                        }

                        while (await reader.ReadAsync().ConfigureAwait(false))
                        {
                            onRow(reader, set);
                        }

                        // Counts a select that returned no rows too, so the numbers of later sets
                        // do not shift with the data.
                        set++;
                    }
                    while (await reader.NextResultAsync().ConfigureAwait(false));
                }

                Commands.Return(command);
            }
        }
    }

    /// <summary>One changing statement alone; run again like a transaction when the database broke a deadlock with it.</summary>
    private sealed class StatementWork : MetaWork
    {
        private readonly SqlStatement _statement;
        private readonly Action<int> _onDone;
        /// <summary>
        /// Carries the count from OnceAsync to Done, whose own argument is only a bool. Each try
        /// that runs through overwrites it, so counts of several tries do not add up.
        /// </summary>
        private int _rows;

        public StatementWork(MetaDatabase database, SqlStatement statement, Action<int> onDone, Action? onFail)
            : base(database, onFail)
        {
            _statement = statement;
            _onDone = onDone;
        }

        protected override void Done(bool committed) => Guard(_onDone, _rows);

        /// <summary>
        /// The statement commits by itself, so once it is sent a lost session cannot show whether
        /// it landed. A second run could, for example, add the same amount twice.
        /// </summary>
        protected internal override bool LandedNothing => false;

        // On a connection of its own, in the session's own commit; the command and the connection go back to the cache
        // only when it ran through.
        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
        protected override async ValueTask<bool> OnceAsync()
        {
            CommandCache commands = CommandCache.For(Database._connectionString());
            MySqlConnection connection = commands.Connection(out int generation);
            bool opened = false;
            try
            {
                await CommandCache.OpenAsync(connection).ConfigureAwait(false);
                opened = true;
                MySqlCommand command = commands.Take(_statement.Text, connection, null, _statement.Parameters);
                _rows = await command.ExecuteNonQueryAsync().ConfigureAwait(false);
                commands.Return(command);
            }
            catch (Exception)
            {
                // Restoring needs an open session, hence the check on opened. With a single
                // statement its own mark is enough, and no flag has to be gathered as in a
                // transaction.
                if (opened && _statement.ChangesSession)
                {
                    await ChangedSession.RestoreAsync(connection, commands).ConfigureAwait(false);
                }

                await connection.DisposeAsync().ConfigureAwait(false);
                throw;
            }

            await commands.KeepAsync(connection, generation, Database._tracker.RunningLimit).ConfigureAwait(false);
            return true;
        }
    }

    /// <summary>
    /// One read alone. Only a lost session runs it again: a read that takes no locks is never rolled back to break a
    /// deadlock, and rows handed on twice would be counted twice.
    /// </summary>
    private sealed class ReadWork : MetaWork
    {
        private readonly SqlStatement _statement;
        private readonly Action<IDataRecord> _onRow;
        private readonly Action _onDone;
        private bool _opened;
        /// <summary>
        /// Unlike _opened, this is not cleared at the start of a try: once a row has reached the
        /// caller, LandedNothing stays false for the life of this object.
        /// </summary>
        private bool _handed;

        public ReadWork(MetaDatabase database, SqlStatement statement, Action<IDataRecord> onRow, Action onDone, Action? onFail)
            : base(database, onFail)
        {
            _statement = statement;
            _onRow = onRow;
            _onDone = onDone;
        }

        protected override bool RunsAgainOnDeadlock => false;

        protected internal override bool LandedNothing => _opened && !_handed;

        protected override void Done(bool committed) => Guard(_onDone);

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
        protected override async ValueTask<bool> OnceAsync()
        {
            CommandCache commands = CommandCache.For(Database._connectionString());
            MySqlConnection connection = commands.Connection(out int generation);
            _opened = false;
            try
            {
                await CommandCache.OpenAsync(connection).ConfigureAwait(false);
                _opened = true;
                MySqlCommand command = commands.Take(_statement.Text, connection, null, _statement.Parameters);
                await using (MySqlDataReader reader = await command.ExecuteReaderAsync().ConfigureAwait(false))
                {
                    do
                    {
                        while (await reader.ReadAsync().ConfigureAwait(false))
                        {
                            // Set before the callback, so a row counts as handed on even when
                            // onRow throws halfway through it.
                            _handed = true;
                            _onRow(reader);
                        }
                    }
                    while (await reader.NextResultAsync().ConfigureAwait(false));
                }

                commands.Return(command);
            }
            catch (Exception)
            {
                await connection.DisposeAsync().ConfigureAwait(false);
                throw;
            }

            await commands.KeepAsync(connection, generation, Database._tracker.RunningLimit).ConfigureAwait(false);
            return true;
        }
    }
}
