using System.Data;

namespace Orvane.General.DB;

/// <summary>
/// One database transaction of the meta-game, open on its own connection. Every value travels as a command
/// parameter (name without the @, value); statement texts are fixed by their callers. Nothing blocks a thread
/// while the database works. Each call's answer is awaited once, as its frame goes back to a pool.
/// </summary>
public interface IMetaTransaction
{
    /// <summary>Runs a changing statement; the number of rows it matched.</summary>
    ValueTask<int> ExecuteAsync(string sql, params (string Name, object? Value)[] args);

    /// <summary>Runs every statement of a built query in order; the rows they matched together.</summary>
    ValueTask<int> ExecuteAsync(SqlQuery query);

    /// <summary>
    /// Runs every statement of a built query in order, the last with the transaction's commit in its command (a round
    /// trip fewer than a commit of its own), and returns the rows they matched; the work then returns true and runs
    /// nothing more. Only for a work's last writes when nothing read back decides whether to commit; a statement that
    /// fails leaves the commit unsent and the transaction is rolled back (a work that takes the failure and goes on ends
    /// its transaction as any work does). Never for a money write: its answer is read before its commit goes.
    /// </summary>
    ValueTask<int> ExecuteAndCommitAsync(SqlQuery query);

    /// <summary>
    /// As <see cref="ExecuteAndCommitAsync"/> for a command whose statements also read: every result row goes to
    /// <paramref name="onRow"/>, and the commit travels after the last statement. The rows only tell the caller what
    /// landed; whatever decides on the commit is written into the statements themselves. Once the command is out its
    /// commit may land whatever follows (a row the caller fails to read included): the work is not run again.
    /// </summary>
    ValueTask ReadAndCommitAsync(SqlQuery query, Action<IDataRecord> onRow);

    /// <summary>The first column of the first row as a 64-bit integer; 0 for no row or NULL.</summary>
    ValueTask<long> ReadLongAsync(string sql, params (string Name, object? Value)[] args);

    /// <summary>Hands every result row to <paramref name="onRow"/>.</summary>
    ValueTask ReadAsync(string sql, Action<IDataRecord> onRow, params (string Name, object? Value)[] args);

    /// <summary>Hands every result row of a built reading query to <paramref name="onRow"/>.</summary>
    ValueTask ReadAsync(SqlQuery query, Action<IDataRecord> onRow);

    /// <summary>
    /// As <see cref="ReadAsync(SqlQuery, Action{IDataRecord})"/>, with the number of each row's result set, counted
    /// from 0 over the query's statements in order.
    /// </summary>
    ValueTask ReadSetsAsync(SqlQuery query, Action<IDataRecord, int> onRow);
}
