using Orvane.Tests.Database;

namespace Orvane.Tests.Persistence;

/// <summary>One schema of its own per test class, dropped after the class.</summary>
public sealed class DatabaseFixture : IDisposable
{
    public DatabaseFixture()
    {
        Database = TestDatabase.Create("persistence");
    }

    public TestDatabase Database { get; }

    public void Dispose() => Database.Dispose();
}
