namespace Quenk.Network.GameServer;

/// <summary>The kind byte of an envelope.</summary>
public enum NetworkOperationType : byte
{
    Request = 0,
    Response = 1,
    Event = 2,
}
