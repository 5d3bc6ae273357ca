using Quenk.Network.TransmitProtocol;

namespace Quenk.Network.GameServer;

/// <summary>Base of every event; its body starts with the optional error code (bit 0 of the mask).</summary>
public abstract class NetworkEvent<T> : NetworkOperation, INetworkEvent
    where T : NetworkEvent<T>, new()
{
    private readonly ByteParam _errorCode = new(true);

    protected NetworkEvent(byte operationCode)
        : base(operationCode)
    {
        AddParam(_errorCode);
    }

    public override NetworkOperationType Type => NetworkOperationType.Event;

    public bool HasError => _errorCode.IsInitialized && _errorCode.Value != 0;

    public byte ErrorCode
    {
        get => _errorCode.Value;
        set => _errorCode.Value = value;
    }

    public static T Create() => new();
}
