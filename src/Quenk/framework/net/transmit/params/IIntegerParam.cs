namespace Quenk.Network.TransmitProtocol;

/// <summary>An integer parameter seen as int; array counts use it. Setting a value outside the kind's width throws.</summary>
public interface IIntegerParam
{
    int Value { get; set; }
}
