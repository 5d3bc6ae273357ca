using System.Diagnostics;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.Network;
using Orvane.Network.Lobby;
using Orvane.Network.Room;
using Orvane.Network.Room.Character;
using Orvane.Tests.Database;
using Quenk.Client.Network;
using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Tests.Players;

/// <summary>
/// One simulated player pumped by its driver thread: connect, authorize, register (first time) or log in with its
/// key, open the daily gift when <see cref="OpenGift"/> is set, then matches in turn (find a room, set up, sync,
/// ready, play with input until the round is over, leave). A player left alone in a room longer than the patience
/// leaves and asks again, as a person would. With <see cref="Reconnect"/> a lost connection is made again and the
/// player logs in with its account key, and a refused login or room is asked for again a moment later, as the real
/// client does. A player can play in sessions (<see cref="Sessions"/>, <see cref="SessionsUntil"/>): after a
/// session's matches it disconnects and comes back a little later on a new connection for the next one.
/// </summary>
public sealed class SimulatedPlayer
{
    private const long INPUT_EVERY_MS = 100;
    private const long RECONNECT_EVERY_MS = 250;
    private const int MAX_RETRIES = 120;
    private const long PAUSE_BETWEEN_SESSIONS_MS = 1000;
    private static readonly int BET_COST = LeagueAndBets.GetBet(0, BetTypes.Min)!.Cost;
    private readonly NetworkOperationFactory _factory;
    private NetworkEngine _engine = new();
    private readonly string _nickname;
    private readonly Action<string> _unlockFirstCharacter;
    private readonly int _matchesPerSession;
    private int _matches;
    private readonly long _patienceMs;
    private readonly System.Random _random;
    private long _stageAt;
    private long _lastInputAt;
    private long _lastSnapshotAt;
    private byte _temporaryId;
    private bool _unlocked;
    private long _connectAt;
    private long _retryAt = long.MaxValue;
    private Action? _retry;
    private long _droppedAt;
    private long _softBeforeDrop = -1;
    private bool _loggedIn;
    private bool _toldSoft;
    private bool _toldHard;

    // Whether the balance after the end of the match now played is yet to be told.
    private bool _matchEndUntold;

    /// <summary>A player whose first character is unlocked in the test database after it registers.</summary>
    public SimulatedPlayer(int index, NetworkOperationFactory factory, string runTag, TestDatabase database, int matches, long patienceMs)
        : this(index, factory, runTag, (Action<string>?)null, matches, patienceMs)
    {
        _unlockFirstCharacter = key => Unlock(database, key);
    }

    /// <param name="unlockFirstCharacter">Unlocks character 0 of the player with that key (a new player has all locked until the first gift); called off the driver thread.</param>
    /// <param name="matches">Matches per session.</param>
    public SimulatedPlayer(int index, NetworkOperationFactory factory, string runTag, Action<string>? unlockFirstCharacter, int matches, long patienceMs)
    {
        _factory = factory;
        _nickname = "rl" + runTag + "_" + index;
        _unlockFirstCharacter = unlockFirstCharacter ?? (_ => { });
        _matchesPerSession = matches;
        _matches = matches;
        _patienceMs = patienceMs;
        _random = new System.Random(index);
        _engine.Init(factory);
        _engine.EventReceived += OnEvent;
    }

    public enum Stage
    {
        Idle, Connecting, Authorizing, Registering, LoggingIn, OpeningGift, Finding, Entering, Playing, Leaving, Closing, Done, Failed,
    }

    public Stage Current { get; private set; }

    public long StartAt { get; set; } = long.MaxValue;

    /// <summary>A lost connection is made again (with the account key once registered) instead of failing the player.</summary>
    public bool Reconnect { get; set; }

    /// <summary>How long a refused login or room waits before it is asked for again.</summary>
    public long RetryMs { get; set; } = 1000;

    /// <summary>Each login (first and later sessions) opens the daily gift before the matches.</summary>
    public bool OpenGift { get; init; }

    /// <summary>Sessions to play when <see cref="SessionsUntil"/> is 0.</summary>
    public int Sessions { get; init; } = 1;

    /// <summary>When not 0: no session starts after this timestamp; sessions go on until then.</summary>
    public long SessionsUntil { get; init; }

    /// <summary>
    /// The connection is closed when the last session is through too (otherwise the player stays logged in): once
    /// the player has been told its balance after the last match's end, as a player who looks at the reward before
    /// closing the game, or once <see cref="MatchEndTellMs"/> has passed without it.
    /// </summary>
    public bool CloseWhenDone { get; init; }

    /// <summary>How long a player closing when done waits to be told its balance after the last match's end.</summary>
    public long MatchEndTellMs { get; init; } = 30_000;

    /// <summary>
    /// True once the player has been told its soft balance after the end of its last match (or that match paid it
    /// nothing to tell): the last balance told is then the one stored for the match's reward.
    /// </summary>
    public bool ToldMatchEnd { get; private set; }

    /// <summary>
    /// The connection's transport runs in <see cref="Pump"/> on the pumping thread instead of on the threads the
    /// library starts for every connection: a harness with a thousand players in a few processes sets it, so their
    /// threads do not take the cores of the server it measures. The player and what the server sees stay the same.
    /// </summary>
    public bool TransportOnUpdate { get; init; }

    /// <summary>The address the connection sends from; null lets the system choose (and opens an IPv6 socket beside the IPv4 one).</summary>
    public System.Net.IPAddress? LocalAddress { get; init; }

    /// <summary>Takes the figures instead of this player's own lists (<see cref="LoginMs"/> and the others stay empty).</summary>
    public IPlayerFigures? Figures { get; init; }

    public int SessionsPlayed { get; private set; }

    public int GiftsOpened { get; private set; }

    public int MatchesPlayed { get; private set; }

    public long ToldSoft { get; private set; } = -1;

    public long ToldHard { get; private set; } = -1;

    /// <summary>The first soft balance this player was told (after its first login).</summary>
    public long FirstSoft { get; private set; } = -1;

    /// <summary>Bets of the rooms this player was told it got, and rewards its round-over events announced.</summary>
    public long BetsCharged { get; private set; }

    public long RewardsAnnounced { get; private set; }

    public long DbId { get; private set; }

    public string? Key { get; private set; }

    public string? FailReason { get; private set; }

    public List<double> LoginMs { get; } = new();

    public List<double> FindRoomMs { get; } = new();

    public List<double> SnapshotIntervalsMs { get; } = new();

    /// <summary>From noticing a lost connection to being told the balances again after the new login.</summary>
    public List<double> ReconnectMs { get; } = new();

    /// <summary>For each lost connection: the last soft balance told before it and the first told after the new login.</summary>
    public List<(long Before, long After)> SoftAcrossDrops { get; } = new();

    public int Requeues { get; private set; }

    /// <summary>The answers of every find-room request that found no room.</summary>
    public List<PlayerRoomFoundEvent.ResultVariants> RoomRefusals { get; } = new();

    /// <summary>Called on the pumping thread each time a find-room request finds no room.</summary>
    public Action? RoomRefused { get; set; }

    public int Drops { get; private set; }

    /// <summary>Logins, registrations and rooms refused and asked for again.</summary>
    public int Retries { get; private set; }

    public int Snapshots { get; private set; }

    /// <summary>What happened to this player's money, in order: F (a room found, its bet charged), R+n (a round over announcing n), Q (left a room to ask again), D (lost connection), B=n (a soft balance told).</summary>
    public System.Text.StringBuilder History { get; } = new();

    /// <summary>Drops the connection from this side, as a client whose network went away (reconnects when allowed).</summary>
    public void Disconnect() => _engine.CloseConnection();

    /// <summary>A player that is through drops its connection, comes back at once with its key and plays <paramref name="more"/> matches.</summary>
    public void Rejoin(int more)
    {
        if (Current != Stage.Done || Key == null)
        {
            return;
        }

        _matches += more;
        Reconnect = true;
        Dropped(Stopwatch.GetTimestamp());
    }

    public void Pump(int udpPort)
    {
        _engine.Update();
        long now = Stopwatch.GetTimestamp();
        if (now >= _retryAt && _engine.IsConnected())
        {
            _retryAt = long.MaxValue;
            Action retry = _retry!;
            _retry = null;
            retry();
        }

        switch (Current)
        {
            case Stage.Idle when now >= StartAt:
                Current = Stage.Connecting;
                _stageAt = now;
                Connect(udpPort, now);
                break;
            case Stage.Connecting when _engine.IsConnected():
                _loggedIn = _toldSoft = _toldHard = false;
                Figure(PlayerFigure.Connect, Ms(now - _stageAt));
                var auth = new AuthRequest();
                auth.PlatformUid.Value = _nickname;
                auth.PlatformType.Value = PlatformType.Standalone;
                auth.BillingType.Value = BillingType.NoBilling;
                Send(auth, Stage.Authorizing);
                break;
            case Stage.Connecting when Reconnect && _engine.CurrentStatus == NetworkEngine.Status.Disconnected && now >= _connectAt:
                // The server is not there (yet): try again shortly.
                Connect(udpPort, now);
                break;
            case Stage.Connecting when !Reconnect && _engine.CurrentStatus == NetworkEngine.Status.Disconnected:
                // The transport gave up on an answer that never came: a failure, not a wait to the run's end.
                Fail("connection not made");
                break;
            case Stage.Registering when Volatile.Read(ref _unlocked):
                _unlocked = false;
                Login();
                break;
            case Stage.Playing when Ms(now - _lastInputAt) >= INPUT_EVERY_MS:
                _lastInputAt = now;
                var input = new PlayerInputRequest();
                input.MoveDirection.Value = (short)_random.Next(-1, 2);
                input.Jump.Value = _random.Next(8) == 0;
                input.ActiveAbility.Value = 0;
                Send(input, Stage.Playing);
                break;
            case Stage.Closing when !_matchEndUntold || Ms(now - _stageAt) > MatchEndTellMs:
                ToldMatchEnd = !_matchEndUntold;
                _engine.CloseConnection();
                Current = Stage.Done;
                break;
            case Stage.Entering when Ms(now - _stageAt) > _patienceMs:
                // Alone too long: back to the lobby and ask again.
                Requeues++;
                History.Append("Q ");
                Leave();
                break;
        }

        if (Current == Stage.Closing && !_engine.IsConnected())
        {
            // Gone before the tell: the reward is stored all the same and told at the next login.
            Current = Stage.Done;
        }
        else if (Current is not (Stage.Done or Stage.Failed or Stage.Idle) && !_engine.IsConnected() && Current != Stage.Connecting)
        {
            if (Reconnect && Key != null)
            {
                Dropped(now);
            }
            else
            {
                Fail("disconnected in " + Current);
            }
        }
    }

    private void OnEvent(INetworkEvent e)
    {
        long now = Stopwatch.GetTimestamp();
        switch (e)
        {
            case AuthEvent a when Current == Stage.Authorizing:
                if (!a.Result.Value)
                {
                    Fail("auth refused");
                    return;
                }

                if (Key != null)
                {
                    Login();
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
                    Volatile.Write(ref _unlocked, true);
                });
                break;
            case LoginCallbackEvent l when Current == Stage.LoggingIn:
                if (l.Result.Value != (byte)LoginResult.Succes)
                {
                    if (Reconnect && l.Result.Value == (byte)LoginResult.Failed)
                    {
                        RetryLater(Login);
                        return;
                    }

                    Fail("login " + l.Result.Value);
                    return;
                }

                Figure(PlayerFigure.Login, Ms(now - _stageAt));
                _loggedIn = true;
                LoggedInAndTold(now);
                break;
            case PlayerAskBalanceCallbackEvent b:
                if (b.MoneyType.Value == (byte)MoneyType.Soft)
                {
                    ToldSoft = b.Balance.Value;
                    History.Append("B=" + ToldSoft + " ");
                    _toldSoft = true;
                    _matchEndUntold = false;
                    if (FirstSoft < 0)
                    {
                        FirstSoft = ToldSoft;
                    }
                }
                else if (b.MoneyType.Value == (byte)MoneyType.Hard)
                {
                    ToldHard = b.Balance.Value;
                    _toldHard = true;
                }

                LoggedInAndTold(now);
                break;
            case DailyGiftOpenResultEvent g when Current == Stage.OpeningGift:
                GiftsOpened += g.Result.Value == (byte)DailyGiftOpenResult.Successful ? 1 : 0;
                Figure(PlayerFigure.Gift, Ms(now - _stageAt));
                Proceed(now);
                break;
            case PlayerRoomFoundEvent f when Current == Stage.Finding:
                if (f.Result.Value != (byte)PlayerRoomFoundEvent.ResultVariants.Found)
                {
                    RoomRefusals.Add((PlayerRoomFoundEvent.ResultVariants)f.Result.Value);
                    RoomRefused?.Invoke();
                    if (Reconnect)
                    {
                        // A stalled database refuses the bet it could not take: ask again in a moment.
                        RetryLater(FindRoom);
                        return;
                    }

                    Fail("room refused " + f.Result.Value);
                    return;
                }

                BetsCharged += BET_COST;
                History.Append("F" + f.RoomId.Value + " ");

                // The bet's balance was told before this answer; the next one told is what the match's end pays
                // (a prize, a refund or a compensation, even of nothing), once it is stored: before or after the
                // round-over event, as the write and the room's next tick fall.
                _matchEndUntold = true;
                Figure(PlayerFigure.FindRoom, Ms(now - _stageAt));
                Send(new SetupCharacterInGameRequest(), Stage.Entering);
                Send(new WorldSyncRequest(), Stage.Entering);
                Send(new PlayerReadyToPlay(), Stage.Entering);
                _lastSnapshotAt = 0;
                break;
            case WorldInfoEvent when Current is Stage.Entering or Stage.Playing:
                Snapshots++;
                if (_lastSnapshotAt != 0)
                {
                    Figure(PlayerFigure.SnapshotInterval, Ms(now - _lastSnapshotAt));
                }

                _lastSnapshotAt = now;
                break;
            case Orvane.Network.Room.Gameplay.NextStageEvent when Current == Stage.Entering:
                Current = Stage.Playing;
                break;
            case RoundOverEvent over when Current is Stage.Playing or Stage.Entering:
                MatchesPlayed++;
                RewardsAnnounced += over.RecievedReward.Value;

                // A spectator's round pays nothing, so it tells nothing.
                _matchEndUntold &= over.RoundOverType.Value != (byte)RoundOverEvent.Type.Spectator;
                History.Append("R+" + over.RecievedReward.Value + (over.IsLeavedGame.Value ? "L" : string.Empty) + (over.DrawInRound.Value ? "d" : over.IsInWinnerTeam.Value ? "w" : "l") + " ");
                Leave();
                break;
            case PlayerLeaveApproveEvent when Current == Stage.Leaving:
                Proceed(now);
                break;
        }
    }

    public void Close() => _engine.CloseConnection();

    /// <summary>Unlocks character 0 of the player with that key (a new player has all locked until the first gift).</summary>
    private void Unlock(TestDatabase database, string key)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                database.Execute(
                    "UPDATE PlayerCharacterGrade SET UNLOCKED = TRUE WHERE CHARACTER_ID = 0 AND ID = (SELECT ID FROM Players WHERE SECRET_KEY = @k)",
                    new SqlParam("k", PlayerParamExtension.HashAccountKey(key)));
                return;
            }
            catch (MySqlConnector.MySqlException) when (Reconnect && attempt < 30)
            {
                // The database may be the thing under test: wait for it like the player would.
                Thread.Sleep(1000);
            }
        }
    }

    private void Connect(int udpPort, long now)
    {
        _connectAt = now + (long)(RECONNECT_EVERY_MS * Stopwatch.Frequency / 1000.0);
        var config = new ConnectionConfig("127.0.0.1", udpPort, ConnectionProtocol.Udp, ExchangeType.Binary, NetworkSecurity.TransportKey)
        {
            TransportOnUpdate = TransportOnUpdate,
            LocalAddress = LocalAddress,
        };
        if (!_engine.StartConnect(config) && !Reconnect)
        {
            Fail("connect not started");
        }
    }

    private void Dropped(long now)
    {
        Drops++;
        History.Append("D ");
        _droppedAt = now;
        _softBeforeDrop = ToldSoft;
        _retry = null;
        _retryAt = long.MaxValue;
        _engine.CloseConnection();
        Current = Stage.Connecting;
        _stageAt = now;
        _connectAt = now;
    }

    // Both the login answer and the balances of its wallet load have arrived: go on with the matches.
    private void LoggedInAndTold(long now)
    {
        if (Current != Stage.LoggingIn || !_loggedIn || !_toldSoft || !_toldHard)
        {
            return;
        }

        if (_droppedAt != 0)
        {
            ReconnectMs.Add(Ms(now - _droppedAt));
            SoftAcrossDrops.Add((_softBeforeDrop, ToldSoft));
            _droppedAt = 0;
        }

        if (OpenGift)
        {
            Send(new OnPlayerGiftTryOpenRequest(), Stage.OpeningGift);
            return;
        }

        Proceed(now);
    }

    private void Proceed(long now)
    {
        if (MatchesPlayed >= _matches)
        {
            EndSession(now);
            return;
        }

        FindRoom();
    }

    /// <summary>Through with the session's matches: done, or disconnected until the next session starts on a new connection.</summary>
    private void EndSession(long now)
    {
        SessionsPlayed++;
        bool more = SessionsUntil > 0 ? now < SessionsUntil : SessionsPlayed < Sessions;
        if (!more)
        {
            Current = CloseWhenDone ? Stage.Closing : Stage.Done;
            _stageAt = now;
            return;
        }

        _engine.CloseConnection();
        _engine = new NetworkEngine();
        _engine.Init(_factory);
        _engine.EventReceived += OnEvent;
        _matches += _matchesPerSession;
        StartAt = now + (PAUSE_BETWEEN_SESSIONS_MS * Stopwatch.Frequency / 1000);
        Current = Stage.Idle;
    }

    private void Figure(PlayerFigure figure, double ms)
    {
        if (Figures != null)
        {
            Figures.Add(figure, ms);
            return;
        }

        List<double>? own = figure switch
        {
            PlayerFigure.Login => LoginMs,
            PlayerFigure.FindRoom => FindRoomMs,
            PlayerFigure.SnapshotInterval => SnapshotIntervalsMs,
            _ => null,
        };
        own?.Add(ms);
    }

    private void Login()
    {
        var login = new LoginRequest();
        login.AccountCryptedSecretKey.Value = Key;
        login.Nickname.Value = _nickname;
        Send(login, Stage.LoggingIn);
    }

    private void RetryLater(Action retry)
    {
        if (++Retries > MAX_RETRIES)
        {
            Fail("refused " + MAX_RETRIES + " times in " + Current);
            return;
        }

        _retry = retry;
        _retryAt = Stopwatch.GetTimestamp() + (long)(RetryMs * Stopwatch.Frequency / 1000.0);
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
        if (Current != next)
        {
            _stageAt = Stopwatch.GetTimestamp();
        }

        Current = next;
        if (!_engine.IsConnected())
        {
            // Lost in between: the next pump notices and reconnects (or fails the player).
            return;
        }

        if (!_engine.Send(request))
        {
            Fail("send refused in " + next);
        }
    }

    private void Fail(string reason)
    {
        FailReason ??= reason;
        Current = Stage.Failed;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
