using Quenk.Network.TransmitProtocol;

namespace Quenk.Network.GameServer;

/// <summary>Frames operations into envelopes and rebuilds them by operation code.</summary>
public interface INetworkOperationFactory
{
    /// <summary>Appends one envelope; false (and nothing written) when the operation cannot be written whole.</summary>
    bool Serialize(IWriter writer, INetworkOperation operation);

    /// <summary>Reads one envelope; null when its code is unknown (its bytes are skipped).</summary>
    INetworkOperation? Deserialize(IReader reader);

    /// <summary>
    /// As <see cref="Deserialize(IReader)"/>, but an envelope of the kind and code of <paramref name="reusable"/>, an
    /// <see cref="IReusableRequest"/> the caller owns, is read into it (and it is returned) instead of into a new object.
    /// </summary>
    INetworkOperation? Deserialize(IReader reader, INetworkOperation? reusable) => Deserialize(reader);

    /// <summary>
    /// Takes back a handled request of a reusable kind for a next decoding of its code; the caller gives it up, and
    /// nothing may read or refer to it any more.
    /// </summary>
    void GiveBack(INetworkRequest request)
    {
    }

    /// <summary>Steps over one envelope without decoding it; throws, as <see cref="Deserialize"/> does, on a length that does not fit.</summary>
    void Skip(IReader reader);

    INetworkEvent? CreateEvent(byte code);

    INetworkResponse? CreateResponse(INetworkRequest request);

    /// <summary>True when the code has a response class of its own.</summary>
    bool HasResponse(byte code) => true;

    INetworkRequest? CreateRequest(byte code);
}
