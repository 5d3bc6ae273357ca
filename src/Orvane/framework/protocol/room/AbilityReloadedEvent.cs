using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room;

/// <summary>An ability is ready again.</summary>
public sealed class AbilityReloadedEvent : NetworkEvent<AbilityReloadedEvent>
{
    public readonly IntParam PlayerCharacterObjectId = new();

    public readonly ByteParam AbilityId = new();

    public AbilityReloadedEvent()
        : base(Event.OperationCode.AbilityReloaded)
    {
        AddParam(PlayerCharacterObjectId);
        AddParam(AbilityId);
    }
}
