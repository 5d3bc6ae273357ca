namespace Quenk.Network.GameServer;

/// <summary>
/// A request whose handlers read it while they run and keep nothing of it (no reference, no closure over it): the
/// server then decodes a peer's next request of its kind into the same object instead of a new one. Every parameter
/// of such a request is mandatory, so each decoding writes them all (an optional one left out would keep the value
/// of the request before); <see cref="NetworkOperationFactory.Register{T}"/> refuses one that has optional ones.
/// </summary>
public interface IReusableRequest : INetworkRequest
{
}
