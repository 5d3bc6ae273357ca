namespace Quenk.Network.TransmitProtocol;

/// <summary>A value parameter with optional inclusive bounds.</summary>
public abstract class BoundedParam<T> : ValueParam<T>
    where T : struct, IComparable<T>
{
    private readonly bool _hasBounds;
    private readonly T _min;
    private readonly T _max;

    protected BoundedParam(bool isOptional)
        : base(isOptional)
    {
    }

    protected BoundedParam(T min, T max, bool isOptional)
        : base(isOptional)
    {
        _hasBounds = true;
        _min = min;
        _max = max;
    }

    public override bool IsValid =>
        IsOptional || (IsInitialized && (!_hasBounds || (_value.CompareTo(_min) >= 0 && _value.CompareTo(_max) <= 0)));
}
