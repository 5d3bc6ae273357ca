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

namespace Orvane.RoomLoadTest;

/// <summary>
/// One simulated player pumped by its driver thread: connect, authorize, register, log in, then matches in turn
/// (find a room, set up, sync, ready, play with input until the round is over, leave). A player left alone in a
/// room longer than the patience leaves and asks again, as a person would.
/// </summary>
internal sealed class RoomLoadClient
{
    private const long INPUT_EVERY_MS = 100;
    private readonly NetworkEngine _engine = new();
    private readonly string _nickname;
    private readonly TestDatabase _database;
    private readonly int _matches;
    private readonly long _patienceMs;
    private readonly System.Random _random;
    private long _stageAt;
    private long _lastInputAt;
    private long _lastSnapshotAt;
    private byte _temporaryId;
    private bool _unlocked;

    public RoomLoadClient(int index, NetworkOperationFactory factory, string runTag, TestDatabase database, int matches, long patienceMs)
    {
        _nickname = "rl" + runTag + "_" + index;
        _database = database;
        _matches = matches;
        _patienceMs = patienceMs;
        _random = new System.Random(index);
        _engine.Init(factory);
        _engine.EventReceived += OnEvent;
    }

    public enum Stage
    {
        Idle, Connecting, Authorizing, Registering, LoggingIn, Finding, Entering, Playing, Leaving, Done, Failed,
    }

    public Stage Current { get; private set; }

    public long StartAt { get; set; } = long.MaxValue;

    public int MatchesPlayed { get; private set; }

    public long ToldSoft { get; private set; } = -1;

    public long DbId { get; private set; }

    public string? Key { get; private set; }

    public string? FailReason { get; private set; }

    public List<double> LoginMs { get; } = new();

    public List<double> FindRoomMs { get; } = new();

    public List<double> SnapshotIntervalsMs { get; } = new();

    public int Requeues { get; private set; }

    public void Pump(int udpPort)
    {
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
                Send(auth, Stage.Authorizing);
                break;
            case Stage.Registering when Volatile.Read(ref _unlocked):
                _unlocked = false;
                var login = new LoginRequest();
                login.AccountCryptedSecretKey.Value = Key;
                login.Nickname.Value = _nickname;
                Send(login, Stage.LoggingIn);
                break;
            case Stage.Playing when Ms(now - _lastInputAt) >= INPUT_EVERY_MS:
                _lastInputAt = now;
                var input = new PlayerInputRequest();
                input.MoveDirection.Value = (short)_random.Next(-1, 2);
                input.Jump.Value = _random.Next(8) == 0;
                input.ActiveAbility.Value = 0;
                Send(input, Stage.Playing);
                break;
            case Stage.Entering when Ms(now - _stageAt) > _patienceMs:
                // Alone too long: back to the lobby and ask again.
                Requeues++;
                Leave();
                break;
        }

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
            case AuthEvent a when Current == Stage.Authorizing:
                if (!a.Result.Value)
                {
                    Fail("auth refused");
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
                    _database.Execute(
                        "UPDATE PlayerCharacterGrade SET UNLOCKED = TRUE WHERE CHARACTER_ID = 0 AND ID = (SELECT ID FROM Players WHERE SECRET_KEY = @k)",
                        new SqlParam("k", PlayerParamExtension.HashAccountKey(key)));
                    Volatile.Write(ref _unlocked, true);
                });
                break;
            case LoginCallbackEvent l when Current == Stage.LoggingIn:
                if (l.Result.Value != (byte)LoginResult.Succes)
                {
                    Fail("login " + l.Result.Value);
                    return;
                }

                LoginMs.Add(Ms(now - _stageAt));
                if (ToldSoft >= 0)
                {
                    FindRoom();
                }

                break;
            case PlayerAskBalanceCallbackEvent b when b.MoneyType.Value == (byte)MoneyType.Soft:
                ToldSoft = b.Balance.Value;
                if (Current == Stage.LoggingIn && LoginMs.Count > 0)
                {
                    FindRoom();
                }

                break;
            case PlayerRoomFoundEvent f when Current == Stage.Finding:
                if (f.Result.Value != (byte)PlayerRoomFoundEvent.ResultVariants.Found)
                {
                    Fail("room refused " + f.Result.Value);
                    return;
                }

                FindRoomMs.Add(Ms(now - _stageAt));
                Send(new SetupCharacterInGameRequest(), Stage.Entering);
                Send(new WorldSyncRequest(), Stage.Entering);
                Send(new PlayerReadyToPlay(), Stage.Entering);
                _lastSnapshotAt = 0;
                break;
            case WorldInfoEvent when Current is Stage.Entering or Stage.Playing:
                if (_lastSnapshotAt != 0)
                {
                    SnapshotIntervalsMs.Add(Ms(now - _lastSnapshotAt));
                }

                _lastSnapshotAt = now;
                break;
            case Orvane.Network.Room.Gameplay.NextStageEvent when Current == Stage.Entering:
                Current = Stage.Playing;
                break;
            case RoundOverEvent when Current is Stage.Playing or Stage.Entering:
                MatchesPlayed++;
                Leave();
                break;
            case PlayerLeaveApproveEvent when Current == Stage.Leaving:
                if (MatchesPlayed >= _matches)
                {
                    Current = Stage.Done;
                    return;
                }

                FindRoom();
                break;
        }
    }

    public void Close() => _engine.CloseConnection();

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
