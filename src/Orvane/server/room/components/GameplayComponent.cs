using Orvane.Gameplay;
using Orvane.Gameplay.AI;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.Physics;
using Orvane.Server.Context;
using Orvane.Server.Matchmaking;
using Orvane.Server.Network;
using Quenk;
using Quenk.Server;
using Quenk.Server.Context;

namespace Orvane.Server.Room.Components;

/// <summary>
/// The room's owner of its match world: it steps the world every 33 ms and sends each step's snapshot to every
/// peer, turns joining and leaving peers into players and spectators, serves the room's requests and turns every
/// callback of the world into its room event. Everything here runs on the room's fiber.
/// </summary>
public sealed partial class GameplayComponent : IContextComponent, IGameplayComponent
{
    public const float UpdateDeltaTime = 0.0333333f;
    public const long UpdateDeltaTimeMs = 33;

    /// <summary>A tick that takes longer than this is logged with its room and duration.</summary>
    public const long LONG_TICK_MS = 33;

    private RoomContext? _roomContext;
    private readonly int _roomId;
    private BaseContext? _context;
    private GameWorld? _gameWorld;
    private long _lastUpdateTime;
    private long _tickStartedAt;
    private long _ticksDone;
    private Quenk.Threading.TimerAction? _tickTimer;
    private bool _ending;
    private bool _inTick;
    private bool _giveWorldAfterTick;

    public GameplayComponent(RoomContext roomContext)
    {
        _roomContext = roomContext;
        _roomId = roomContext.Identity.Id;
    }

    /// <summary>Where a new world gets its bot manager (the room's bots); the room plays without bots when it is null.</summary>
    public static Func<GameWorld, IAIManager>? AIManagerFactory { get; set; } = static world => new AIManager(world);

    public GameWorld? GameWorld => _gameWorld;

    public BaseContext? Context => _context;

    /// <summary>The room; null once the room ended.</summary>
    public RoomContext? Room => _roomContext;

    /// <summary>Ticks run so far.</summary>
    public long TicksDone => _ticksDone;

    IRoomContext? IGameplayComponent.RoomContext => _roomContext;

    public IUserIdCounter AuthIdCounter =>
        (IUserIdCounter?)_roomContext?.ContextStorage?.GetAnyContext<AuthContext>()?.AuthComponent ?? FallbackIds;

    public IRoomRemover Matchmaker => _roomContext?.Matchmaker ?? Matchmaking.Matchmaker.Instance;

    public ITestRoomStatistics RoomStatistics => TestMode.RoomStatistics.Instance;

    private static UserIdCounter FallbackIds { get; } = new(1_000_000_000);

    public void SetRoomContextAsNull() => _roomContext = null;

    /// <summary>Makes the world of the room's map and starts the tick.</summary>
    public void Init(IContext context)
    {
        _context = (BaseContext)context;
        _gameWorld = new GameWorld(this, pool: EngineWorldPool.Shared);
        if (AIManagerFactory != null)
        {
            _gameWorld.AIManager = AIManagerFactory(_gameWorld);
        }

        _context.OnStartContext += StartTicking;
        _context.OnStopContext += StopTicking;
    }

    private ITimerSource Timers => _roomContext?.Timers ?? TimerSource.Platform;

    private void StartTicking()
    {
        _tickStartedAt = Timers.ElapsedMilliseconds;
        _ticksDone = 0;
        // One timer for the room's whole life, armed again after every tick: nothing is made per tick.
        _tickTimer ??= _context?.CreateTimer(RunTick);
        ScheduleNextTick();
    }

    private void StopTicking()
    {
        _tickTimer?.Dispose();
        _tickTimer = null;

        // The engine world goes back to the pool only from the room's own fiber, which alone steps it, and never in the
        // middle of a tick: a room ends from within its tick (its last player's leave, a test room's end), and the
        // tick goes on after. A room stopped from another thread leaves its engine world to the collector.
        if (_context?.Fiber.IsCurrentThread != true)
        {
            return;
        }

        if (_inTick)
        {
            _giveWorldAfterTick = true;
        }
        else
        {
            _gameWorld?.GiveEngineWorld(EngineWorldPool.Shared);
        }
    }

    /// <summary>Tick n is due at start + n x 33 ms, so a late tick does not push the later ones back.</summary>
    private void ScheduleNextTick()
    {
        if (_context == null || _roomContext == null)
        {
            return;
        }

        long due = _tickStartedAt + ((_ticksDone + 1) * UpdateDeltaTimeMs);
        long delay = Math.Max(0, due - Timers.ElapsedMilliseconds);
        _tickTimer?.Arm(delay);
    }

    private void RunTick()
    {
        long scheduled = _tickStartedAt + ((_ticksDone + 1) * UpdateDeltaTimeMs);
        long started = Timers.ElapsedMilliseconds;
        _ticksDone++;
        try
        {
            Update();
        }
        catch (Exception ex)
        {
            Log.Error(ex, Log.Type.Default, false);
        }

        long duration = Timers.ElapsedMilliseconds - started;
        if (duration > LONG_TICK_MS)
        {
            Log.Warning(Log.Format("Room[{0}]: tick took {1} ms", _roomId, duration));
        }

        RoomTickStats.Shared.Record(started - scheduled, duration);
        ScheduleNextTick();
    }

    /// <summary>One step of the world and its snapshot to every peer; a second tick in the same millisecond is skipped.</summary>
    public void Update()
    {
        if (_gameWorld == null || _context == null)
        {
            return;
        }

        long now = TimeInfo.GlobalTimestamp;
        if (now == _lastUpdateTime)
        {
            Log.Warning("#### FOUND INCORRECT UPDATE AND IGNORE IT (in GameplayComponent.Update) ####");
            return;
        }

        _lastUpdateTime = now;
        ResetInputBudgets();
        _inTick = true;
        try
        {
            _gameWorld.Update(UpdateDeltaTime);
            if (_context.PeersAmount > 0)
            {
                _context.SendToAll(_gameWorld.GenerateWorldInfo());
            }
        }
        finally
        {
            _inTick = false;
        }

        if (_giveWorldAfterTick)
        {
            _giveWorldAfterTick = false;
            _gameWorld.GiveEngineWorld(EngineWorldPool.Shared);
        }
    }

    [OnPeerJoinedHandler]
    private void OnPeerJoined(IClientPeer peer, object[]? data)
    {
        Actor? actor = peer.GetActor();
        if (actor == null || _gameWorld == null)
        {
            return;
        }

        int userId = actor.UserIdentity.UserId;
        if (IsSpectatorJoin(data))
        {
            _gameWorld.OnSpectatorJoined(userId, peer);
        }
        else
        {
            _gameWorld.OnPlayerJoined(userId, actor, peer);
        }
    }

    [OnPeerLeftHandler]
    private void OnPeerLeft(IClientPeer peer)
    {
        Log.Info("GameplayComponent: OnPeerLeft");
        Actor? actor = peer.GetActor();
        if (actor == null || _gameWorld == null)
        {
            return;
        }

        int userId = actor.UserIdentity.UserId;
        _inputBudgets.Remove(userId);
        _leaving.Remove(peer.PeerId);
        if (_gameWorld.Spectators.ContainsKey(userId))
        {
            _gameWorld.OnSpectatorLeaved(userId);
            return;
        }

        _gameWorld.OnPlayerLeaved(userId, actor);
        if (!_ending && HumanPlayersCount() <= 0)
        {
            _ending = true;
            _gameWorld.PostUpdateManager.AddPostUpdate(EndRoom);
        }
    }

    /// <summary>A join-data list of exactly one element reading as true marks a spectator.</summary>
    public static bool IsSpectatorJoin(object[]? data) =>
        data is { Length: 1 } && data[0] != null && bool.TryParse(data[0].ToString(), out bool spectator) && spectator;

    private int HumanPlayersCount()
    {
        int humans = 0;
        foreach (Player player in _gameWorld!.Players)
        {
            if (player.CurrentType == Player.Type.Human && !_gameWorld.AIManager.IsPlayerBot(player.UserId))
            {
                humans++;
            }
        }

        return humans;
    }

    private void EndRoom()
    {
        IRoomContext? room = _roomContext;
        if (room == null)
        {
            return;
        }

        // The matchmaker may have sent a player here between the last leave and this step: that player has come in,
        // or is still on the way, and the room lives on for them (their leave ends it later). Otherwise the room
        // closes first, so no player is sent into it while it ends.
        if (HumanPlayersCount() > 0 || !_roomContext!.TryClose())
        {
            _ending = false;
            Log.Info($"Room[{_roomId}]: a player came in while the room was ending; it goes on.");
            return;
        }

        Log.Info($"Room[{_roomId}]: Last player leaved, room be terminated.");
        Matchmaker.RemoveRoom(ref room);
        SetRoomContextAsNull();
    }
}
