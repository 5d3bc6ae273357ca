using System.Data;
using MySqlConnector;
using Quenk;

namespace Orvane.General.DB;

/// <summary>
/// Meta-game transactions on MySQL or MariaDB: each call takes a pooled connection of its own on a pool task,
/// runs the work inside one transaction and commits. The connection string is read afresh for every call and never logged.
/// </summary>
public sealed class MetaDatabase : IMetaDatabase
{
    /// <summary>Tries of a transaction that the database rolled back to break a deadlock.</summary>
    private const int MAX_ATTEMPTS = 8;

    private readonly Func<string> _connectionString;

    public MetaDatabase(Func<string> connectionString)
    {
        _connectionString = connectionString;
    }

    /// <summary>Transactions on the server's database (the settings of <see cref="SQLHelper.Instance"/>).</summary>
    public static MetaDatabase Instance { get; } = new(SQLHelper.Instance.ConnectionString);

    public void RunTransaction(Func<IMetaTransaction, bool> work, Action? onCommitted, Action? onRefused, Action? onFail) =>
        System.Threading.Tasks.Task.Run(() => Run(work, onCommitted, onRefused, onFail));

    private void Run(Func<IMetaTransaction, bool> work, Action? onCommitted, Action? onRefused, Action? onFail)
    {
        bool committed = false;
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                committed = RunOnce(work);
                break;
            }
            catch (MySqlException ex) when (IsRetryable(ex) && attempt < MAX_ATTEMPTS)
            {
                // The database rolled the whole transaction back to break a lock cycle; the work runs again from its start.
                Thread.Sleep(System.Random.Shared.Next(1, 5 * attempt));
            }
            catch (Exception ex)
            {
                Log.Error("Meta-game transaction failed, stack: " + ex.StackTrace + ", msg: " + ex.Message);
                Guard(onFail);
                return;
            }
        }

        Guard(committed ? onCommitted : onRefused);
    }

    private bool RunOnce(Func<IMetaTransaction, bool> work)
    {
        // Leaving the using blocks closes the connection, which rolls back whatever had not been committed.
        using var connection = new MySqlConnection(_connectionString());
        connection.Open();
        using MySqlTransaction transaction = connection.BeginTransaction(IsolationLevel.RepeatableRead);
        bool committed = work(new Transaction(connection, transaction));
        if (committed)
        {
            transaction.Commit();
        }
        else
        {
            transaction.Rollback();
        }

        return committed;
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

        public Transaction(MySqlConnection connection, MySqlTransaction transaction)
        {
            _connection = connection;
            _transaction = transaction;
        }

        public int Execute(string sql, params (string Name, object? Value)[] args)
        {
            using MySqlCommand command = Command(sql, args);
            return command.ExecuteNonQuery();
        }

        public long ReadLong(string sql, params (string Name, object? Value)[] args)
        {
            using MySqlCommand command = Command(sql, args);
            object? value = command.ExecuteScalar();
            return value == null || value is DBNull ? 0 : Convert.ToInt64(value);
        }

        public void Read(string sql, Action<IDataRecord> onRow, params (string Name, object? Value)[] args)
        {
            using MySqlCommand command = Command(sql, args);
            using MySqlDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                onRow(reader);
            }
        }

        public int Execute(SqlQuery query)
        {
            int rows = 0;
            foreach (SqlStatement statement in query.Statements)
            {
                using MySqlCommand command = Command(statement);
                rows += command.ExecuteNonQuery();
            }

            return rows;
        }

        public void Read(SqlQuery query, Action<IDataRecord> onRow)
        {
            foreach (SqlStatement statement in query.Statements)
            {
                using MySqlCommand command = Command(statement);
                using MySqlDataReader reader = command.ExecuteReader();
                while (reader.Read())
                {
                    onRow(reader);
                }
            }
        }

        private MySqlCommand Command(SqlStatement statement)
        {
            var command = new MySqlCommand(statement.Text, _connection, _transaction);
            foreach (SqlParam parameter in statement.Parameters)
            {
                command.Parameters.AddWithValue(parameter.Name, parameter.Value ?? DBNull.Value);
            }

            return command;
        }

        private MySqlCommand Command(string sql, (string Name, object? Value)[] args)
        {
            var command = new MySqlCommand(sql, _connection, _transaction);
            foreach ((string name, object? value) in args)
            {
                command.Parameters.AddWithValue("@" + name, value);
            }

            return command;
        }
    }
}
