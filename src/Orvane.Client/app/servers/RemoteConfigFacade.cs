using Quenk.Engine;

namespace Orvane.Client;

/// <summary>
/// Fetches the remote configuration at start-up and applies the server list, the chosen server and the bot
/// names. The service is polled from this component's frames, so an answer never reaches a destroyed facade.
/// </summary>
public sealed class RemoteConfigFacade : SingletonComponent<RemoteConfigFacade>
{
    private RemoteConfigService? _service;
    private Action? _onComplete;

    /// <summary>Asks for the configuration; <paramref name="onComplete"/> runs once in every outcome.</summary>
    public void Fetch(Action onComplete)
    {
        _onComplete = onComplete;
        NetworkSettings settings = NetworkSettings.Instance;
        _service ??= new RemoteConfigService(TimeSpan.FromMilliseconds(Math.Max(1, settings.RemoteConfigTimeoutMs)));
        _service.Fetch(settings.RemoteConfigUrl, settings.RemoteConfigTimeoutMs, OnFetchRemoteConfitComplete);
    }

    /// <summary>Applies an answer by its origin, then completes the fetch.</summary>
    public void OnFetchRemoteConfitComplete(RemoteConfigAnswer response)
    {
        switch (response.Origin)
        {
            case RemoteConfigOrigin.Remote:
                Log.Info("New settings loaded this session; update values accordingly.");
                UpdateServerList(response.GetJson("SERVER_LIST", "{}"));
                ApplyServerSelection(response.GetString("SELECTED_SERVER", string.Empty));
                ClientExtendedInfo.IsShowBotFakeName = response.GetBool("SHOW_BOT_FAKE_NAME", false);
                LoadBotNames(response.GetString("BOT_NAMES", string.Empty));
                break;
            case RemoteConfigOrigin.Cached:
                Log.Info("No settings loaded this session; using cached values from a previous session.");
                break;
            default:
                Log.Info("No settings loaded this session; using default values.");
                break;
        }

        Action? complete = _onComplete;
        _onComplete = null;
        complete?.Invoke();
    }

    /// <summary>Replaces the server list when <paramref name="json"/> yields at least one server; otherwise keeps it and logs why.</summary>
    public static void UpdateServerList(string json)
    {
        Log.Info("Starting fetch server list from json...");
        switch (ServerListParser.Parse(json, out List<ServerInfo> servers))
        {
            case ServerListParser.Outcome.Malformed:
                Log.Warning("Incorrect server list JSON!");
                return;
            case ServerListParser.Outcome.TimedOut:
                Log.Warning("Incorrect server list JSON! (the match ran past its time limit)");
                return;
            case ServerListParser.Outcome.Empty:
                Log.Warning("No one server info loaded. Changes not approved!");
                return;
        }

        NetworkSettings.Instance.SetServerList(servers.ToArray());
        Log.Info("Server list successfully fetched!");
    }

    /// <summary>Makes <paramref name="selectedServer"/> the chosen id, also when it is empty or unknown.</summary>
    public static void ApplyServerSelection(string selectedServer) => NetworkSettings.Instance.SetClientServerId(selectedServer);

    /// <summary>Splits at every single space, keeping empty pieces.</summary>
    public static void LoadBotNames(string names) => ClientExtendedInfo.BotNames = names.Split(' ');

    protected override void Update() => _service?.Poll();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _service?.Dispose();
        _service = null;
        _onComplete = null;
    }
}
