using Quenk.Network.TransmitProtocol;

namespace Orvane.Gameplay.World.Transmit;

/// <summary>An ability id as a record.</summary>
public sealed class AbilityParam : ParamsCollection
{
    public readonly ByteParam Id = new();

    public AbilityParam()
    {
        Add(Id);
    }
}
