namespace Orvane.General.DB;

/// <summary>Where and how the server reaches its database. The password never appears in <see cref="ToString"/>.</summary>
public sealed class DatabaseSettings
{
    public const int DEFAULT_PORT = 3306;

    /// <summary>Host name or address of the database server.</summary>
    public string Host { get; init; } = "127.0.0.1";

    public int Port { get; init; } = DEFAULT_PORT;

    public string User { get; init; } = string.Empty;

    public string Password { get; init; } = string.Empty;

    /// <summary>The database (schema) holding the game's tables.</summary>
    public string Catalog { get; init; } = string.Empty;

    /// <summary>Connections the client library keeps open at most; statements beyond it wait for one.</summary>
    public int MaxPoolSize { get; init; } = 100;

    /// <summary>Bound on opening a connection, so a dead or paused database fails a statement instead of hanging it.</summary>
    public int ConnectTimeoutSeconds { get; init; } = 5;

    /// <summary>Bound on one command once connected.</summary>
    public int CommandTimeoutSeconds { get; init; } = 10;

    /// <summary>The same settings with another catalog.</summary>
    public DatabaseSettings WithCatalog(string catalog) => new()
    {
        Host = Host,
        Port = Port,
        User = User,
        Password = Password,
        Catalog = catalog,
        MaxPoolSize = MaxPoolSize,
        ConnectTimeoutSeconds = ConnectTimeoutSeconds,
        CommandTimeoutSeconds = CommandTimeoutSeconds,
    };

    /// <summary>The same settings with other time-outs.</summary>
    public DatabaseSettings WithTimeouts(int connectTimeoutSeconds, int commandTimeoutSeconds) => new()
    {
        Host = Host,
        Port = Port,
        User = User,
        Password = Password,
        Catalog = Catalog,
        MaxPoolSize = MaxPoolSize,
        ConnectTimeoutSeconds = connectTimeoutSeconds,
        CommandTimeoutSeconds = commandTimeoutSeconds,
    };

    public override string ToString() => User + "@" + Host + ":" + Port + "/" + Catalog;
}
