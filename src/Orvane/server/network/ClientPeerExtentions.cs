using Quenk.Server;

namespace Orvane.Server.Network;

/// <summary>The player's actor attached to a server peer.</summary>
public static class ClientPeerExtentions
{
    public static void SetActor(this IClientPeer peer, Actor actor) => peer.PeerData = actor;

    /// <summary>The peer's actor, or null before authorization.</summary>
    public static Actor? GetActor(this IClientPeer peer) => peer.PeerData as Actor;
}
