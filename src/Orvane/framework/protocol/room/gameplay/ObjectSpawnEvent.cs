using Orvane.Gameplay;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room.Gameplay;

/// <summary>A world object appeared.</summary>
public sealed class ObjectSpawnEvent : NetworkEvent<ObjectSpawnEvent>
{
    /// <summary>A <see cref="GameplayConfig.Map.ObjectsCode"/>.</summary>
    public readonly ByteParam ObjectCode = new();

    public readonly IntParam ObjectId = new();

    /// <summary>Present only when the sender set it.</summary>
    public readonly ShortVector2Param Position = new(GameplayConfig.Map.ShortConverterX, GameplayConfig.Map.ShortConverterY, true);

    /// <summary>Object-specific spawn arguments.</summary>
    public readonly DynamicTypedArrayParam<StringParam> Args = new(255);

    public ObjectSpawnEvent()
        : base(Event.OperationCode.SpawnObject)
    {
        AddParam(ObjectCode);
        AddParam(ObjectId);
        AddParam(Position);
        AddParam(Args);
    }
}
