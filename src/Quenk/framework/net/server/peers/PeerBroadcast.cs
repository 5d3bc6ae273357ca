using Quenk.Network.GameServer;
using Quenk.Server.Network;

namespace Quenk.Server;

/// <summary>
/// Sends one event to many peers: it is encoded once on the calling thread, and each peer thread gets one
/// operation that hands the bytes to all of its peers, instead of one operation per peer.
/// </summary>
public static class PeerBroadcast
{
    public static void Send(INetworkEvent networkEvent, IEnumerable<IClientPeer> peers)
    {
        SerializedOperation? serialized = null;
        Dictionary<(BaseThreadPool Pool, int Index), List<ClientPeer>>? groups = null;
        foreach (IClientPeer peer in peers)
        {
            if (peer is not ClientPeer clientPeer || clientPeer.PeerPool == null)
            {
                peer.Send(networkEvent);
                continue;
            }

            if (clientPeer.Destroying)
            {
                continue;
            }

            if (serialized == null)
            {
                serialized = SerializedOperation.Create(clientPeer.NetworkOperationFactory, networkEvent);
                if (serialized == null)
                {
                    return;
                }
            }

            groups ??= new Dictionary<(BaseThreadPool, int), List<ClientPeer>>();
            var key = (clientPeer.PeerPool, clientPeer.PeerPool.IndexOf(clientPeer.PeerId));
            if (!groups.TryGetValue(key, out List<ClientPeer>? group))
            {
                group = new List<ClientPeer>();
                groups[key] = group;
            }

            group.Add(clientPeer);
        }

        if (groups == null)
        {
            return;
        }

        SerializedOperation bytes = serialized!;
        foreach (KeyValuePair<(BaseThreadPool Pool, int Index), List<ClientPeer>> group in groups)
        {
            List<ClientPeer> members = group.Value;
            group.Key.Pool.AddOperation(group.Key.Index, () =>
            {
                foreach (ClientPeer member in members)
                {
                    member.WriteOperation(bytes);
                }
            });
        }
    }
}
