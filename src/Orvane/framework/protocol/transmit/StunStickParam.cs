using Quenk.Network.TransmitProtocol;

namespace Orvane.Gameplay.World.Transmit;

/// <summary>A stun clock stick: its position and its rotation in degrees.</summary>
public sealed class StunStickParam : ParamsCollection
{
    private const float DEGREES_PER_RADIAN = 57.29578f;

    /// <summary>Carried only when set; a receiver finds it not initialized otherwise.</summary>
    public readonly ShortVector2Param Position = new(GameplayConfig.Map.ShortConverterX, GameplayConfig.Map.ShortConverterY, true);

    /// <summary>Degrees in [-180, 180).</summary>
    public readonly ShortFloatParam Rotation = new(GameplayConfig.Map.AngleConverter);

    public StunStickParam()
    {
        Add(Position);
        Add(Rotation);
    }

    /// <summary>Stores a physics angle (radians, any number of turns) as degrees inside the converter's range.</summary>
    public void SetRotation(float angleInRad) =>
        Rotation.Value = GameplayConfig.Map.AngleNormalizer.Normalize(angleInRad * DEGREES_PER_RADIAN);
}
