/*
 * Carries one integer, the spectator's user id, under the SpectatorJoined code; a receiver gets no
 * name or other detail from it.
 */
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room.Spectator;

/// <summary>A spectator joined the room.</summary>
public sealed class SpectatorJoinedEvent : NetworkEvent<SpectatorJoinedEvent>
{
    public readonly IntParam SpectatorUserId = new();

    public SpectatorJoinedEvent()
        : base(Event.OperationCode.SpectatorJoined)
    {
        AddParam(SpectatorUserId);
    }
}
