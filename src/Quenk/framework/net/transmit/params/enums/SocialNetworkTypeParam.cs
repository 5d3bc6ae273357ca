namespace Quenk.Network.TransmitProtocol;

/// <summary>A <see cref="SocialNetworkType"/> as one byte.</summary>
public sealed class SocialNetworkTypeParam : GenericByteParam<SocialNetworkType>
{
    public SocialNetworkTypeParam()
        : this(false)
    {
    }

    public SocialNetworkTypeParam(bool isOptional)
        : base(SocialNetworkType.Undefined, isOptional)
    {
    }

    protected override byte ToByte(SocialNetworkType value) => (byte)value;

    protected override SocialNetworkType FromByte(byte value) => (SocialNetworkType)value;
}
