using Quenk.Network.TransmitProtocol;

namespace Quenk.Network.GameServer;

/// <summary>A typed operation: kind, code, index, delivery flags and an ordered parameter list.</summary>
public interface INetworkOperation
{
    NetworkOperationType Type { get; }

    byte OperationCode { get; }

    short OperationIndex { get; set; }

    bool IsReliable { get; }

    bool IsOrdered { get; }

    bool IsEncrypted { get; }

    bool IsDeffered { get; }

    void Serialize(IWriter writer);

    void Deserialize(IReader reader);
}
