using Quenk.Network.TransmitProtocol;

namespace Orvane.Gameplay.World.Transmit;

/// <summary>The ball in a world snapshot.</summary>
public sealed class BallParam : ParamsCollection
{
    /// <summary>Carried only when set; a receiver finds it not initialized otherwise.</summary>
    public readonly ShortVector2Param Position = new(GameplayConfig.Map.ShortConverterX, GameplayConfig.Map.ShortConverterY, true);

    public readonly BoolParam IsGrounded = new();

    /// <summary>The ball's state.</summary>
    public readonly ByteParam State = new();

    public BallParam()
    {
        Add(Position);
        Add(IsGrounded);
        Add(State);
    }
}
