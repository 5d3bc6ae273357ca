using Quenk.Network.GameServer;

namespace Orvane.Network;

/// <summary>Tells the client that the server is dropping it.</summary>
public sealed class KickOutEvent : NetworkEvent<KickOutEvent>
{
    public KickOutEvent()
        : base(Event.OperationCode.KickOut)
    {
    }
}
