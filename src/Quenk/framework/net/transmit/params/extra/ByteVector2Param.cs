using System.Numerics;

namespace Quenk.Network.TransmitProtocol;

/// <summary>x then y, one converter byte each.</summary>
public sealed class ByteVector2Param : BaseParam
{
    private readonly ByteFloatParam _x;
    private readonly ByteFloatParam _y;

    public ByteVector2Param(ByteFloatConverter xConverter, ByteFloatConverter yConverter, bool isOptional = false)
        : base(isOptional)
    {
        _x = new ByteFloatParam(xConverter, isOptional);
        _y = new ByteFloatParam(yConverter, isOptional);
    }

    public Vector2 Value
    {
        get => new(_x.Value, _y.Value);
        set
        {
            _x.SetQuietly(value.X);
            _y.SetQuietly(value.Y);
            if (!IsValid)
            {
                Log.Error("Parameter is not valid");
            }
        }
    }

    public override bool IsInitialized
    {
        get => _x.IsInitialized && _y.IsInitialized;
        set
        {
            _x.IsInitialized = value;
            _y.IsInitialized = value;
        }
    }

    public override bool IsValid => _x.IsValid && _y.IsValid;

    public override void Write(IWriter writer)
    {
        _x.Write(writer);
        _y.Write(writer);
    }

    public override void Read(IReader reader)
    {
        _x.Read(reader);
        _y.Read(reader);
    }
}
