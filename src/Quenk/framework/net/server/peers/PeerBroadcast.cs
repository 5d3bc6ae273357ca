using System.Collections.Concurrent;
using Quenk.Network.GameServer;
using Quenk.Server.Network;

namespace Quenk.Server;

/// <summary>
/// Sends one event to many peers: it is encoded once on the calling thread, and each peer thread gets one
/// operation that hands the bytes to all of its peers, instead of one operation per peer.
/// </summary>
public static class PeerBroadcast
{
    private static readonly Action<object?> _writeGroup = static group => ((Group)group!).Write();

    public static void Send(INetworkEvent networkEvent, IEnumerable<IClientPeer> peers)
    {
        var broadcast = new Collector(networkEvent);
        foreach (IClientPeer peer in peers)
        {
            if (!broadcast.Add(peer))
            {
                return;
            }
        }

        broadcast.Queue();
    }

    /// <summary>
    /// The members of a context, walked in place: the dictionary's Values would take all of its locks and
    /// copy every peer into a new list on each broadcast.
    /// </summary>
    internal static void Send(INetworkEvent networkEvent, ConcurrentDictionary<int, IClientPeer> peers)
    {
        var broadcast = new Collector(networkEvent);
        foreach (KeyValuePair<int, IClientPeer> peer in peers)
        {
            if (!broadcast.Add(peer.Value))
            {
                return;
            }
        }

        broadcast.Queue();
    }

    /// <summary>Gathers the peers by the queue they run on; the event is encoded at the first peer that needs it.</summary>
    private struct Collector
    {
        private readonly INetworkEvent _event;
        private SerializedOperation? _serialized;

        // A handful of groups (one per peer thread), so a linear search beats a dictionary.
        private List<Group>? _groups;

        public Collector(INetworkEvent networkEvent)
        {
            _event = networkEvent;
            _serialized = null;
            _groups = null;
        }

        /// <summary>False when the event cannot be encoded; nothing is sent then.</summary>
        public bool Add(IClientPeer peer)
        {
            if (peer is not ClientPeer clientPeer || clientPeer.PeerPool == null)
            {
                peer.Send(_event);
                return true;
            }

            if (clientPeer.Destroying)
            {
                return true;
            }

            if (_serialized == null)
            {
                _serialized = SerializedOperation.Create(clientPeer.NetworkOperationFactory, _event);
                if (_serialized == null)
                {
                    return false;
                }
            }

            BaseThreadPool pool = clientPeer.PeerPool;
            int index = pool.IndexOf(clientPeer.PeerId);
            _groups ??= new List<Group>();
            Group? group = null;
            for (int i = 0; i < _groups.Count; i++)
            {
                if (_groups[i].Index == index && ReferenceEquals(_groups[i].Pool, pool))
                {
                    group = _groups[i];
                    break;
                }
            }

            if (group == null)
            {
                group = new Group(pool, index, _serialized);
                _groups.Add(group);
            }

            group.Members.Add(clientPeer);
            return true;
        }

        public readonly void Queue()
        {
            if (_groups == null)
            {
                return;
            }

            for (int i = 0; i < _groups.Count; i++)
            {
                Group group = _groups[i];
                group.Pool.AddOperation(group.Index, _writeGroup, group);
            }
        }
    }

    /// <summary>The peers of one peer thread and the bytes they all get.</summary>
    private sealed class Group
    {
        public readonly BaseThreadPool Pool;
        public readonly int Index;
        public readonly SerializedOperation Bytes;
        public readonly List<ClientPeer> Members = new();

        public Group(BaseThreadPool pool, int index, SerializedOperation bytes)
        {
            Pool = pool;
            Index = index;
            Bytes = bytes;
        }

        public void Write()
        {
            for (int i = 0; i < Members.Count; i++)
            {
                Members[i].WriteOperation(Bytes);
            }
        }
    }
}
