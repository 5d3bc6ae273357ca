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
    private readonly Func<string> _connectionString;

    public MetaDatabase(Func<string> connectionString)
    {
        _connectionString = connectionString;
    }

    public void RunTransaction(Func<IMetaTransaction, bool> work, Action? onCommitted, Action? onRefused, Action? onFail) =>
        System.Threading.Tasks.Task.Run(() => Run(work, onCommitted, onRefused, onFail));

    private void Run(Func<IMetaTransaction, bool> work, Action? onCommitted, Action? onRefused, Action? onFail)
    {
        bool committed;
        try
        {
            using var connection = new MySqlConnection(_connectionString());
            connection.Open();
            using MySqlTransaction transaction = connection.BeginTransaction(IsolationLevel.RepeatableRead);
            committed = work(new Transaction(connection, transaction));
            if (committed)
            {
                transaction.Commit();
            }
            else
            {
                transaction.Rollback();
            }
        }
        catch (Exception ex)
        {
            // Leaving the using blocks closed the connection, which rolls back whatever had not been committed.
            Log.Error("Meta-game transaction failed, stack: " + ex.StackTrace + ", msg: " + ex.Message);
            onFail?.Invoke();
            return;
        }

        (committed ? onCommitted : onRefused)?.Invoke();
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
