namespace Orvane.General.DB;

/// <summary>
/// Runs meta-game work that must land whole: every statement of one call commits together or not at all.
/// The work runs on a pool thread; it returns false to roll everything back (a guard found the rows changed).
/// </summary>
public interface IMetaDatabase
{
    /// <summary>
    /// Runs <paramref name="work"/> in a new transaction. Committed: <paramref name="onCommitted"/>. Rolled back by
    /// the work: <paramref name="onRefused"/>. A database error (logged): <paramref name="onFail"/>. Exactly one runs.
    /// </summary>
    void RunTransaction(Func<IMetaTransaction, bool> work, Action? onCommitted, Action? onRefused, Action? onFail);
}
