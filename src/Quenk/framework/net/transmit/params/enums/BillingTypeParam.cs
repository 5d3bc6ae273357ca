namespace Quenk.Network.TransmitProtocol;

/// <summary>A <see cref="BillingType"/> as one byte.</summary>
public sealed class BillingTypeParam : GenericByteParam<BillingType>
{
    public BillingTypeParam()
        : this(false)
    {
    }

    public BillingTypeParam(bool isOptional)
        : base(BillingType.Undefined, isOptional)
    {
    }

    protected override byte ToByte(BillingType value) => (byte)value;

    protected override BillingType FromByte(byte value) => (BillingType)value;
}
