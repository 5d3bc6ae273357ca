using System.Collections.Concurrent;
using Quenk.Network.GameServer;

namespace Quenk.Server;

/// <summary>
/// Sends one event to many peers: it is encoded once, at the first peer that needs it, and each peer copies the
/// bytes into its own batch with its own operation index and seals it, on the calling thread.
/// </summary>
public static class PeerBroadcast
{
    public static void Send(INetworkEvent networkEvent, IEnumerable<IClientPeer> peers)
    {
        SerializedOperation? serialized = null;
        try
        {
            foreach (IClientPeer peer in peers)
            {
                if (!SendTo(peer, networkEvent, ref serialized))
                {
                    return;
                }
            }
        }
        finally
        {
            SerializedOperation.Return(serialized);
        }
    }

    /// <summary>
    /// The members of a context, walked in place: the dictionary's Values would take all of its locks and
    /// copy every peer into a new list on each broadcast.
    /// </summary>
    internal static void Send(INetworkEvent networkEvent, ConcurrentDictionary<int, IClientPeer> peers)
    {
        SerializedOperation? serialized = null;
        try
        {
            foreach (KeyValuePair<int, IClientPeer> peer in peers)
            {
                if (!SendTo(peer.Value, networkEvent, ref serialized))
                {
                    return;
                }
            }
        }
        finally
        {
            SerializedOperation.Return(serialized);
        }
    }

    /// <summary>False when the event cannot be encoded; nothing more is sent then.</summary>
    private static bool SendTo(IClientPeer peer, INetworkEvent networkEvent, ref SerializedOperation? serialized)
    {
        if (peer is not ClientPeer clientPeer)
        {
            peer.Send(networkEvent);
            return true;
        }

        if (clientPeer.Destroying)
        {
            return true;
        }

        serialized ??= SerializedOperation.Lend(clientPeer.NetworkOperationFactory, networkEvent);
        if (serialized == null)
        {
            return false;
        }

        clientPeer.Send(serialized);
        return true;
    }
}
