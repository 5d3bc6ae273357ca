using Orvane.Gameplay;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room.Gameplay;

/// <summary>
/// The layout shared by the spawn and the new-position event. Both travel under event code 61 and every
/// receiver decodes that code as a spawn, so the two must never differ in their parameters.
/// </summary>
public abstract class SpawnLayoutEvent<T> : NetworkEvent<T>
    where T : SpawnLayoutEvent<T>, new()
{
    /// <summary>A <see cref="GameplayConfig.Map.ObjectsCode"/>.</summary>
    public readonly ByteParam ObjectCode = new();

    public readonly IntParam ObjectId = new();

    /// <summary>Present only when the sender set it.</summary>
    public readonly ShortVector2Param Position = new(GameplayConfig.Map.ShortConverterX, GameplayConfig.Map.ShortConverterY, true);

    /// <summary>Object-specific spawn arguments.</summary>
    public readonly DynamicTypedArrayParam<StringParam> Args = new(255);

    protected SpawnLayoutEvent()
        : base(Event.OperationCode.SpawnObject)
    {
        AddParam(ObjectCode);
        AddParam(ObjectId);
        AddParam(Position);
        AddParam(Args);
    }
}
