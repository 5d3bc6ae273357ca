/*
 * Tells receivers which object is gone. The id is registered before the kind, the reverse of
 * SpawnLayoutEvent, so the two layouts can't be swapped for one another.
 */
using Orvane.Gameplay;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room.Gameplay;

/// <summary>A world object was destroyed.</summary>
public sealed class ObjectDestroyEvent : NetworkEvent<ObjectDestroyEvent>
{
    public readonly IntParam ObjectId = new();

    /// <summary>A <see cref="GameplayConfig.Map.ObjectsCode"/>.</summary>
    public readonly ByteParam ObjectCode = new();

    public ObjectDestroyEvent()
        : base(Event.OperationCode.DestroyObject)
    {
        AddParam(ObjectId);
        AddParam(ObjectCode);
    }
}
