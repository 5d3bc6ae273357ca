using System.Collections.Concurrent;
using Quenk.Network.GameServer;

namespace Quenk.Server.Context;

public partial class BaseContext
{
    // Written on the fiber only, but read from any thread (online counts, matchmaking), hence concurrent; one writer
    // needs one lock. The map's default takes a lock and a counter per processor and 31 buckets, about 1 KB on a
    // 15-core machine for a room that holds two to eight peers (and every count of its peers took all those locks).
    private readonly ConcurrentDictionary<int, IClientPeer> _peers;

    /// <summary>Room for this many peers when nothing says how many a context holds (the map's own default).</summary>
    public const int DEFAULT_PEER_CAPACITY = 31;

    // The same members as an array for broadcasts, taken again at the first broadcast after a join or leave: a room
    // broadcasts every tick and its members rarely change, and the dictionary's enumerator would be a new object on
    // every tick; a lobby's members change all the time and it seldom broadcasts.
    private IClientPeer[] _members = Array.Empty<IClientPeer>();
    private int _membersChanged;

    // A flood of connections joins, leaves and disconnects thousands of peers a second: the usual calls are queued
    // with the peer as their state on delegates made once per context, not on a closure per call.
    private Action<object?>? _joinNow;
    private Action<object?>? _leaveNow;
    private Action<object?>? _handleDisconnect;

    public List<IClientPeer> Peers => new(_peers.Values);

    /// <summary>
    /// The members now, as the array the broadcasts keep (taken again after a join or leave): unlike <see cref="Peers"/>
    /// no copy per call, for a room that walks its members at every event of the match.
    /// </summary>
    public ReadOnlySpan<IClientPeer> PeersNow() => Members();

    public int PeersAmount => _peers.Count;

    public void ForEachPeer(Action<IClientPeer> action)
    {
        foreach (IClientPeer peer in _peers.Values)
        {
            action(peer);
        }
    }

    /// <summary>True when the peer is a member of this context.</summary>
    public bool Contains(IClientPeer peer) => _peers.ContainsKey(peer.PeerId);

    /// <summary>Sends one event to every peer of the context; it is encoded once.</summary>
    public void SendToAll(INetworkEvent networkEvent) => PeerBroadcast.Send(networkEvent, Members());

    public bool Join(IClientPeer peer, Action? onJoinCompleted, object[]? data)
    {
        if (!peer.OnStartSwitchingContext())
        {
            return false;
        }

        if (onJoinCompleted == null && data == null)
        {
            _fiber.Enqueue(_joinNow ??= state => JoinNow((IClientPeer)state!), peer);
        }
        else
        {
            ScheduleJoin(peer, onJoinCompleted, data);
        }

        return true;
    }

    // A join with a completion or data (a player into a room and back into the lobby) travels in one holder, queued
    // on delegates made once, where closures made a holder and a delegate for each of its two turns on the fiber.
    private static readonly Action<object?> _joinPending = static state => ((PendingJoin)state!).Join();
    private static readonly Action<object?> _leavePending = static state => ((PendingJoin)state!).LeaveOld();
    private static readonly Action<object?> _finishPending = static state => ((PendingJoin)state!).Finish();

    private void ScheduleJoin(IClientPeer peer, Action? onJoinCompleted, object[]? data) =>
        _fiber.Enqueue(_joinPending, new PendingJoin(this, peer, onJoinCompleted, data));

    public void Leave(IClientPeer peer, Action? onLeaveCompleted)
    {
        if (onLeaveCompleted == null)
        {
            ScheduleLeave(peer);
        }
        else
        {
            ScheduleLeave(peer, onLeaveCompleted);
        }
    }

    private void ScheduleLeave(IClientPeer peer, Action onLeaveCompleted) => Schedule(() => LeaveNow(peer, onLeaveCompleted));

    public void OnDisconnect(IClientPeer peer) => _fiber.Enqueue(_handleDisconnect ??= state => HandleDisconnect((IClientPeer)state!), peer);

    private void ScheduleLeave(IClientPeer peer) => _fiber.Enqueue(_leaveNow ??= state => LeaveNow((IClientPeer)state!, null), peer);

    // On the fiber, a join with neither completion nor data: at once when the peer is in no context, else as a
    // pending join, which leaves the old context first.
    private void JoinNow(IClientPeer peer)
    {
        if (peer.Context == null)
        {
            FinishJoin(peer, null, null);
            return;
        }

        new PendingJoin(this, peer, null, null).Join();
    }

    /// <summary>
    /// A join with its completion and data (either may be none), from its turn on the fiber, through its peer's leave of
    /// the old context, to its end here. A leave of a context of this kind is queued on its fiber with the holder as its
    /// state, where a leave with a completion made a closure, its delegate and the completion's delegate: every player
    /// leaves the lobby for each match and its room after it.
    /// </summary>
    private sealed class PendingJoin
    {
        private readonly BaseContext _context;
        private readonly IClientPeer _peer;
        private readonly Action? _completed;
        private readonly object[]? _data;
        private BaseContext? _old;

        public PendingJoin(BaseContext context, IClientPeer peer, Action? completed, object[]? data)
        {
            _context = context;
            _peer = peer;
            _completed = completed;
            _data = data;
        }

        /// <summary>On the fiber: the peer leaves its context first (this one finishes once it has), else it joins now.</summary>
        public void Join()
        {
            IContext? old = _peer.Context;
            if (old is BaseContext context)
            {
                _old = context;
                context._fiber.Enqueue(_leavePending, this);
                return;
            }

            if (old != null)
            {
                old.Leave(_peer, Left);
                return;
            }

            Finish();
        }

        /// <summary>On the old context's fiber: as its <see cref="Leave"/> with <see cref="Left"/> as the completion.</summary>
        public void LeaveOld()
        {
            BaseContext old = _old!;
            _old = null;
            old.LeaveNow(_peer, null);
            Left();
        }

        public void Finish() => _context.FinishJoin(_peer, _completed, _data);

        // On the old context's fiber, once the peer has left it.
        private void Left() => _context._fiber.Enqueue(_finishPending, this);
    }

    private void FinishJoin(IClientPeer peer, Action? onJoinCompleted, object[]? data)
    {
        peer.Context = this;
        _peers[peer.PeerId] = peer;
        Volatile.Write(ref _membersChanged, 1);
        peer.OnFinishSwitchingContext();
        RaiseJoined(peer, data);
        onJoinCompleted?.Invoke();

        // A peer whose connection ended while it moved had no context to tell; this one is now its context.
        if (peer.Destroying)
        {
            DisconnectNow(peer);
        }
    }

    private void LeaveNow(IClientPeer peer, Action? onLeaveCompleted)
    {
        if (ReferenceEquals(peer.Context, this))
        {
            peer.Context = null;
        }

        if (_peers.TryRemove(peer.PeerId, out _))
        {
            Volatile.Write(ref _membersChanged, 1);
            Raise(OnPeerLeft, peer);
        }

        onLeaveCompleted?.Invoke();
    }

    /// <summary>The disconnection handlers run first and see the peer still in the context; its leave follows.</summary>
    private void HandleDisconnect(IClientPeer peer)
    {
        if (!_peers.ContainsKey(peer.PeerId))
        {
            return;
        }

        ScheduleLeave(peer);
        Raise(OnPeerDisconnected, peer);
    }

    private void DisconnectNow(IClientPeer peer)
    {
        if (!_peers.ContainsKey(peer.PeerId))
        {
            return;
        }

        Raise(OnPeerDisconnected, peer);
        LeaveNow(peer, null);
    }

    /// <summary>The members now; a change marked before the flag is cleared is in the copy taken after it.</summary>
    private IClientPeer[] Members()
    {
        if (Interlocked.Exchange(ref _membersChanged, 0) == 1)
        {
            Volatile.Write(ref _members, CopyMembers());
        }

        return Volatile.Read(ref _members);
    }

    /// <summary>
    /// The members copied straight into an array. The dictionary's values are a list copy of their own that an array
    /// copy then doubled: the auth context's crowd of unauthorized connections changes between any two of its clock
    /// broadcasts (ten a second), so each of them copied up to a thousand members twice.
    /// </summary>
    private IClientPeer[] CopyMembers()
    {
        var members = new IClientPeer[_peers.Count];
        int count = 0;
        foreach (KeyValuePair<int, IClientPeer> entry in _peers)
        {
            if (count == members.Length)
            {
                Array.Resize(ref members, (count * 2) + 4);
            }

            members[count++] = entry.Value;
        }

        if (count < members.Length)
        {
            Array.Resize(ref members, count);
        }

        return members;
    }

    private void RaiseJoined(IClientPeer peer, object[]? data) => Guard.RaiseEach(OnPeerJoined, peer, data, Owner);
}
