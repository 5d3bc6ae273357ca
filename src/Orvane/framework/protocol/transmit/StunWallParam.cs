using Quenk.Network.TransmitProtocol;

namespace Orvane.Gameplay.World.Transmit;

/// <summary>A stun wall in a world snapshot.</summary>
public sealed class StunWallParam : ParamsCollection
{
    public readonly ByteParam Id = new();

    public readonly BoolParam IsActive = new();

    public StunWallParam()
    {
        Add(Id);
        Add(IsActive);
    }
}
