/*
 * Heads each response body with the identifier copied from its request by the factory's
 * CreateResponse, then an optional error code that HasError interprets.
 */
using Quenk.Network.TransmitProtocol;

namespace Quenk.Network.GameServer;

/// <summary>Base of every response: temporary identifier, then the optional error code (bit 0 of the mask).</summary>
public abstract class NetworkResponse<T> : NetworkOperation, INetworkResponse
    where T : NetworkResponse<T>, new()
{
    private readonly ByteParam _temporaryIdentifier = new(false) { DebugData = "INetworkResponse.TemporaryIdentifier" };
    private readonly ByteParam _errorCode = new(true);

    protected NetworkResponse(byte operationCode)
        : base(operationCode)
    {
        AddParam(_temporaryIdentifier);
        // Adding it here, before any derived constructor body runs, keeps it the first optional
        // parameter and so on mask bit 0.
        AddParam(_errorCode);
    }

    public override NetworkOperationType Type => NetworkOperationType.Response;

    public byte TemporaryIdentifier
    {
        get => _temporaryIdentifier.Value;
        set => _temporaryIdentifier.Value = value;
    }

    public bool IsHolded { get; set; }

    /// <summary>
    /// An absent code and an explicit 0 both mean no error; a code of 5 gives true.
    /// </summary>
    public bool HasError => _errorCode.IsInitialized && _errorCode.Value != 0;

    public byte ErrorCode
    {
        get => _errorCode.Value;
        set => _errorCode.Value = value;
    }

    public static T Create() => new();
}
