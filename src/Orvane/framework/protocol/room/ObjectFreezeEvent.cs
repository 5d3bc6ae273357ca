using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room;

/// <summary>An object was frozen or thawed.</summary>
public sealed class ObjectFreezeEvent : NetworkEvent<ObjectFreezeEvent>
{
    public readonly IntParam ObjectId = new();

    public readonly BoolParam IsFreeze = new();

    /// <summary>Milliseconds.</summary>
    public readonly IntParam FreezeTime = new();

    public ObjectFreezeEvent()
        : base(Event.OperationCode.ObjectFreezeEvent)
    {
        AddParam(ObjectId);
        AddParam(IsFreeze);
        AddParam(FreezeTime);
    }
}
