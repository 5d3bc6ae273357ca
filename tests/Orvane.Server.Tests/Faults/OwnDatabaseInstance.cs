using Orvane.Tests.Database;

namespace Orvane.Server.Tests.Faults;

/// <summary>
/// A MariaDB instance of the fault tests' own ("faults"), so pausing it stalls no other test; stopped afterwards.
/// Two test runs of one checkout take turns on it.
/// </summary>
public sealed class OwnDatabaseInstance : IDisposable
{
    private const string NAME = "faults";
    private readonly IDisposable _exclusive;

    public OwnDatabaseInstance()
    {
        _exclusive = TestDatabase.TakeInstance(NAME);
        Database = TestDatabase.Create("faults", NAME);
    }

    public TestDatabase Database { get; }

    public void Dispose()
    {
        try
        {
            Database.Dispose();
            TestDatabase.RunScript("db-stop", NAME);
        }
        finally
        {
            _exclusive.Dispose();
        }
    }
}
