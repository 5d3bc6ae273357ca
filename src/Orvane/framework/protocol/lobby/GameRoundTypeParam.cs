using Orvane.Gameplay;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>A <see cref="GameRoundType"/> as one byte.</summary>
public sealed class GameRoundTypeParam : GenericByteParam<GameRoundType>
{
    public GameRoundTypeParam()
        : this(false)
    {
    }

    public GameRoundTypeParam(bool isOptional)
        : base(GameRoundType.Undefined, isOptional)
    {
    }

    protected override byte ToByte(GameRoundType value) => (byte)value;

    protected override GameRoundType FromByte(byte value) => (GameRoundType)value;
}
