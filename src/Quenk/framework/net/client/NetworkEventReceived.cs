using Quenk.Network.GameServer;

namespace Quenk.Client.Network;

/// <summary>Launched for every server event the engine decodes.</summary>
public sealed class NetworkEventReceived : Event
{
    public NetworkEventReceived(INetworkEvent networkEvent)
    {
        NetworkEvent = networkEvent;
    }

    public INetworkEvent NetworkEvent { get; }
}
