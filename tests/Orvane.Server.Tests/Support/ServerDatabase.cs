using Orvane.Tests.Database;

namespace Orvane.Server.Tests.Support;

/// <summary>A database schema of one test class's own, with nicknames of its own run and in-process servers on it.</summary>
public sealed class ServerDatabase : IDisposable
{
    public TestDatabase Database { get; } = TestDatabase.Create("server");

    /// <summary>Appended to nicknames, so tests never meet each other's rows.</summary>
    public string Suffix { get; } = "_" + Guid.NewGuid().ToString("N")[..6];

    /// <summary>An in-process server on this database.</summary>
    internal InProcessServer Server()
    {
        InProcessServer server = new(Database.Settings);
        return server;
    }

    public void Dispose() => Database.Dispose();
}
