namespace Quenk.Network.TransmitProtocol;

/// <summary>A <see cref="PlatformType"/> as one byte.</summary>
public sealed class PlatformTypeParam : GenericByteParam<PlatformType>
{
    public PlatformTypeParam()
        : this(false)
    {
    }

    public PlatformTypeParam(bool isOptional)
        : base(PlatformType.Undefined, isOptional)
    {
    }

    protected override byte ToByte(PlatformType value) => (byte)value;

    protected override PlatformType FromByte(byte value) => (PlatformType)value;
}
