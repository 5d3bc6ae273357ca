using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room;

/// <summary>An ability could not be activated.</summary>
public sealed class AbilityNotactivatedEvent : NetworkEvent<AbilityNotactivatedEvent>
{
    public readonly IntParam PlayerCharacterObjectId = new();

    public readonly ByteParam AbilityId = new();

    public AbilityNotactivatedEvent()
        : base(Event.OperationCode.AbilityNotActivated)
    {
        AddParam(PlayerCharacterObjectId);
        AddParam(AbilityId);
    }
}
