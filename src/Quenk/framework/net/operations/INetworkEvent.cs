namespace Quenk.Network.GameServer;

/// <summary>An unsolicited operation from server to client.</summary>
public interface INetworkEvent : INetworkOperation
{
    bool HasError { get; }

    byte ErrorCode { get; set; }
}
