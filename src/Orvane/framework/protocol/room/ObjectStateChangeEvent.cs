using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room;

/// <summary>An object changed its own state.</summary>
public sealed class ObjectStateChangeEvent : NetworkEvent<ObjectStateChangeEvent>
{
    /// <summary>A value of the object's own state enumeration.</summary>
    public readonly ByteParam State = new();

    public readonly IntParam ObjectId = new();

    public ObjectStateChangeEvent()
        : base(Event.OperationCode.ObjectStateChange)
    {
        AddParam(State);
        AddParam(ObjectId);
    }
}
