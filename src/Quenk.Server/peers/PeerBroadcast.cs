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
    /// The members of a context, as the array the context keeps of them: walked by index, with no enumerator and
    /// none of the dictionary's locks or copies.
    /// </summary>
    internal static void Send(INetworkEvent networkEvent, IClientPeer[] peers)
    {
        SerializedOperation? serialized = null;
        try
        {
            for (int i = 0; i < peers.Length; i++)
            {
                if (!SendTo(peers[i], networkEvent, ref serialized))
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
