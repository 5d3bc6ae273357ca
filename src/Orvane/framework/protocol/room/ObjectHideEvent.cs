using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room;

/// <summary>An object was hidden or shown.</summary>
public sealed class ObjectHideEvent : NetworkEvent<ObjectHideEvent>
{
    public readonly IntParam ObjectId = new();

    public readonly BoolParam IsHide = new();

    public readonly IntParam HideObjectInitiatorId = new();

    public readonly BoolParam HidePartForAll = new();

    public ObjectHideEvent()
        : base(Event.OperationCode.ObjectHideEvent)
    {
        AddParam(ObjectId);
        AddParam(IsHide);
        AddParam(HideObjectInitiatorId);
        AddParam(HidePartForAll);
    }
}
