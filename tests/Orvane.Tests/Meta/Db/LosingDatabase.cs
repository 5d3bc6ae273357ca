using System.Data;
using Orvane.General.DB;

namespace Orvane.Tests.Meta.Db;

/// <summary>
/// The real database, except that it can report one committed transaction as failed, or fail one at its commit
/// (the work runs to its end, then everything is rolled back and a failure reported; a command that carries the
/// commit runs without it, and the failure follows it).
/// </summary>
internal sealed class LosingDatabase : IMetaDatabase
{
    private readonly IMetaDatabase _inner;

    public LosingDatabase(IMetaDatabase inner)
    {
        _inner = inner;
    }

    private int _answers;

    public bool LoseNextAnswer { get; set; }

    public bool FailNextCommit { get; set; }

    /// <summary>Transactions whose callback has returned.</summary>
    public int Answers => Volatile.Read(ref _answers);

    /// <summary>Waits until <paramref name="count"/> transactions in all have had their callback run and returned; false when they still have not after ten seconds.</summary>
    public bool WaitForAnswers(int count) => SpinWait.SpinUntil(() => Answers >= count, TimeSpan.FromSeconds(10));

    public void RunTransaction(Func<IMetaTransaction, Task<bool>> work, Action? onCommitted, Action? onRefused, Action? onFail)
    {
        bool lose = LoseNextAnswer;
        LoseNextAnswer = false;
        if (FailNextCommit)
        {
            FailNextCommit = false;
            _inner.RunTransaction(async tx =>
            {
                await work(new CommitFailing(tx));
                return false;
            }, Counted(onFail), Counted(() =>
            {
                Quenk.Log.Error("Meta-game transaction failed: the commit failed.");
                onFail?.Invoke();
            }), Counted(onFail));
            return;
        }

        _inner.RunTransaction(work, Counted(lose ? LostAnswer(onFail) : onCommitted), Counted(onRefused), Counted(onFail));
    }

    private static Action LostAnswer(Action? onFail) => () =>
    {
        Quenk.Log.Error("Meta-game transaction failed: the answer to the commit was lost.");
        onFail?.Invoke();
    };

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

    // The transaction of a work whose commit fails: a command that would carry the commit runs without it and then
    // fails, as one whose commit the database refused; the rest is the transaction itself.
    private sealed class CommitFailing : IMetaTransaction
    {
        private readonly IMetaTransaction _tx;

        public CommitFailing(IMetaTransaction tx)
        {
            _tx = tx;
        }

        public ValueTask<int> ExecuteAsync(string sql, params (string Name, object? Value)[] args) => _tx.ExecuteAsync(sql, args);

        public ValueTask<int> ExecuteAsync(SqlQuery query) => _tx.ExecuteAsync(query);

        public async ValueTask<int> ExecuteAndCommitAsync(SqlQuery query)
        {
            await _tx.ExecuteAsync(query);
            throw new InvalidOperationException("the commit failed");
        }

        public async ValueTask ReadAndCommitAsync(SqlQuery query, Action<IDataRecord> onRow)
        {
            await _tx.ReadAsync(query, onRow);
            throw new InvalidOperationException("the commit failed");
        }

        public ValueTask<long> ReadLongAsync(string sql, params (string Name, object? Value)[] args) => _tx.ReadLongAsync(sql, args);

        public ValueTask ReadAsync(string sql, Action<IDataRecord> onRow, params (string Name, object? Value)[] args) => _tx.ReadAsync(sql, onRow, args);

        public ValueTask ReadAsync(SqlQuery query, Action<IDataRecord> onRow) => _tx.ReadAsync(query, onRow);

        public ValueTask ReadSetsAsync(SqlQuery query, Action<IDataRecord, int> onRow) => _tx.ReadSetsAsync(query, onRow);
    }
}
