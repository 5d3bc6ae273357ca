using System.Numerics;

namespace Quenk.Network.TransmitProtocol;

/// <summary>A vector written as x then y, each by its own quantised float parameter.</summary>
public abstract class Vector2Param<TComponent> : BaseParam
    where TComponent : ValueParam<float>
{
    private readonly TComponent _x;
    private readonly TComponent _y;

    protected Vector2Param(TComponent x, TComponent y, bool isOptional)
        : base(isOptional)
    {
        _x = x;
        _y = y;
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
