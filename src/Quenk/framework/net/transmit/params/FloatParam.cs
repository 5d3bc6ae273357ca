namespace Quenk.Network.TransmitProtocol;

/// <summary>An IEEE-754 single.</summary>
public sealed class FloatParam : BoundedParam<float>
{
    public FloatParam()
        : base(false)
    {
    }

    public FloatParam(bool isOptional)
        : base(isOptional)
    {
    }

    public FloatParam(float min, float max, bool isOptional)
        : base(min, max, isOptional)
    {
    }

    public override void Write(IWriter writer) => writer.Write(_value);

    public override void Read(IReader reader)
    {
        reader.Read(out float v);
        SetQuietly(v);
    }
}
