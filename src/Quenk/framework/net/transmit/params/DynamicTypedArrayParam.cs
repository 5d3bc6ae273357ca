namespace Quenk.Network.TransmitProtocol;

/// <summary>
/// An element count, then each element's own encoding in order. The count is 1 byte when maxSize is
/// below 256, int16 below 32768, else int32. More elements than maxSize are refused on both ends.
/// </summary>
public sealed class DynamicTypedArrayParam<T> : BaseParam
    where T : BaseParam, new()
{
    private readonly int _maxSize;
    private readonly BaseParam _count;
    private readonly List<T> _params = new();

    public DynamicTypedArrayParam(int maxSize, bool isOptional = false)
        : base(isOptional)
    {
        _maxSize = maxSize;
        _count = maxSize < 256 ? new ByteParam() : maxSize < 32768 ? new ShortParam() : new IntParam();
    }

    public int MaxSize => _maxSize;

    public IReadOnlyList<T> Params => _params;

    public int Count => _params.Count;

    /// <summary>True when every non-optional element is initialized; the first that is not is logged.</summary>
    public override bool IsInitialized
    {
        get
        {
            for (int i = 0; i < _params.Count; i++)
            {
                T p = _params[i];
                if (p != null && !p.IsOptional && !p.IsInitialized)
                {
                    Log.Error("DynamicTypedArrayParam: Param is not initialized " + p.GetType().Name + " data = " + p.DebugData);
                    return false;
                }
            }

            return true;
        }

        set
        {
        }
    }

    public override bool IsValid
    {
        get
        {
            for (int i = 0; i < _params.Count; i++)
            {
                if (_params[i] == null || !_params[i].IsValid)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public void Add(T param)
    {
        if (param == null)
        {
            Log.Error("Param is null");
        }

        _params.Add(param!);
    }

    public void Clear() => _params.Clear();

    public override void Write(IWriter writer)
    {
        if (_params.Count > _maxSize)
        {
            throw new ArgumentException("Wrong array size");
        }

        ((IIntegerParam)_count).Value = _params.Count;
        _count.Write(writer);
        for (int i = 0; i < _params.Count; i++)
        {
            T p = _params[i] ?? throw new InvalidOperationException("Param is null");
            p.Write(writer);
        }
    }

    public override void Read(IReader reader)
    {
        _count.Read(reader);
        int count = ((IIntegerParam)_count).Value;
        if (count < 0 || count > _maxSize)
        {
            throw new InvalidDataException("array of " + count + " elements where at most " + _maxSize + " are allowed");
        }

        _params.Clear();
        for (int i = 0; i < count; i++)
        {
            var p = new T();
            _params.Add(p);
            p.Read(reader);
        }
    }
}
