using Quenk.Network.GameServer;

namespace Quenk.Client.Network;

/// <summary>Launched for every response the engine decodes.</summary>
public sealed class NetworkResponseReceived : Event
{
    public NetworkResponseReceived(INetworkResponse networkResponse)
    {
        NetworkResponse = networkResponse;
    }

    public INetworkResponse NetworkResponse { get; }
}
