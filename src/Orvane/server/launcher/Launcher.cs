using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Orvane.General.DB;
using Orvane.MetaGame;
using Orvane.Server.Context;
using Quenk;
using Quenk.Network;

namespace Orvane.Server.Launcher;

/// <summary>
/// Brings the game server up, for the standalone console program and for the client's local server. The
/// standalone one opens its log file, reports its status and reads the map file; the in-process one leaves
/// these to its host (the client has loaded the maps already).
/// </summary>
public sealed class Launcher
{
    public const string LOG_FILE = "logs/log.txt";
    public const string MAPS_FILE = "config/maps.json";

    private readonly ServerStartOptions _options;
    private readonly string _runFolder;
    private IReporter? _statusReporter;
    private LoadReporter? _loadReporter;
    private DatabaseProbe? _databaseProbe;

    /// <param name="options">Ports, bind address and content root; null takes the deployed defaults.</param>
    /// <param name="runFolder">Where the standalone server writes its log; null is the program's folder.</param>
    public Launcher(ServerStartOptions? options = null, string? runFolder = null)
    {
        _options = options ?? new ServerStartOptions();
        _runFolder = runFolder ?? AppContext.BaseDirectory;
        ContentRoot = _options.ContentRoot ?? ContentTextResources.Default.Root;
    }

    /// <summary>Writes the status row with the online count; before the database is configured the report fails at once.</summary>
    public static Action<int, Action?, Action?> UpdateStatusReport { get; set; } = static (online, onSucces, onFail) =>
    {
        if (SQLHelper.Instance.Settings == null)
        {
            onFail?.Invoke();
            return;
        }

        SQLHelper.Instance.ExecuteNonQuery(StatusReport.Statement(online), onSucces, onFail);
    };

    /// <summary>Hands the map file's text to the map store.</summary>
    public static Action<string> InitMaps { get; set; } = static text => MapConfigStorage.Instance.InitConfigs(text);

    /// <summary>The application this launcher made and started.</summary>
    public ServerApplication? ServerApplication { get; private set; }

    /// <summary>The folder the configuration texts and the map file are read from.</summary>
    public string ContentRoot { get; }

    public IReporter? StatusReporter => _statusReporter;

    /// <summary>The standalone server's load lines; null in-process or when switched off.</summary>
    public LoadReporter? LoadReporter => _loadReporter;

    /// <summary>The start sequence; returns once the network engine's thread runs, before it accepts connections.</summary>
    public void Start(bool standalone)
    {
        if (standalone)
        {
            Log.SetLogFile(Path.Combine(_runFolder, LOG_FILE));

            // Rooms log from their ticks: the disk and the console must not hold them up.
            Log.WriteInBackground();
            if (_options.LoadReportIntervalMs > 0)
            {
                _loadReporter = new LoadReporter(
                    _options.LoadReportIntervalMs,
                    Room.RoomTickStats.Shared,
                    () => ServerApplication?.LobbyContext?.Matchmaker.RoomsCount ?? 0,
                    () => ServerApplication?.ContextStorage?.GetOnline().Total ?? 0);
            }
        }

        Log.Info($"Server Launcher starting ( standalone = {standalone} ) ...", Log.Type.Server);
        // Inside the client the map store is shared with it: loaded once, by whichever side comes first.
        if (standalone || MapConfigStorage.Instance.Count == 0)
        {
            LoadMaps();
        }

        LoadConfigs();
        if (standalone)
        {
            Log.SetLogFileLimit((long)ServerConfig.Instance.LogFileMaxMb * 1024 * 1024);
        }

        Log.SetPrintPrefix(true);
        ApplySecrets(ServerConfig.Instance);
        DatabaseSettings? database = (_options.Database ?? ServerConfig.Instance.Database)?.WithMaxWaitingStatements(ServerConfig.Instance.DbMaxWaitingStatements);
        bool configured = ConfigureDatabase(database);
        if (standalone)
        {
            // After the database is configured, so the first report (made at once) can be written.
            _statusReporter = new AutomaticServerStatusReporter(UpdateStatusReport, () => ServerApplication?.ContextStorage?.GetOnline().Total ?? 0);
        }

        ServerApplication = new ServerApplication();
        ServerApplication.Start(standalone, _options);
        if (configured)
        {
            // The lobby reads its daily data once the database answers (the reads retry their own failures after that).
            LobbyContext? lobby = ServerApplication.LobbyContext;
            _databaseProbe = new DatabaseProbe(database!, SQLHelper.Instance.ConnectionString, () => lobby?.StartDaily());
            _databaseProbe.Start();
        }
    }

    /// <summary>Says whether the database answers and asks again until it does; null without database settings.</summary>
    public DatabaseProbe? DatabaseProbe => _databaseProbe;

    /// <summary>Ends the periodic work this launcher started (status reports, load lines, the database probe).</summary>
    public void StopReports()
    {
        _statusReporter?.Stop();
        _loadReporter?.Stop();
        _databaseProbe?.Stop();
    }

    /// <summary>Reads the map file and hands its lines, joined, to the map store. A missing file leaves the store empty.</summary>
    public void LoadMaps()
    {
        string path = Path.Combine(ContentRoot, MAPS_FILE);
        try
        {
            InitMaps(string.Concat(File.ReadAllLines(path)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Map file " + path + " not loaded: " + ex.Message);
        }
    }

    /// <summary>Gameplay configs, server.xml and metagame.xml.</summary>
    public void LoadConfigs()
    {
        var loader = new GameplayConfigLoader(new ContentTextResources(ContentRoot));
        new ServerContent(loader).LoadConfigs(ServerConfig.Instance, MetaGameConfig.Instance);
    }

    /// <summary>Points the process's database helper at the settings; without any, every statement fails and says so.</summary>
    private static bool ConfigureDatabase(DatabaseSettings? settings)
    {
        if (settings == null)
        {
            Log.Error("No database settings: server.xml names no ip_address and initial_catalog.");
            return false;
        }

        SQLHelper.Instance.Configure(settings);
        Log.Info($"Database: {settings}", Log.Type.Server);
        return true;
    }

    /// <summary>The keys server.xml gives replace the framework's development defaults.</summary>
    private static void ApplySecrets(ServerConfig config)
    {
        if (!string.IsNullOrEmpty(config.TransportKey))
        {
            NetworkSecurity.TransportKey = config.TransportKey;
        }

        if (!string.IsNullOrEmpty(config.ConnectionKey))
        {
            NetworkSecurity.ConnectionKey = config.ConnectionKey;
        }
    }
}
