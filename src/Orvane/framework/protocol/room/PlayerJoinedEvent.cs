using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room;

/// <summary>A player joined the room.</summary>
public sealed class PlayerJoinedEvent : NetworkEvent<PlayerJoinedEvent>
{
    public readonly IntParam PlayerUserId = new();

    public readonly IntParam PlayerCharacterObjectId = new();

    public readonly StringParam UserName = new();

    public PlayerJoinedEvent()
        : base(Event.OperationCode.PlayerJoined)
    {
        AddParam(PlayerUserId);
        AddParam(PlayerCharacterObjectId);
        AddParam(UserName);
    }
}
