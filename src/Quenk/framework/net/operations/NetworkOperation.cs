using Quenk.Network.TransmitProtocol;

namespace Quenk.Network.GameServer;

/// <summary>What the three operation bases share: code, index, flags and the parameter collection.</summary>
public abstract class NetworkOperation : INetworkOperation
{
    private readonly ParamsCollection _params = new();

    protected NetworkOperation(byte operationCode)
    {
        OperationCode = operationCode;
    }

    public abstract NetworkOperationType Type { get; }

    public byte OperationCode { get; }

    public short OperationIndex { get; set; }

    public bool IsReliable { get; private set; } = true;

    public bool IsOrdered { get; private set; } = true;

    public bool IsEncrypted { get; private set; }

    public bool IsDeffered { get; private set; }

    /// <summary>The parameters in wire order.</summary>
    public ParamsCollection Params => _params;

    public void Serialize(IWriter writer) => _params.Write(writer);

    public void Deserialize(IReader reader) => _params.Read(reader);

    /// <summary>Appends a parameter; the call order is the wire order.</summary>
    protected void AddParam(BaseParam param) => _params.Add(param);

    protected void SetReliable(bool value) => IsReliable = value;

    protected void SetOrdered(bool value) => IsOrdered = value;

    protected void SetEncrypted(bool value) => IsEncrypted = value;

    protected void SetDeffered(bool value) => IsDeffered = value;
}
