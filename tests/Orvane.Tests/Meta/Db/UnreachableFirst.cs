using Orvane.General.DB;

namespace Orvane.Tests.Meta.Db;

/// <summary>The real database behind a link that is down for the first few transactions: they fail before any statement runs.</summary>
internal sealed class UnreachableFirst : IMetaDatabase
{
    private readonly IMetaDatabase _inner;
    private int _down;

    public UnreachableFirst(IMetaDatabase inner, int down)
    {
        _inner = inner;
        _down = down;
    }

    public int Attempts { get; private set; }

    public void RunTransaction(Func<IMetaTransaction, Task<bool>> work, Action? onCommitted, Action? onRefused, Action? onFail)
    {
        Attempts++;
        if (Interlocked.Decrement(ref _down) >= 0)
        {
            Task.Run(() => onFail?.Invoke());
            return;
        }

        _inner.RunTransaction(work, onCommitted, onRefused, onFail);
    }
}
