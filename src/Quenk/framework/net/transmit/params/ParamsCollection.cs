namespace Quenk.Network.TransmitProtocol;

/// <summary>
/// An ordered list of parameters (which may be records) with a presence mask: one bit per optional
/// parameter, least significant first, written before the parameters; no mask when none is optional.
/// </summary>
public class ParamsCollection : BaseParam
{
    private const int STACK_MASK_BYTES = 64;
    private static readonly byte[] _bits = { 1, 2, 4, 8, 16, 32, 64, 128 };
    private readonly List<BaseParam> _params = new();
    private int _optionalCount;

    public ParamsCollection()
        : this(false)
    {
    }

    public ParamsCollection(bool isOptional)
        : base(isOptional)
    {
    }

    public IReadOnlyList<BaseParam> Params => _params;

    public int OptionalParamsCount => _optionalCount;

    /// <summary>Marks every mandatory parameter not set as set, so it is written at its default without an error line.</summary>
    public void MarkMandatoryInitialized()
    {
        for (int i = 0; i < _params.Count; i++)
        {
            if (!_params[i].IsOptional)
            {
                _params[i].IsInitialized = true;
            }
        }
    }

    public override bool IsInitialized
    {
        get
        {
            for (int i = 0; i < _params.Count; i++)
            {
                if (!_params[i].IsOptional && !_params[i].IsInitialized)
                {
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
                BaseParam p = _params[i];
                if (!p.IsValid)
                {
                    Log.Error("Param is not valid " + p.GetType().Name + " data = " + DebugText(p));
                    return false;
                }
            }

            return true;
        }
    }

    public void Add(BaseParam param)
    {
        ArgumentNullException.ThrowIfNull(param);
        _params.Add(param);
        if (param.IsOptional)
        {
            _optionalCount++;
        }
    }

    public override void Write(IWriter writer)
    {
        if (_optionalCount > 0)
        {
            int maskBytes = ((_optionalCount - 1) / 8) + 1;
            Span<byte> mask = maskBytes <= STACK_MASK_BYTES ? stackalloc byte[maskBytes] : new byte[maskBytes];
            mask.Clear();
            int k = 0;
            for (int i = 0; i < _params.Count; i++)
            {
                BaseParam p = _params[i];
                if (!p.IsOptional)
                {
                    continue;
                }

                if (p.IsInitialized)
                {
                    mask[k / 8] |= _bits[k % 8];
                }

                k++;
            }

            for (int i = 0; i < maskBytes; i++)
            {
                writer.Write(mask[i]);
            }
        }

        for (int i = 0; i < _params.Count; i++)
        {
            BaseParam p = _params[i];
            if (p.IsOptional)
            {
                if (p.IsInitialized)
                {
                    p.Write(writer);
                }

                continue;
            }

            if (!p.IsInitialized)
            {
                Log.Error("Param is not initialized " + p.GetType().Name + " data = " + DebugText(p));
            }

            p.Write(writer);
        }
    }

    public override void Read(IReader reader)
    {
        int maskBytes = _optionalCount > 0 ? ((_optionalCount - 1) / 8) + 1 : 0;
        Span<byte> mask = maskBytes <= STACK_MASK_BYTES ? stackalloc byte[maskBytes] : new byte[maskBytes];
        for (int i = 0; i < maskBytes; i++)
        {
            reader.Read(out byte b);
            mask[i] = b;
        }

        int k = 0;
        for (int i = 0; i < _params.Count; i++)
        {
            BaseParam p = _params[i];
            if (!p.IsOptional)
            {
                p.Read(reader);
                continue;
            }

            if ((mask[k / 8] & _bits[k % 8]) != 0)
            {
                p.Read(reader);
            }

            k++;
        }
    }

    private static string DebugText(BaseParam p) => string.IsNullOrEmpty(p.DebugData) ? "<unknown>" : p.DebugData;
}
