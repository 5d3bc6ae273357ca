using Orvane.Gameplay;
using Orvane.Gameplay.Contracts;
using Orvane.Server.Room;
using Quenk;
using Quenk.Server;
using Quenk.Server.Context;

namespace Orvane.Server.Matchmaking;

/// <summary>
/// The queue of lobby players waiting for a room and the table of running rooms. While the queue holds requests
/// a pass runs every 500 ms on a timer of its own: each request joins the first free room of its round type, map
/// and league, else a new one. Queue and table are reached from the lobby, the passes, the room fibers and the
/// console, so both are kept under one lock.
/// </summary>
public sealed class Matchmaker : IRoomRemover
{
    public const long CHECK_PERIOD_MS = 500;

    private static volatile Matchmaker? _instance;

    private readonly object _lock = new();
    private readonly object _passLock = new();
    private readonly List<MatchRequest> _matchRequests = new();
    private readonly Dictionary<int, RoomContext> _rooms = new();

    // A pass's copies of the queue and the table, kept for the next pass (passes run one at a time under
    // _passLock) and emptied after each, so no request or room stays reachable from here.
    private readonly List<MatchRequest> _passRequests = new();
    private readonly List<RoomContext> _passRooms = new();
    private bool _passing;
    private readonly ITimerSource _timers;
    private readonly Func<BaseContext, RoomConfig, int, GameRoundType, byte, bool, RoomContext> _roomFactory;
    private IDisposable? _checkingReqestsTask;

    /// <summary>A matchmaker whose passes and rooms run on <paramref name="timers"/> (the platform's when null); it becomes <see cref="Instance"/>.</summary>
    public Matchmaker(ITimerSource? timers = null)
    {
        _timers = timers ?? TimerSource.Platform;
        _roomFactory = (root, config, id, type, league, isTest) => new RoomContext(root, config, id, type, league, isTest, _timers) { Matchmaker = this };
        _instance = this;
    }

    /// <summary>The matchmaker of the running server (the one made last).</summary>
    public static Matchmaker Instance => _instance ?? new Matchmaker();

    /// <summary>A copy of the room table.</summary>
    public Dictionary<int, RoomContext> Rooms
    {
        get
        {
            lock (_lock)
            {
                return new Dictionary<int, RoomContext>(_rooms);
            }
        }
    }

    public int RoomsCount
    {
        get
        {
            lock (_lock)
            {
                return _rooms.Count;
            }
        }
    }

    public int QueuedCount
    {
        get
        {
            lock (_lock)
            {
                return _matchRequests.Count;
            }
        }
    }

    /// <summary>True while a pass timer runs (requests are waiting).</summary>
    public bool IsChecking
    {
        get
        {
            lock (_lock)
            {
                return _checkingReqestsTask != null;
            }
        }
    }

    /// <summary>Queues the player unless a request of the same account waits already (false then: the first request stays).</summary>
    public bool FindMeRoom(BaseContext lobby, Actor actor, MatchChoice choice, Action<int>? onJoined, Action? onDropped = null)
    {
        Log.Info($"FindMeRoom for {actor.UserIdentityEx.DBId} {actor.UserIdentity.UserName}");
        lock (_lock)
        {
            if (IsContainsRequestForActor(actor))
            {
                return false;
            }

            _matchRequests.Add(new MatchRequest(lobby, actor, choice, onJoined, onDropped));
            if (_checkingReqestsTask == null)
            {
                Log.Info("Create CheckRequestTask...");
                _checkingReqestsTask = _timers.Start(_ => RunPass(), null, 0, CHECK_PERIOD_MS);
            }
        }

        return true;
    }

    /// <summary>Whether a request of this actor (or of another actor of the same account) is queued.</summary>
    public bool IsQueued(Actor actor)
    {
        lock (_lock)
        {
            return IsContainsRequestForActor(actor);
        }
    }

    public bool IsRoomExist(int roomId)
    {
        lock (_lock)
        {
            return _rooms.ContainsKey(roomId);
        }
    }

    public RoomContext? GetRoomContext(int roomId)
    {
        lock (_lock)
        {
            return _rooms.GetValueOrDefault(roomId);
        }
    }

    public int GetFreeRoomId()
    {
        lock (_lock)
        {
            int id = 0;
            while (_rooms.ContainsKey(id))
            {
                id++;
            }

            return id;
        }
    }

    /// <summary>Makes, starts and registers a room with its own copy of the round type's config for that map; null when the type has no config.</summary>
    public RoomContext? CreateRoom(BaseContext lobby, GameRoundType gameRoundType, byte leagueId, int mapId, bool isTestRoom)
    {
        RoomBasicConfig? basic = RoomBasicConfig.Instance;
        if (basic == null || !basic.Configs.TryGetValue(gameRoundType, out RoomConfig? typeConfig))
        {
            Log.Error("CreateRoom: no room config for " + gameRoundType);
            return null;
        }

        RoomContext room;
        lock (_lock)
        {
            int id = 0;
            while (_rooms.ContainsKey(id))
            {
                id++;
            }

            room = _roomFactory(lobby, typeConfig.CopyFor(mapId), id, gameRoundType, leagueId, isTestRoom);
            _rooms.Add(id, room);
        }

        try
        {
            room.Init();
            room.Start();
        }
        catch (Exception)
        {
            lock (_lock)
            {
                _rooms.Remove(room.Id);
            }

            room.Terminate();
            throw;
        }

        Log.Info($"CreateRoom[{room.Id}]: {gameRoundType}, mapid: {mapId}");
        return room;
    }

    public void RemoveRoom(ref IRoomContext? room)
    {
        if (room == null)
        {
            return;
        }

        RoomContext? found;
        lock (_lock)
        {
            if (!_rooms.TryGetValue(room.Identity.Id, out found) || !ReferenceEquals(found, room))
            {
                found = null;
            }
            else
            {
                _rooms.Remove(room.Identity.Id);
            }
        }

        if (found == null)
        {
            Log.Info($"> Room [{room.Identity.Id}] not found!");
            return;
        }

        Log.Info($"Room [{found.Id}] termination in progress ...");
        found.Terminate();
        room = null;
    }

    /// <summary>Ends every room and forgets every request (the server stops).</summary>
    public void Shutdown()
    {
        List<RoomContext> rooms;
        lock (_lock)
        {
            rooms = new List<RoomContext>(_rooms.Values);
            _rooms.Clear();
            _matchRequests.Clear();
            _checkingReqestsTask?.Dispose();
            _checkingReqestsTask = null;
        }

        foreach (RoomContext room in rooms)
        {
            room.Terminate();
        }
    }

    /// <summary>One pass over the queue, as the timer runs it; exposed for tests that drive passes themselves.</summary>
    public void CheckRequestQueue()
    {
        lock (_passLock)
        {
            // A pass started from inside a pass (the lock is the thread's already) takes copies of its own.
            bool nested = _passing;
            List<MatchRequest> requests = nested ? new List<MatchRequest>() : _passRequests;
            List<RoomContext> rooms = nested ? new List<RoomContext>() : _passRooms;
            _passing = true;
            try
            {
                lock (_lock)
                {
                    requests.AddRange(_matchRequests);
                    rooms.AddRange(_rooms.Values);
                }

                MatchQueued(requests, rooms);
            }
            finally
            {
                requests.Clear();
                rooms.Clear();
                _passing = nested;
            }
        }
    }

    private void MatchQueued(List<MatchRequest> snapshot, List<RoomContext> tableCopy)
    {
        Log.Info($"CheckRequestQueue size = {snapshot.Count}");
        foreach (MatchRequest request in snapshot)
        {
            Actor actor = request.Actor;
            MatchChoice choice = request.Choice;
            Log.Info($"Try find room for {actor.UserIdentityEx.DBId} {actor.UserIdentity.UserName} ...");
            IClientPeer? peer = actor.Peer;
            if (peer == null || peer.Destroying || actor.IsDisposed || actor.SessionEnded)
            {
                Drop(request);
                continue;
            }

            RoomContext? room = null;
            foreach (RoomContext candidate in tableCopy)
            {
                // The plain fields first: only a room of the request's kind is asked for its places.
                if (!candidate.IsLocked && !candidate.Identity.IsTestRoom
                    && candidate.Identity.GameRoundType == choice.RoundType && candidate.RoomConfig.MapId == choice.MapId
                    && candidate.Identity.LeagueId == choice.LeagueId && candidate.IsFreeForMatchmaking() && candidate.TryReservePlace(peer))
                {
                    room = candidate;
                    break;
                }
            }

            bool isNew = room == null;
            if (room == null)
            {
                room = CreateRoom(request.BaseContext, choice.RoundType, choice.LeagueId, choice.MapId, false);
                if (room == null || !room.TryReservePlace(peer))
                {
                    Drop(request);
                    continue;
                }

                // Offered to the requests after this one in the same pass: left out, each of them opened a room of
                // its own, and players arriving together met only bots.
                tableCopy.Add(room);
            }

            ActorData.MatchMakerData data = actor.MatchMakerData;
            data.GameRoundType = choice.RoundType;
            data.MapId = choice.MapId;
            data.SelectedCharacterId = choice.CharacterId;
            data.SelectedLeagueId = choice.LeagueId;
            data.SelectedBetType = choice.BetType;
            data.SetCurrentBet(choice.Bet);
            RoomContext joined = room;
            bool started = room.Join(peer, () =>
            {
                joined.ReleasePlace(peer);
                request.OnRoomJoinCompleteAction?.Invoke(joined.Id);
            }, null);
            if (!started)
            {
                // The peer is moving between contexts right now: it stays queued for the next pass.
                room.ReleasePlace(peer);
                continue;
            }

            Log.Info($"Join {actor.UserIdentityEx.DBId} {actor.UserIdentity.UserName} {(isNew ? "to new room..." : "to exist room.")}");
            Remove(request);
        }
    }

    private void RunPass()
    {
        if (!Monitor.TryEnter(_passLock))
        {
            return;
        }

        try
        {
            try
            {
                CheckRequestQueue();
            }
            catch (Exception ex)
            {
                Log.Error(ex.Message + "///" + ex.Source + "///" + ex.StackTrace);
            }

            lock (_lock)
            {
                if (_matchRequests.Count == 0 && _checkingReqestsTask != null)
                {
                    _checkingReqestsTask.Dispose();
                    _checkingReqestsTask = null;
                    Log.Info("All request procced! CheckRequestTask been closed...");
                }
            }
        }
        finally
        {
            Monitor.Exit(_passLock);
        }
    }

    private void Drop(MatchRequest request)
    {
        Remove(request);
        request.OnDropped?.Invoke();
    }

    private void Remove(MatchRequest request)
    {
        lock (_lock)
        {
            _matchRequests.Remove(request);
        }
    }

    private bool IsContainsRequestForActor(Actor actor)
    {
        long dbId = actor.UserIdentityEx.DBId;
        foreach (MatchRequest request in _matchRequests)
        {
            if (ReferenceEquals(request.Actor, actor) || (dbId > 0 && request.Actor.UserIdentityEx.DBId == dbId))
            {
                return true;
            }
        }

        return false;
    }
}
