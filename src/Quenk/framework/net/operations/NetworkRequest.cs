/*
 * Puts a one-byte identifier at the head of each request body; the factory's CreateResponse copies
 * it into the answer.
 */
using Quenk.Network.TransmitProtocol;

namespace Quenk.Network.GameServer;

/// <summary>Base of every request; its body starts with the temporary identifier.</summary>
public abstract class NetworkRequest<T> : NetworkOperation, INetworkRequest
    where T : NetworkRequest<T>, new()
{
    private readonly ByteParam _temporaryIdentifier = new(false);

    protected NetworkRequest(byte operationCode)
        : base(operationCode)
    {
        // The base constructor runs before a derived one's body, so the identifier precedes the
        // parameters added there.
        AddParam(_temporaryIdentifier);
    }

    public override NetworkOperationType Type => NetworkOperationType.Request;

    public byte TemporaryIdentifier
    {
        get => _temporaryIdentifier.Value;
        set => _temporaryIdentifier.Value = value;
    }

    public bool HasValidParams => Params.IsValid;

    public static T Create() => new();
}
