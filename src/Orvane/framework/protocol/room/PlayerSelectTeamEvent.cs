using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room;

/// <summary>A character joined a team.</summary>
public sealed class PlayerSelectTeamEvent : NetworkEvent<PlayerSelectTeamEvent>
{
    public readonly IntParam CharacterObjectId = new();

    public readonly ByteParam TeamId = new();

    public readonly StringParam UserName = new();

    public readonly IntParam CharacterId = new();

    public PlayerSelectTeamEvent()
        : base(Event.OperationCode.PlayerSelectTeamEvent)
    {
        AddParam(CharacterObjectId);
        AddParam(TeamId);
        AddParam(UserName);
        AddParam(CharacterId);
    }
}
