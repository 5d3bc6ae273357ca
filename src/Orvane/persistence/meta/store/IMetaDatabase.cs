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
}
