using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room;

/// <summary>An ability ended and started reloading.</summary>
public sealed class AbilityDeactivatedEvent : NetworkEvent<AbilityDeactivatedEvent>
{
    public readonly IntParam PlayerCharacterObjectId = new();

    public readonly ByteParam AbilityId = new();

    /// <summary>Seconds.</summary>
    public readonly FloatParam ReloadingTime = new();

    public AbilityDeactivatedEvent()
        : base(Event.OperationCode.AbilityDeactivated)
    {
        AddParam(PlayerCharacterObjectId);
        AddParam(AbilityId);
        AddParam(ReloadingTime);
    }
}
