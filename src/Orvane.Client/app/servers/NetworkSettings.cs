using Newtonsoft.Json;
using Quenk.Client;

namespace Orvane.Client;

/// <summary>
/// The client's network settings: the server list, the chosen server, and where the remote configuration is
/// asked for. Read from content/Settings/NetworkSettings.json; a remote answer changes it for the process.
/// </summary>
public sealed class NetworkSettings : BaseSettings<NetworkSettings>
{
    /// <summary>The game server's reliable-UDP port.</summary>
    public const int DEFAULT_SERVER_PORT = 6060;

    [JsonProperty("clientServerId")]
    private string _clientServerId = ServerInfo.LOCAL_ID;

    [JsonProperty("serverList")]
    private ServerInfo[] _serverList = { new(ServerInfo.LOCAL_ID, "127.0.0.1", "6060", "6061", "Server in this client") };

    [JsonProperty("localGameServerMode")]
    private bool _localGameServerMode;

    [JsonProperty("serverEndPoint")]
    private string _serverEndPoint = "127.0.0.1";

    [JsonProperty("serverUDPPort")]
    private string _serverUDPPort = "6060";

    /// <summary>The port every connection goes to; a second server on one machine (or a test) sets another.</summary>
    [JsonProperty("serverPort")]
    public int ServerPort { get; set; } = DEFAULT_SERVER_PORT;

    /// <summary>Web endpoint of the game server that answers the remote configuration; empty asks none.</summary>
    [JsonProperty("remoteConfigUrl")]
    public string RemoteConfigUrl { get; set; } = string.Empty;

    /// <summary>Longest wait for the remote configuration answer.</summary>
    [JsonProperty("remoteConfigTimeoutMs")]
    public int RemoteConfigTimeoutMs { get; set; } = 3000;

    /// <summary>Key of the ad-mediation layer (86 letters, digits and '-').</summary>
    [JsonProperty("adMediationKey")]
    public string AdMediationKey { get; set; } = new string('0', 86);

    public string ClientServerId => _clientServerId;

    public IReadOnlyList<ServerInfo> ServerList => _serverList;

    public bool LocalGameServerMode => _localGameServerMode;

    public string ServerEndPoint
    {
        get => _serverEndPoint;
        set => _serverEndPoint = value;
    }

    public string ServerUDPPort
    {
        get => _serverUDPPort;
        set => _serverUDPPort = value;
    }

    public void SetClientServerId(string id) => _clientServerId = id ?? string.Empty;

    public void SetServerList(ServerInfo[] list) => _serverList = list ?? throw new ArgumentNullException(nameof(list));

    public void SetLocalGameServerMode(bool value) => _localGameServerMode = value;

    /// <summary>True starts a game server inside the client for "LOC" (./play --local); false has "LOC" reach one on this machine.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public bool StartInProcessServer { get; set; }

    /// <summary>The first listed server whose id equals <paramref name="id"/> exactly, or null.</summary>
    public ServerInfo? GetServerInfo(string id)
    {
        foreach (ServerInfo info in _serverList)
        {
            if (string.Equals(info.Id, id, StringComparison.Ordinal))
            {
                return info;
            }
        }

        return null;
    }
}
