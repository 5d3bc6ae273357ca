using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room;

/// <summary>A character was stunned.</summary>
public sealed class CharacterStunnedEvent : NetworkEvent<CharacterStunnedEvent>
{
    public readonly IntParam ObjectId = new();

    public CharacterStunnedEvent()
        : base(Event.OperationCode.CharacterStunned)
    {
        AddParam(ObjectId);
    }
}
