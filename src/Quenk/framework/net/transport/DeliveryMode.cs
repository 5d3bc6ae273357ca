namespace Quenk.Network;

/// <summary>How a datagram travels; these numbers are ours, not the transport library's.</summary>
public enum DeliveryMode : byte
{
    Unreliable = 0,
    ReliableUnordered = 1,
    Sequenced = 2,
    ReliableOrdered = 3,
}
