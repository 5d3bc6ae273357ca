namespace Quenk.Network.GameServer;

/// <summary>
/// A request whose handlers read it while they run and keep nothing of it (no reference, no closure over it): the
/// server then decodes a next request of its kind into the same object instead of a new one. The decoder keeps some
/// of each such kind for the requests of every peer (<see cref="NetworkOperationFactory.GiveBack"/>); a kind a peer
/// sends as a stream is kept by the peer instead (<see cref="IStreamedRequest"/>). Every parameter of such a request
/// is mandatory, so each decoding writes them all (an optional one left out would keep the value of the request
/// before); <see cref="NetworkOperationFactory.Register{T}"/> refuses one that has optional ones.
/// </summary>
public interface IReusableRequest : INetworkRequest
{
}
