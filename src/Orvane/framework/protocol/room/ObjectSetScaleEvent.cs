using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room;

/// <summary>An object's scale changed.</summary>
public sealed class ObjectSetScaleEvent : NetworkEvent<ObjectSetScaleEvent>
{
    public readonly IntParam ObjectId = new();

    public readonly FloatParam Scale = new();

    public readonly BoolParam IsSyncEvent = new();

    public ObjectSetScaleEvent()
        : base(Event.OperationCode.ObjectSetScaleEvent)
    {
        AddParam(ObjectId);
        AddParam(Scale);
        AddParam(IsSyncEvent);
    }
}
