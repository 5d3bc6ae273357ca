using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using MySqlConnector;

namespace Orvane.General.DB;

/// <summary>
/// A transaction begun in the text of its first statement, so the begin costs no round trip of its own. The client
/// library does not see such a transaction, and a pooled connection goes back without a session reset: a transaction
/// left open would hold its locks and take in the statements of whoever takes the connection next, so whoever begins
/// one ends it with <see cref="LeaveAsync"/> on every way out but its commit.
/// </summary>
internal static class TextTransaction
{
    /// <summary>
    /// Sent ahead of the first statement, in the same command: the database runs them in order and stops at the first
    /// that fails, so a statement runs only inside the transaction. The isolation level cannot be set inside a
    /// transaction, so a session somehow still in one fails here instead of having it committed.
    /// </summary>
    public const string BEGIN_ISOLATION = "SET TRANSACTION ISOLATION LEVEL REPEATABLE READ";

    public const string BEGIN = "START TRANSACTION";

    public const string COMMIT = "COMMIT;";

    public const string ROLLBACK = "ROLLBACK;";

    // The begun texts are a fixed set (the code's own statements), each built once.
    private static readonly ConcurrentDictionary<string, string> _begun = new(StringComparer.Ordinal);

    /// <summary>The statement's text with the begin ahead of it.</summary>
    public static string Begun(string sql) => _begun.GetOrAdd(sql, static s => BEGIN_ISOLATION + "; " + BEGIN + "; " + s);

    // The texts with the commit after them, a fixed set like the begun ones.
    private static readonly ConcurrentDictionary<string, string> _committed = new(StringComparer.Ordinal);

    /// <summary>
    /// The statement's text with the commit after it, in one command: the database stops at a statement that fails, so
    /// the commit runs only when every statement before it did.
    /// </summary>
    public static string Committed(string sql) => _committed.GetOrAdd(sql, static s => s + " " + COMMIT);

    /// <summary>Runs a statement of no values (the commit, the roll-back) on the connection.</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    public static async ValueTask RunAsync(MySqlConnection connection, CommandCache commands, string sql)
    {
        MySqlCommand command = commands.Take(sql, connection, null, Array.Empty<SqlParam>());
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
        commands.Return(command);
    }

    /// <summary>
    /// Rolls back a transaction whose work failed (after a failed commit too: a roll-back then changes nothing); a
    /// session that cannot even do that is never lent again.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    public static async ValueTask LeaveAsync(MySqlConnection connection, CommandCache commands)
    {
        if (connection.State != System.Data.ConnectionState.Open)
        {
            return;
        }

        try
        {
            await RunAsync(connection, commands, ROLLBACK).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Clearing the pool retires every session of it that is lent out now (this one included) when it comes
            // back, so none still inside a transaction is handed on. The work's own failure is what gets reported.
            await commands.ClearKeptAsync().ConfigureAwait(false);
            await MySqlConnection.ClearPoolAsync(connection).ConfigureAwait(false);
        }
    }
}
