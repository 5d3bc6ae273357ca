using Orvane.General.DB;

namespace Orvane.Tests.Support;

/// <summary>A database for rules that must not touch one: any transaction fails the test.</summary>
public sealed class UnusedDatabase : IMetaDatabase
{
    public void RunTransaction(Func<IMetaTransaction, Task<bool>> work, Action? onCommitted, Action? onRefused, Action? onFail) =>
        throw new InvalidOperationException("This rule must not reach the database.");
}
