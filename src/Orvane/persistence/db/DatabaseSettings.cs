namespace Orvane.General.DB;

/// <summary>
/// Where and how the server reaches its database. The password never appears in <see cref="ToString"/>. A record, so
/// each builder below copies every setting, present and future, and changes only its own.
/// </summary>
public sealed record DatabaseSettings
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

    /// <summary>
    /// Statements that may hold a connection at once; 0 means as many as the pool holds. More never run faster, and
    /// past the pool they would only wait on its open time-out.
    /// </summary>
    public int MaxRunningStatements { get; init; }

    /// <summary>Statements that may wait for a running one to end; past it a statement is refused at once (its failure callback runs).</summary>
    public int MaxWaitingStatements { get; init; } = DEFAULT_MAX_WAITING_STATEMENTS;

    public const int DEFAULT_MAX_WAITING_STATEMENTS = 10_000;

    /// <summary>Bound on opening a connection, so a dead or paused database fails a statement instead of hanging it.</summary>
    public int ConnectTimeoutSeconds { get; init; } = 5;

    /// <summary>Bound on one command once connected.</summary>
    public int CommandTimeoutSeconds { get; init; } = 10;

    /// <summary>
    /// Whether a pooled connection's session is reset each time a statement takes it (one more round trip and
    /// server work per statement, a third of a login's CPU). Off: every statement of ours leaves the session as it
    /// found it (the bulk statements set safe-update mode back to the server's value, and when one fails before it
    /// does, its runner sets it back; transactions end committed or rolled back, no user variables). On for callers whose own statements change the session.
    /// </summary>
    public bool ResetSessionOnOpen { get; init; }

    /// <summary>Settings from the four server settings; <paramref name="address"/> is a host, or host:port for a port other than 3306.</summary>
    public static DatabaseSettings FromAddress(string address, string user, string password, string catalog)
    {
        string host = address.Trim();
        int port = DEFAULT_PORT;
        int colon = host.LastIndexOf(':');
        if (colon > 0 && host.IndexOf(':') == colon && int.TryParse(host[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int parsed) && parsed is > 0 and < 65536)
        {
            port = parsed;
            host = host[..colon];
        }

        return new DatabaseSettings { Host = host, Port = port, User = user, Password = password, Catalog = catalog };
    }

    /// <summary>The same settings with another catalog.</summary>
    public DatabaseSettings WithCatalog(string catalog) => this with { Catalog = catalog };

    /// <summary>The same settings with other time-outs.</summary>
    public DatabaseSettings WithTimeouts(int connectTimeoutSeconds, int commandTimeoutSeconds) =>
        this with { ConnectTimeoutSeconds = connectTimeoutSeconds, CommandTimeoutSeconds = commandTimeoutSeconds };

    /// <summary>The same settings with the session reset on taking a pooled connection on or off.</summary>
    public DatabaseSettings WithSessionReset(bool reset) => this with { ResetSessionOnOpen = reset };

    /// <summary>The same settings with another bound on the statements waiting to run.</summary>
    public DatabaseSettings WithMaxWaitingStatements(int maxWaiting) => this with { MaxWaitingStatements = Math.Max(0, maxWaiting) };

    public override string ToString() => User + "@" + Host + ":" + Port + "/" + Catalog;
}
