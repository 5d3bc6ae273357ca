namespace Quenk.Network.GameServer;

/// <summary>The server's answer to one request.</summary>
public interface INetworkResponse : INetworkOperation
{
    byte TemporaryIdentifier { get; set; }

    /// <summary>A held response is not sent when its handler returns; the handler sends it later.</summary>
    bool IsHolded { get; set; }

    bool HasError { get; }

    byte ErrorCode { get; set; }
}
