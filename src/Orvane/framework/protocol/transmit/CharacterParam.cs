using Quenk.Network.TransmitProtocol;

namespace Orvane.Gameplay.World.Transmit;

/// <summary>One character in a world snapshot.</summary>
public sealed class CharacterParam : ParamsCollection
{
    public readonly IntParam ObjectId = new();

    /// <summary>Carried only when set; a receiver finds it not initialized otherwise.</summary>
    public readonly ShortVector2Param Position = new(GameplayConfig.Map.ShortConverterX, GameplayConfig.Map.ShortConverterY, true);

    /// <summary>The character's state.</summary>
    public readonly ByteParam AnimationState = new();

    public readonly BoolParam IsFacingRight = new();

    public readonly BoolParam IsGrounded = new();

    public CharacterParam()
    {
        Add(ObjectId);
        Add(Position);
        Add(AnimationState);
        Add(IsFacingRight);
        Add(IsGrounded);
    }
}
