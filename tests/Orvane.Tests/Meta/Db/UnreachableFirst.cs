using Orvane.General.DB;

namespace Orvane.Tests.Meta.Db;

/// <summary>
/// The real database behind a link that is down for the first few transactions, and again while <see cref="Down"/>
/// is set: they fail before any statement runs.
/// </summary>
internal sealed class UnreachableFirst : IMetaDatabase
{
    private readonly IMetaDatabase _inner;
    private int _down;
    private volatile bool _switchedOff;

    public UnreachableFirst(IMetaDatabase inner, int down)
    {
        _inner = inner;
        _down = down;
    }

    public int Attempts { get; private set; }

    /// <summary>While set, every transaction fails as the first few did.</summary>
    public bool Down
    {
        get => _switchedOff;
        set => _switchedOff = value;
    }

    public void RunTransaction(Func<IMetaTransaction, Task<bool>> work, Action? onCommitted, Action? onRefused, Action? onFail)
    {
        Attempts++;
        if (Interlocked.Decrement(ref _down) >= 0 || _switchedOff)
        {
            Task.Run(() => onFail?.Invoke());
            return;
        }

        _inner.RunTransaction(work, onCommitted, onRefused, onFail);
    }
}
