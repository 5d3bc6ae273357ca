using Newtonsoft.Json;

namespace Orvane.Client;

/// <summary>One selectable game server; every field is text.</summary>
public sealed class ServerInfo
{
    /// <summary>The id of the server that runs inside the client.</summary>
    public const string LOCAL_ID = "LOC";

    public ServerInfo()
    {
    }

    public ServerInfo(string id, string ip, string portUdp, string portTcp, string description)
    {
        Id = id;
        IP = ip;
        PortUDP = portUdp;
        PortTCP = portTcp;
        Description = description;
    }

    [JsonProperty("Id")]
    public string Id { get; set; } = string.Empty;

    [JsonProperty("IP")]
    public string IP { get; set; } = string.Empty;

    /// <summary>Carried only: the client connects to its configured port whatever this says.</summary>
    [JsonProperty("PortUDP")]
    public string PortUDP { get; set; } = string.Empty;

    [JsonProperty("PortTCP")]
    public string PortTCP { get; set; } = string.Empty;

    [JsonProperty("Description")]
    public string Description { get; set; } = string.Empty;

    public void SetIpAdress(string address) => IP = address;
}
