/*
 * Pairs a character id with its ability ids and a flag for availability. The abilities travel as
 * raw bytes rather than as AbilityParam records.
 */
using Quenk.Network.TransmitProtocol;

namespace Orvane.Gameplay.World.Transmit;

/// <summary>A character the player may select.</summary>
public sealed class CharacterToSelectParam : ParamsCollection
{
    public readonly BoolParam IsAvaliable = new();

    public readonly ByteParam Id = new();

    public readonly DynamicByteArrayParam AbilityIds = new(3);

    public CharacterToSelectParam()
    {
        Add(IsAvaliable);
        Add(Id);
        Add(AbilityIds);
    }
}
