namespace Quenk.Network.GameServer;

/// <summary>An operation from client to server, answered by the response of the same code and temporary id.</summary>
public interface INetworkRequest : INetworkOperation
{
    byte TemporaryIdentifier { get; set; }

    bool HasValidParams { get; }
}
