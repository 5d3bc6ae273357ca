using MySqlConnector;
using Orvane.General.DB;

namespace Orvane.Tests.Meta.Db;

/// <summary>
/// Holds row locks on a table from a connection of its own, so that statements of the server that need those rows
/// wait (a database slower than the day checks); disposing lets them go on.
/// </summary>
internal sealed class RowLock : IDisposable
{
    private readonly MetaDb _db;
    private readonly MySqlConnection _connection;
    private readonly MySqlTransaction _transaction;

    public RowLock(MetaDb db, string table)
    {
        _db = db;
        _connection = new MySqlConnection(ConnectionBuilder.GetMysqlConnection(db.Test.Settings));
        _connection.Open();
        _transaction = _connection.BeginTransaction();
        using var command = new MySqlCommand("SELECT * FROM " + table + " FOR UPDATE;", _connection, _transaction);
        using MySqlDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
        }
    }

    /// <summary>Statements of this test's schema now waiting whose text contains <paramref name="text"/>.</summary>
    public long Waiting(string text) => _db.ReadLong(
        "SELECT COUNT(*) FROM information_schema.PROCESSLIST WHERE DB = DATABASE() AND ID <> CONNECTION_ID() AND COMMAND = 'Query' AND INFO LIKE @text;",
        ("text", "%" + text + "%"));

    /// <summary>Waits until a statement containing <paramref name="text"/> is held up by this lock.</summary>
    public void WaitUntilBlocked(string text) =>
        Assert.True(SpinWait.SpinUntil(() => Waiting(text) > 0, TimeSpan.FromSeconds(10)), "nothing waits on the lock: " + text);

    public void Dispose()
    {
        _transaction.Rollback();
        _transaction.Dispose();
        _connection.Dispose();
    }
}
