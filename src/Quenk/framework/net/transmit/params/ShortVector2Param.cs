using System.Numerics;

namespace Quenk.Network.TransmitProtocol;

/// <summary>x then y, each an int16 of its own converter (4 bytes).</summary>
public sealed class ShortVector2Param : BaseParam
{
    private readonly ShortFloatParam _x;
    private readonly ShortFloatParam _y;

    public ShortVector2Param(ShortFloatConverter xConverter, ShortFloatConverter yConverter, bool isOptional = false)
        : base(isOptional)
    {
        _x = new ShortFloatParam(xConverter, isOptional);
        _y = new ShortFloatParam(yConverter, isOptional);
    }

    /// <summary>The floats are kept as set; each is quantised by its converter only when written.</summary>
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
