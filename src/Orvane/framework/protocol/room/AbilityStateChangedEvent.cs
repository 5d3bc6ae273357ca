using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room;

/// <summary>An active ability changed its state.</summary>
public sealed class AbilityStateChangedEvent : NetworkEvent<AbilityStateChangedEvent>
{
    public readonly IntParam PlayerCharacterObjectId = new();

    public readonly ByteParam AbilityId = new();

    public readonly FloatParam Time = new();

    public AbilityStateChangedEvent()
        : base(Event.OperationCode.AbilityStateChanged)
    {
        AddParam(PlayerCharacterObjectId);
        AddParam(AbilityId);
        AddParam(Time);
    }
}
