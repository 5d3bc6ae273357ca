namespace Quenk.Network.GameServer;

/// <summary>
/// A reusable request a peer sends many times a second (a player's inputs): each peer keeps a few of its own for its
/// next ones, where the decoder's, shared by every peer, would run out at once.
/// </summary>
public interface IStreamedRequest : IReusableRequest
{
}
