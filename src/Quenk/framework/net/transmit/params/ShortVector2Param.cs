namespace Quenk.Network.TransmitProtocol;

/// <summary>x then y, each an int16 of its own converter (4 bytes).</summary>
public sealed class ShortVector2Param : Vector2Param<ShortFloatParam>
{
    public ShortVector2Param(ShortFloatConverter xConverter, ShortFloatConverter yConverter, bool isOptional = false)
        : base(new ShortFloatParam(xConverter, isOptional), new ShortFloatParam(yConverter, isOptional), isOptional)
    {
    }
}
