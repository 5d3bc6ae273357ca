using Orvane.General.DB;

namespace Orvane.Tests.Meta.Db;

/// <summary>The real database, except that it can report one committed transaction as failed.</summary>
internal sealed class LosingDatabase : IMetaDatabase
{
    private readonly IMetaDatabase _inner;

    public LosingDatabase(IMetaDatabase inner)
    {
        _inner = inner;
    }

    private int _answers;

    public bool LoseNextAnswer { get; set; }

    /// <summary>Transactions whose callback has returned.</summary>
    public int Answers => Volatile.Read(ref _answers);

    public void RunTransaction(Func<IMetaTransaction, Task<bool>> work, Action? onCommitted, Action? onRefused, Action? onFail)
    {
        bool lose = LoseNextAnswer;
        LoseNextAnswer = false;
        _inner.RunTransaction(work, Counted(lose ? () =>
        {
            Quenk.Log.Error("Meta-game transaction failed: the answer to the commit was lost.");
            onFail?.Invoke();
        } : onCommitted), Counted(onRefused), Counted(onFail));
    }

    private Action Counted(Action? callback) => () =>
    {
        try
        {
            callback?.Invoke();
        }
        finally
        {
            Interlocked.Increment(ref _answers);
        }
    };
}
