using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room;

/// <summary>A character activated an ability.</summary>
public sealed class AbilityActivatedEvent : NetworkEvent<AbilityActivatedEvent>
{
    public readonly IntParam PlayerCharacterObjectId = new();

    public readonly ByteParam AbilityId = new();

    public readonly BoolParam IsCharacterAI = new();

    public AbilityActivatedEvent()
        : base(Event.OperationCode.AbilityActivated)
    {
        AddParam(PlayerCharacterObjectId);
        AddParam(AbilityId);
        AddParam(IsCharacterAI);
    }
}
