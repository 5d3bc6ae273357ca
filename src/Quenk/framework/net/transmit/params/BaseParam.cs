namespace Quenk.Network.TransmitProtocol;

/// <summary>Base of every parameter kind. An optional parameter takes one presence bit and is written only when initialized.</summary>
public abstract class BaseParam : IParam
{
    protected BaseParam(bool isOptional)
    {
        IsOptional = isOptional;
    }

    /// <summary>A label printed in error lines.</summary>
    public string DebugData { get; set; } = string.Empty;

    public bool IsOptional { get; }

    public virtual bool IsInitialized { get; set; }

    public abstract bool IsValid { get; }

    public abstract void Write(IWriter writer);

    public abstract void Read(IReader reader);
}
