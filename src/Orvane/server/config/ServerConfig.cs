using System.Globalization;
using Orvane.Gameplay.Config;
using Orvane.General.DB;
using Quenk;

namespace Orvane.Server;

/// <summary>
/// The server settings of server.xml. Filled once on the launcher's thread before the application starts;
/// the database settings are published as one snapshot, so a status report racing the load sees either
/// none of them or all that were loaded.
/// </summary>
public sealed class ServerConfig : IConfig
{
    private static readonly ServerConfig _instance = new();

    private volatile DatabaseKeys _database = DatabaseKeys.None;
    private int _maxThreads;
    private int _defaultConnectionLimit;
    private string? _udpPort;
    private string? _tcpPort;
    private string? _transportKey;
    private string? _connectionKey;

    /// <summary>A config of its own, for tests; the server uses <see cref="Instance"/>.</summary>
    public ServerConfig()
    {
    }

    /// <summary>The process-wide settings.</summary>
    public static ServerConfig Instance => _instance;

    /// <summary>Kept; the application uses fixed pool sizes.</summary>
    public int MaxThreads => _maxThreads;

    /// <summary>Kept; the application uses a fixed limit.</summary>
    public int DefaultConnectionLimit => _defaultConnectionLimit;

    /// <summary>Kept as text; the application listens on its own port settings.</summary>
    public string? UdpPort => _udpPort;

    public string? TcpPort => _tcpPort;

    public string? DBIp => _database.Ip;

    public string? DBUser => _database.User;

    public string? DBPassword => _database.Password;

    public string? DBCatalog => _database.Catalog;

    /// <summary>
    /// The database settings, or null while the host or the catalog is missing. ip_address is a host,
    /// optionally followed by ":" and the port (3306 when absent).
    /// </summary>
    public DatabaseSettings? Database
    {
        get
        {
            DatabaseKeys keys = _database;
            if (string.IsNullOrEmpty(keys.Ip) || string.IsNullOrEmpty(keys.Catalog))
            {
                return null;
            }

            string host = keys.Ip;
            int port = DatabaseSettings.DEFAULT_PORT;
            int colon = host.LastIndexOf(':');
            if (colon > 0 && int.TryParse(host.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int parsed))
            {
                port = parsed;
                host = host[..colon];
            }

            return new DatabaseSettings
            {
                Host = host,
                Port = port,
                User = keys.User ?? string.Empty,
                Password = keys.Password ?? string.Empty,
                Catalog = keys.Catalog,
            };
        }
    }

    /// <summary>Milliseconds a new peer has to authorize before it is disconnected (auth_timeout_ms).</summary>
    public int AuthTimeoutMs { get; private set; } = 5000;

    /// <summary>
    /// Connections that may wait to authorize at once (max_unauthorized_peers); past it the one that has waited longest
    /// is disconnected, so a flood of connections that never authorize cannot hold the slots a real player needs.
    /// </summary>
    public int MaxUnauthorizedPeers { get; private set; } = 1024;

    /// <summary>Connections one source address may hold over both listeners (max_connections_per_address).</summary>
    public int MaxConnectionsPerAddress { get; private set; } = Quenk.Server.Network.NetworkEngine.Config.DEFAULT_MAX_CONNECTIONS_PER_ADDRESS;

    /// <summary>Requests a peer may send per second before the rest are dropped (max_requests_per_second).</summary>
    public int MaxRequestsPerSecond { get; private set; } = Quenk.Server.PeerLimits.DEFAULT_REQUESTS_PER_SECOND;

    /// <summary>Requests one datagram may carry; the rest of it is dropped (max_requests_per_datagram).</summary>
    public int MaxRequestsPerDatagram { get; private set; } = Quenk.Server.PeerLimits.DEFAULT_REQUESTS_PER_DATAGRAM;

    /// <summary>
    /// Reliable packets a reliable-UDP peer may have queued unacknowledged behind the transport's window before it is
    /// disconnected (max_queued_reliable_packets).
    /// </summary>
    public int MaxQueuedReliablePackets { get; private set; } = Quenk.Server.Network.Udp.NetworkEngineConfig.DEFAULT_MAX_QUEUED_RELIABLE_PACKETS;

    /// <summary>Megabytes the log file of one start may grow to (log_file_max_mb); past it lines go to the console only.</summary>
    public int LogFileMaxMb { get; private set; } = 1024;

    /// <summary>Database statements that may wait for a running one before new ones are refused (db_max_waiting_statements).</summary>
    public int DbMaxWaitingStatements { get; private set; } = DatabaseSettings.DEFAULT_MAX_WAITING_STATEMENTS;

    /// <summary>The transport key of the datagram cipher; absent keeps the framework's setting.</summary>
    public string? TransportKey => _transportKey;

    /// <summary>The reliable-UDP connection key; absent keeps the framework's setting.</summary>
    public string? ConnectionKey => _connectionKey;

    /// <summary>
    /// Sets the known keys; an unknown key is logged and skipped; the first value that does not parse ends
    /// the list (the keys before it stay set).
    /// </summary>
    public void LoadParams(Dictionary<string, string> args)
    {
        DatabaseKeys database = _database;
        try
        {
            foreach (KeyValuePair<string, string> pair in args)
            {
                if (!SetParam(pair.Key, pair.Value, ref database))
                {
                    Log.Info($"[{nameof(ServerConfig)}] Incorrect key '{pair.Key}'!");
                }
            }
        }
        catch (Exception ex)
        {
            Log.Error("ServerConfig: Error while setting config args! " + Environment.NewLine + ex.StackTrace);
        }
        finally
        {
            _database = database;
        }
    }

    private bool SetParam(string key, string value, ref DatabaseKeys database)
    {
        switch (key)
        {
            case "max_threads":
                _maxThreads = int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);
                return true;
            case "default_connection_limit":
                _defaultConnectionLimit = int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);
                return true;
            case "udp_port":
                _udpPort = value;
                return true;
            case "tcp_port":
                _tcpPort = value;
                return true;
            case "ip_address":
                database = database with { Ip = value };
                return true;
            case "user":
                database = database with { User = value };
                return true;
            case "password":
                database = database with { Password = value };
                return true;
            case "initial_catalog":
                database = database with { Catalog = value };
                return true;
            case "transport_key":
                _transportKey = value;
                return true;
            case "connection_key":
                _connectionKey = value;
                return true;
            case "auth_timeout_ms":
                AuthTimeoutMs = Positive(value);
                return true;
            case "max_unauthorized_peers":
                MaxUnauthorizedPeers = Positive(value);
                return true;
            case "max_connections_per_address":
                MaxConnectionsPerAddress = Positive(value);
                return true;
            case "max_requests_per_second":
                MaxRequestsPerSecond = Positive(value);
                return true;
            case "max_requests_per_datagram":
                MaxRequestsPerDatagram = Positive(value);
                return true;
            case "max_queued_reliable_packets":
                MaxQueuedReliablePackets = Positive(value);
                return true;
            case "log_file_max_mb":
                LogFileMaxMb = Positive(value);
                return true;
            case "db_max_waiting_statements":
                DbMaxWaitingStatements = Math.Max(0, int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture));
                return true;
            default:
                return false;
        }
    }

    private static int Positive(string value) => Math.Max(1, int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture));

    /// <summary>The four database keys as read, published together.</summary>
    private sealed record DatabaseKeys(string? Ip, string? User, string? Password, string? Catalog)
    {
        public static readonly DatabaseKeys None = new(null, null, null, null);

        public override string ToString() => "ip = " + Ip + "; user = " + User + "; catalog = " + Catalog;
    }
}
