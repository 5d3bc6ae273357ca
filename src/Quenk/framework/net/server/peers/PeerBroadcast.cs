using Quenk.Network.GameServer;

namespace Quenk.Server;

/// <summary>Sends one event to many peers, encoding it once on the calling thread.</summary>
public static class PeerBroadcast
{
    public static void Send(INetworkEvent networkEvent, IEnumerable<IClientPeer> peers)
    {
        SerializedOperation? serialized = null;
        bool failed = false;
        foreach (IClientPeer peer in peers)
        {
            if (peer is not ClientPeer clientPeer)
            {
                peer.Send(networkEvent);
                continue;
            }

            if (serialized == null && !failed)
            {
                serialized = SerializedOperation.Create(clientPeer.NetworkOperationFactory, networkEvent);
                failed = serialized == null;
            }

            if (serialized != null)
            {
                clientPeer.Send(serialized);
            }
        }
    }
}
