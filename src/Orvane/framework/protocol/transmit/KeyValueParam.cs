/*
 * Both halves are text, so a numeric grade parameter has to be formatted by the sender and parsed
 * by the reader.
 */
using Quenk.Network.TransmitProtocol;

namespace Orvane.Gameplay.World.Transmit;

/// <summary>A grade parameter's name and value.</summary>
public sealed class KeyValueParam : ParamsCollection
{
    public readonly StringParam Key = new();

    public readonly StringParam Value = new();

    public KeyValueParam()
    {
        Add(Key);
        Add(Value);
    }
}
