using Orvane.Gameplay.Contracts;
using Orvane.Server.Context;
using Orvane.Server.Network;
using Orvane.Server.Room.Components;
using Quenk;
using Quenk.Server;
using Quenk.Server.Context;

namespace Orvane.Server.Room;

/// <summary>
/// One match: a context of its own with its identity, its limits and its bots, whose gameplay component owns the
/// match world. It ends when its last human player leaves (the gameplay component asks the matchmaker).
/// </summary>
public sealed class RoomContext : BaseContext, IRoomContext, IListedRoom
{
    private readonly TimeSyncComponent _timeSyncComponent;
    private readonly GameplayComponent _gameplayComponent;
    // Peers the matchmaker sent here whose join the fiber has not completed, by peer id (under _placesSync).
    private readonly Dictionary<int, IClientPeer> _pendingJoins = new();

    // The ids of the room's peers as the places see them (under _placesSync): a peer is added once it is in the
    // room and before its join completes, and removed when it has left.
    private readonly HashSet<int> _members = new();
    private int _botsCount;
    private volatile bool _isLocked;
    private readonly object _placesSync = new();
    private bool _closed;

    public RoomContext(BaseContext rootContext, RoomConfig roomConfig, int id, Orvane.Gameplay.GameRoundType gameRoundType, byte leagueId, bool isTestRoom, ITimerSource? timers = null)
        : base(rootContext.ContextStorage, false, timers, Quenk.Threading.FiberThreads.Rooms, roomConfig.MaxPlayersAmount)
    {
        RootContext = rootContext;
        RoomConfig = roomConfig;
        Identity = new RoomIdentity(id, leagueId, gameRoundType, isTestRoom);
        Timers = timers ?? TimerSource.Platform;
        _timeSyncComponent = new TimeSyncComponent();
        _gameplayComponent = new GameplayComponent(this);
        OnPeerJoined += (peer, _) => SetMember(peer, true);
        OnPeerLeft += peer => SetMember(peer, false);
    }

    public RoomIdentity Identity { get; }

    /// <summary>The matchmaker that made the room and ends it.</summary>
    public Matchmaking.Matchmaker? Matchmaker { get; set; }

    public RoomConfig RoomConfig { get; }

    /// <summary>The lobby the room was made from; leaving players return there.</summary>
    public BaseContext RootContext { get; }

    /// <summary>Where the room's fiber takes its timers from (the tick, delayed work).</summary>
    public ITimerSource Timers { get; }

    IRoomIdentity IRoomContext.Identity => Identity;

    IRoomConfig IRoomContext.RoomConfig => RoomConfig;

    public int Id => Identity.Id;

    public int BotsCount => Volatile.Read(ref _botsCount);

    public int PeersCount => PeersAmount;

    /// <summary>Joins the matchmaker asked for that the room's fiber has not carried out yet.</summary>
    public int PendingJoins
    {
        get
        {
            lock (_placesSync)
            {
                return OnTheirWayLocked();
            }
        }
    }

    public bool IsLocked
    {
        get => _isLocked;
        set => _isLocked = value;
    }

    public string? WorldStateName => _gameplayComponent.GameWorld?.CurrentState.ToString();

    public GameplayComponent GetGameplayComponent() => _gameplayComponent;

    public bool IsFree() => PeersAmount + BotsCount < RoomConfig.MaxPlayersAmount;

    /// <summary>Free also counting the joins under way, so two requests of one pass never take the same last place.</summary>
    public bool IsFreeForMatchmaking() => !IsClosed && TakenPlaces() + BotsCount < RoomConfig.MaxPlayersAmount;

    /// <summary>Set once the room has decided to end: it takes no player any more.</summary>
    public bool IsClosed
    {
        get
        {
            lock (_placesSync)
            {
                return _closed;
            }
        }
    }

    // The peers in the room and those on their way, each once, counted without copying either set (the matchmaker
    // asks every candidate room for every queued request). A joining peer is first only reserved, then a member
    // while its join completes, then only a member; a reserved member counts once. Both sets change under the one
    // lock the count takes, so a peer entering the room while the places are counted is never counted twice:
    // counted twice, a free place looked taken, and players who should have met got a new room each.
    private int TakenPlaces()
    {
        lock (_placesSync)
        {
            return OnTheirWayLocked() + _members.Count;
        }
    }

    private int OnTheirWayLocked()
    {
        int onTheirWay = 0;
        foreach (int id in _pendingJoins.Keys)
        {
            if (!_members.Contains(id))
            {
                onTheirWay++;
            }
        }

        return onTheirWay;
    }

    private void SetMember(IClientPeer peer, bool member)
    {
        lock (_placesSync)
        {
            if (member)
            {
                _members.Add(peer.PeerId);
            }
            else
            {
                _members.Remove(peer.PeerId);
            }
        }
    }

    public bool IsHavePlaceForBots() => BotsCount < RoomConfig.MaxBotsAmount;

    public void OnBotAdded() => Interlocked.Increment(ref _botsCount);

    /// <summary>
    /// Counts the peer's join the matchmaker asks for until the join has completed (or failed to start); false when
    /// the room has closed, so no player is sent into a room that is ending.
    /// </summary>
    public bool TryReservePlace(IClientPeer peer)
    {
        lock (_placesSync)
        {
            if (_closed)
            {
                return false;
            }

            _pendingJoins.TryAdd(peer.PeerId, peer);
            return true;
        }
    }

    /// <summary>As <see cref="TryReservePlace"/>, for callers that do not need the answer.</summary>
    public void ReservePlace(IClientPeer peer) => TryReservePlace(peer);

    public void ReleasePlace(IClientPeer peer)
    {
        lock (_placesSync)
        {
            _pendingJoins.Remove(peer.PeerId);
        }
    }

    /// <summary>Closes the room to new players unless a join is still on its way (that player keeps the room alive).</summary>
    public bool TryClose()
    {
        lock (_placesSync)
        {
            if (_pendingJoins.Count > 0)
            {
                return false;
            }

            _closed = true;
            return true;
        }
    }

    [OnPeerJoinedHandler]
    private void LogPeerJoined(IClientPeer peer, object[]? data)
    {
        Log.Info($"RoomContext joined userId = {peer.GetActor()?.UserIdentity.UserId ?? 0}", Log.Type.Server);
    }
}
