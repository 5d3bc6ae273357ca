namespace Quenk.Network.TransmitProtocol;

/// <summary>x then y, one converter byte each.</summary>
public sealed class ByteVector2Param : Vector2Param<ByteFloatParam>
{
    public ByteVector2Param(ByteFloatConverter xConverter, ByteFloatConverter yConverter, bool isOptional = false)
        : base(new ByteFloatParam(xConverter, isOptional), new ByteFloatParam(yConverter, isOptional), isOptional)
    {
    }
}
