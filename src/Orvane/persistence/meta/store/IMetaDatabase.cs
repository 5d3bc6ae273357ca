using System.Data;

namespace Orvane.General.DB;

/// <summary>
/// Runs meta-game work that must land whole: every statement of one call commits together or not at all.
/// The work returns false to roll everything back (a guard found the rows changed); it may run more than once when
/// the database rolls it back to break a deadlock, so it starts from nothing each time.
/// </summary>
public interface IMetaDatabase
{
    /// <summary>
    /// Runs <paramref name="work"/> in a new transaction. Committed: <paramref name="onCommitted"/>. Rolled back by
    /// the work: <paramref name="onRefused"/>. A database error (logged): <paramref name="onFail"/>. Exactly one runs,
    /// on a pool thread.
    /// </summary>
    void RunTransaction(Func<IMetaTransaction, Task<bool>> work, Action? onCommitted, Action? onRefused, Action? onFail);

    /// <summary>
    /// Runs one changing statement, which lands whole by itself: <paramref name="onDone"/> with the rows it matched, or,
    /// on a database error (logged), <paramref name="onFail"/>; exactly one runs, on a pool thread. The statement must
    /// be one (one text of one statement): nothing around it takes back what it wrote. A database without a cheaper way
    /// runs it as a transaction of its own.
    /// </summary>
    void RunStatement(SqlQuery statement, Action<int> onDone, Action? onFail)
    {
        int rows = 0;
        RunTransaction(
            async tx =>
            {
                rows = await tx.ExecuteAsync(statement).ConfigureAwait(false);
                return true;
            },
            () => onDone(rows),
            null,
            onFail);
    }

    /// <summary>
    /// Runs one reading statement that takes no locks (its rows are one consistent view by themselves), handing every
    /// row to <paramref name="onRow"/>: then <paramref name="onDone"/>, or, on a database error (logged),
    /// <paramref name="onFail"/> (the rows handed on so far are then not the whole answer); exactly one runs, on a pool
    /// thread. A database without a cheaper way runs it as a transaction of its own.
    /// </summary>
    void RunRead(SqlQuery statement, Action<IDataRecord> onRow, Action onDone, Action? onFail) =>
        RunTransaction(
            async tx =>
            {
                await tx.ReadAsync(statement, onRow).ConfigureAwait(false);
                return true;
            },
            onDone,
            null,
            onFail);
}
