namespace Quenk.Client.Network;

/// <summary>What a socket reports to its peer about the connection.</summary>
public enum NetworkStatusCode
{
    Connect = 0,
    Disconnect = 1,
}
