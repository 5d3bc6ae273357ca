namespace Quenk.Network.TransmitProtocol;

/// <summary>A parameter holding one value; setting it marks it initialized and logs a value that is not valid.</summary>
public abstract class ValueParam<T> : BaseParam
{
    protected T _value = default!;

    protected ValueParam(bool isOptional)
        : base(isOptional)
    {
    }

    public virtual T Value
    {
        get => _value;
        set
        {
            _value = value;
            IsInitialized = true;
            if (!IsValid)
            {
                Log.Error("Parameter is not valid");
            }
        }
    }

    /// <summary>Stores a value without the validity report (a read, or a part of a larger parameter).</summary>
    internal void SetQuietly(T value)
    {
        _value = value;
        IsInitialized = true;
    }
}
