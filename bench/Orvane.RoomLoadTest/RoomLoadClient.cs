/*
 * Plays one simulated client as a state machine in which Current names what is being waited for.
 * Pump, called again and again by the driver, updates the engine and takes the steps that depend
 * on time or on a flag; OnEvent takes those that follow from the server's answers. Both move on
 * mostly through Send, which sets the next stage and stamps _stageAt, the base of the latencies
 * and of the patience. Fail ends the play from any stage. Apart from _unlocked, which a pool task
 * sets, the state has no locking and relies on one thread at a time.
 */
using System.Diagnostics;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.Network;
using Orvane.Network.Lobby;
using Orvane.Network.Room;
using Orvane.Network.Room.Character;
using Quenk.Client.Network;
using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.RoomLoadTest;

/// <summary>
/// One simulated player pumped by its driver thread, in sessions: connect, authorize, register (first session) or
/// log in with the key (later ones), open the daily gift, then matches in turn (find a room, set up, sync, ready,
/// play with input until the round is over, leave); after the session's matches it disconnects and, while the run
/// wants more, comes back for another session. A player left alone in a room longer than the patience leaves and
/// asks again, as a person would.
/// </summary>
internal sealed class RoomLoadClient
{
    private const long INPUT_EVERY_MS = 100;
    private const long PAUSE_BETWEEN_SESSIONS_MS = 1000;
    private readonly NetworkOperationFactory _factory;
    private readonly string _nickname;
    private readonly Action<string> _unlockFirstCharacter;
    private readonly int _matches;
    private readonly long _patienceMs;
    private readonly LoadFigures _figures;
    /// <summary>
    /// Serves one session; EndSession puts a fresh one in its place.
    /// </summary>
    private NetworkEngine _engine = new();
    /// <summary>
    /// Half of the condition for opening the gift; _balanceSeen is the other half. The two answers
    /// may come in either order, and both flags are cleared for a new session.
    /// </summary>
    private bool _loginAnswered;
    private bool _balanceSeen;
    private readonly System.Random _random;
    /// <summary>
    /// Stopwatch timestamp of the last change of stage made by Send, or of the start of connecting.
    /// </summary>
    private long _stageAt;
    private long _lastInputAt;
    /// <summary>
    /// 0 means no snapshot has been received in this room yet.
    /// </summary>
    private long _lastSnapshotAt;
    /// <summary>
    /// Numbers the requests. As a byte it wraps from 255 to 0 under C#'s default unchecked
    /// arithmetic.
    /// </summary>
    private byte _temporaryId;
    /// <summary>
    /// Set by the pool task that unlocks the character and polled by Pump, hence the volatile
    /// access.
    /// </summary>
    private bool _unlocked;

    /// <param name="matches">Matches per session.</param>
    public RoomLoadClient(int index, NetworkOperationFactory factory, string runTag, Action<string> unlockFirstCharacter, int matches, long patienceMs, LoadFigures figures)
    {
        _factory = factory;
        // Tag a1b2c and index 7 give "rla1b2c_7", so the index has to be unique within a run for
        // names not to clash.
        _nickname = "rl" + runTag + "_" + index;
        _unlockFirstCharacter = unlockFirstCharacter;
        _matches = matches;
        _patienceMs = patienceMs;
        _figures = figures;
        // Seeded with the index, so a player draws the same sequence of inputs in each run on the
        // same runtime.
        _random = new System.Random(index);
        _engine.Init(factory);
        _engine.EventReceived += OnEvent;
    }

    public enum Stage
    {
        Idle, Connecting, Authorizing, Registering, LoggingIn, OpeningGift, Finding, Entering, Playing, Leaving, Done, Failed,
    }

    public Stage Current { get; private set; }

    /// <summary>
    /// Stopwatch timestamp of the next session's start. The default keeps the player idle until a
    /// start time is set.
    /// </summary>
    public long StartAt { get; set; } = long.MaxValue;

    /// <summary>No session starts after this timestamp; sessions go on until then (or until <see cref="Sessions"/> are done).</summary>
    public long SessionsUntil { get; set; }

    /// <summary>Sessions to play when <see cref="SessionsUntil"/> is 0.</summary>
    public int Sessions { get; set; } = 1;

    public int SessionsPlayed { get; private set; }

    public int GiftsOpened { get; private set; }

    /// <summary>
    /// Counts over the sessions together; it is not reset between them.
    /// </summary>
    public int MatchesPlayed { get; private set; }

    /// <summary>
    /// Last soft balance received, -1 while none has been told.
    /// </summary>
    public long ToldSoft { get; private set; } = -1;

    public long DbId { get; private set; }

    /// <summary>
    /// Null until registration succeeds, then kept across sessions. Its presence makes OnEvent log
    /// in instead of registering again.
    /// </summary>
    public string? Key { get; private set; }

    public string? FailReason { get; private set; }

    public int Requeues { get; private set; }

    public void Pump(int udpPort)
    {
        // Runs before the time is read and the stage examined, so the switch below works on the
        // state the update left behind.
        _engine.Update();
        long now = Stopwatch.GetTimestamp();
        switch (Current)
        {
            case Stage.Idle when now >= StartAt:
                Current = Stage.Connecting;
                _stageAt = now;
                if (!_engine.StartConnect(new ConnectionConfig("127.0.0.1", udpPort, ConnectionProtocol.Udp, ExchangeType.Binary, NetworkSecurity.TransportKey)))
                {
                    Fail("connect not started");
                }

                break;
            case Stage.Connecting when _engine.IsConnected():
                var auth = new AuthRequest();
                auth.PlatformUid.Value = _nickname;
                auth.PlatformType.Value = PlatformType.Standalone;
                auth.BillingType.Value = BillingType.NoBilling;
                // Recorded before Send, which moves _stageAt to the new stage and would lose the
                // connect time.
                _figures.ConnectMs.Add(Ms(now - _stageAt));
                Send(auth, Stage.Authorizing);
                break;
            // The login has to wait for the unlocking, which runs on another thread; polling here
            // brings the step back to the driver thread.
            case Stage.Registering when Volatile.Read(ref _unlocked):
                _unlocked = false;
                LogIn();
                break;
            case Stage.Playing when Ms(now - _lastInputAt) >= INPUT_EVERY_MS:
                _lastInputAt = now;
                var input = new PlayerInputRequest();
                // The upper bound is exclusive, so this gives -1, 0 or 1. The jump below comes up
                // about once in eight inputs.
                input.MoveDirection.Value = (short)_random.Next(-1, 2);
                input.Jump.Value = _random.Next(8) == 0;
                input.ActiveAbility.Value = 0;
                Send(input, Stage.Playing);
                break;
            // Counted from the first request sent after the room was found. Snapshots received
            // meanwhile do not extend it.
            case Stage.Entering when Ms(now - _stageAt) > _patienceMs:
                // Alone too long: back to the lobby and ask again.
                Requeues++;
                Leave();
                break;
        }

        // The exempt stages are those in which having no connection is normal: not yet connected,
        // between sessions, or ended.
        if (Current is not (Stage.Done or Stage.Failed or Stage.Idle) && !_engine.IsConnected() && Current != Stage.Connecting)
        {
            Fail("disconnected in " + Current);
        }
    }

    private void OnEvent(INetworkEvent e)
    {
        long now = Stopwatch.GetTimestamp();
        switch (e)
        {
            // The stage conditions on the cases drop an answer that arrives when the player is no
            // longer waiting for it.
            case AuthEvent a when Current == Stage.Authorizing:
                if (!a.Result.Value)
                {
                    Fail("auth refused");
                    return;
                }

                if (Key != null)
                {
                    LogIn();
                    return;
                }

                var register = new RegistrationRequest();
                register.Nickname.Value = _nickname;
                Send(register, Stage.Registering);
                break;
            case RegistrationCallback r when Current == Stage.Registering:
                if (r.Result.Value != (byte)RegistrationResult.Succes)
                {
                    Fail("registration " + r.Result.Value);
                    return;
                }

                Key = r.SecretKey.Value;

                // Off the driver thread, so the other players it pumps are not held up.
                string key = Key!;
                System.Threading.Tasks.Task.Run(() =>
                {
                    _unlockFirstCharacter(key);
                    // Written after the unlocking has returned, so Pump cannot log in before it is
                    // complete.
                    Volatile.Write(ref _unlocked, true);
                });
                break;
            case LoginCallbackEvent l when Current == Stage.LoggingIn:
                if (l.Result.Value != (byte)LoginResult.Succes)
                {
                    Fail("login " + l.Result.Value);
                    return;
                }

                _figures.LoginMs.Add(Ms(now - _stageAt));
                _loginAnswered = true;
                OpenGiftOnceLoggedIn();
                break;
            // Has no stage condition, because ToldSoft must hold the latest balance, including one
            // told after a match. Other kinds of money are ignored.
            case PlayerAskBalanceCallbackEvent b when b.MoneyType.Value == (byte)MoneyType.Soft:
                ToldSoft = b.Balance.Value;
                _balanceSeen = true;
                OpenGiftOnceLoggedIn();
                break;
            case DailyGiftOpenResultEvent g when Current == Stage.OpeningGift:
                // A refused gift is not counted, but its latency is, and the player goes on to
                // find a room either way.
                GiftsOpened += g.Result.Value == (byte)DailyGiftOpenResult.Successful ? 1 : 0;
                _figures.GiftMs.Add(Ms(now - _stageAt));
                FindRoom();
                break;
            case PlayerRoomFoundEvent f when Current == Stage.Finding:
                if (f.Result.Value != (byte)PlayerRoomFoundEvent.ResultVariants.Found)
                {
                    Fail("room refused " + f.Result.Value);
                    return;
                }

                _figures.FindRoomMs.Add(Ms(now - _stageAt));
                // The first of the three requests changes the stage and stamps the time; the other
                // two name the same stage and leave the stamp alone.
                Send(new SetupCharacterInGameRequest(), Stage.Entering);
                Send(new WorldSyncRequest(), Stage.Entering);
                Send(new PlayerReadyToPlay(), Stage.Entering);
                // Makes the first snapshot of the new room a mere starting point, so the time
                // between two rooms does not enter the interval figure.
                _lastSnapshotAt = 0;
                break;
            case WorldInfoEvent when Current is Stage.Entering or Stage.Playing:
                if (_lastSnapshotAt != 0)
                {
                    _figures.SnapshotIntervalMs.Add(Ms(now - _lastSnapshotAt));
                }

                _lastSnapshotAt = now;
                break;
            // The first stage event starts the play; later ones in the same round find the player
            // in Playing and are ignored.
            case Orvane.Network.Room.Gameplay.NextStageEvent when Current == Stage.Entering:
                Current = Stage.Playing;
                break;
            case RoundOverEvent when Current is Stage.Playing or Stage.Entering:
                MatchesPlayed++;
                Leave();
                break;
            case PlayerLeaveApproveEvent when Current == Stage.Leaving:
                if (MatchesPlayed % _matches != 0)
                {
                    FindRoom();
                    return;
                }

                EndSession(now);
                break;
        }
    }

    public void Close() => _engine.CloseConnection();

    /// <summary>Disconnects; a new session starts a little later on a new connection while the run wants more.</summary>
    private void EndSession(long now)
    {
        SessionsPlayed++;
        _engine.CloseConnection();
        // A set end time takes precedence over the number of sessions. It is checked between
        // sessions, so one under way is played out past it.
        bool more = SessionsUntil > 0 ? now < SessionsUntil : SessionsPlayed < Sessions;
        if (!more)
        {
            Current = Stage.Done;
            return;
        }

        _engine = new NetworkEngine();
        _engine.Init(_factory);
        _engine.EventReceived += OnEvent;
        _loginAnswered = false;
        _balanceSeen = false;
        // Converts milliseconds to Stopwatch ticks, multiplying first so that integer division
        // loses nothing of the frequency.
        StartAt = now + (PAUSE_BETWEEN_SESSIONS_MS * Stopwatch.Frequency / 1000);
        Current = Stage.Idle;
    }

    /// <summary>
    /// Reached from Pump after the first session's unlocking and from OnEvent in later sessions;
    /// Key is set in both cases.
    /// </summary>
    private void LogIn()
    {
        var login = new LoginRequest();
        login.AccountCryptedSecretKey.Value = Key;
        login.Nickname.Value = _nickname;
        Send(login, Stage.LoggingIn);
    }

    /// <summary>The gift is opened once the login is answered and the balance told, whichever comes last.</summary>
    private void OpenGiftOnceLoggedIn()
    {
        // The stage check keeps balances told later, such as after a match, from asking for the
        // gift again.
        if (Current == Stage.LoggingIn && _loginAnswered && _balanceSeen)
        {
            Send(new OnPlayerGiftTryOpenRequest(), Stage.OpeningGift);
        }
    }

    private void FindRoom()
    {
        var find = new FindMeRoomRequest();
        find.RoomType.Value = 1;
        find.MapId.Value = 0;
        find.CharacterId.Value = 0;
        find.LeagueId.Value = 0;
        find.BetType.Value = 0;
        Send(find, Stage.Finding);
    }

    private void Leave()
    {
        var leave = new PlayerLeaveRequest();
        leave.SceneNameForLoad.Value = "Menu";
        Send(leave, Stage.Leaving);
    }

    private void Send(INetworkRequest request, Stage next)
    {
        request.TemporaryIdentifier = ++_temporaryId;
        // Sending again within a stage must not restart its time, or the patience in Entering
        // would begin anew.
        if (Current != next)
        {
            _stageAt = Stopwatch.GetTimestamp();
        }

        Current = next;
        if (!_engine.Send(request))
        {
            Fail("send refused in " + next);
        }
    }

    private void Fail(string reason)
    {
        // Keeps the first reason, so a follow-up failure does not hide the cause.
        FailReason ??= reason;
        Current = Stage.Failed;
    }

    /// <summary>
    /// The factor is a double, so fractions survive: 1,500,000 ticks at a frequency of
    /// 1,000,000,000 are 1.5 ms.
    /// </summary>
    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
