namespace Quenk.Network.TransmitProtocol;

/// <summary>How operations are encoded; the game always uses Binary.</summary>
public enum ExchangeType : byte
{
    Binary = 0,
    Json = 1,
}
