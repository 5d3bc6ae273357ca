using LiteNetLib;

namespace Quenk.Network;

/// <summary>Chooses a delivery mode from operation flags and maps it onto the reliable-UDP library.</summary>
public static class DeliveryModes
{
    /// <summary>Reliable when any operation asked for reliability, ordered when any asked for ordering.</summary>
    public static DeliveryMode For(bool reliable, bool ordered) => (reliable, ordered) switch
    {
        (true, true) => DeliveryMode.ReliableOrdered,
        (true, false) => DeliveryMode.ReliableUnordered,
        (false, true) => DeliveryMode.Sequenced,
        _ => DeliveryMode.Unreliable,
    };

    public static DeliveryMethod ToLiteNetLib(this DeliveryMode mode) => mode switch
    {
        DeliveryMode.ReliableOrdered => DeliveryMethod.ReliableOrdered,
        DeliveryMode.ReliableUnordered => DeliveryMethod.ReliableUnordered,
        DeliveryMode.Sequenced => DeliveryMethod.Sequenced,
        _ => DeliveryMethod.Unreliable,
    };

    public static DeliveryMode FromLiteNetLib(DeliveryMethod method) => method switch
    {
        DeliveryMethod.ReliableOrdered or DeliveryMethod.ReliableSequenced => DeliveryMode.ReliableOrdered,
        DeliveryMethod.ReliableUnordered => DeliveryMode.ReliableUnordered,
        DeliveryMethod.Sequenced => DeliveryMode.Sequenced,
        _ => DeliveryMode.Unreliable,
    };
}
