using System.Globalization;
using System.Numerics;
using Orvane.Client;
using Orvane.Gameplay.World.Transmit;
using Orvane.Network.Room;
using Orvane.Network.Room.Character;
using Orvane.Network.Room.Gameplay;
using Quenk.Engine;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;
using Code = Orvane.Gameplay.GameplayConfig.Map.ObjectsCode;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Client.Bench;

/// <summary>
/// A room of a 3-versus-3 match played from a script on the client's clock: spawns, teams, the counter, a
/// stage, a snapshot every 33 ms of six running characters and a flying ball, an ability, a goal, the round's
/// end, and the leave approval. The snapshot event is one reused object, so the room allocates nothing per tick.
/// </summary>
internal sealed class SyntheticRoom : Component, IRoomLink
{
    public const int ME = 100;
    private const int BALL = 1;
    private const int SNAPSHOT_MS = 33;
    private readonly List<(Type Type, Action<INetworkEvent> Handler)> _observers = new();
    private readonly WorldInfoEvent _snapshot = new();
    private readonly List<(float At, Action Step)> _script = new();
    private long _start = -1;
    private long _nextSnapshot;
    private int _scriptIndex;
    private string? _leaveScene;

    public float RoundSeconds { get; set; } = 16f;

    public bool ConnectedProperly => true;

    public bool RoundOver { get; private set; }

    public IDisposable Observe<T>(Action<T> handler)
        where T : class, INetworkEvent
    {
        var entry = (typeof(T), (Action<INetworkEvent>)(e => handler((T)e)));
        _observers.Add(entry);
        return new Unsubscribe(() => _observers.Remove(entry));
    }

    public void Send(INetworkRequest request)
    {
        if (request is PlayerLeaveRequest leave)
        {
            _leaveScene = leave.SceneNameForLoad.Value;
        }
    }

    public void Disconnect()
    {
    }

    protected override void OnCreate()
    {
        for (int i = 0; i < 6; i++)
        {
            var c = new CharacterParam();
            c.ObjectId.Value = ME + i;
            c.AnimationState.Value = 1;
            _snapshot.Characters.Add(c);
        }

        var goalLeft = new GoalParam();
        goalLeft.ObjectId.Value = 10;
        goalLeft.Position.Value = new Vector2(-22.5f, 2f);
        var goalRight = new GoalParam();
        goalRight.ObjectId.Value = 11;
        goalRight.Position.Value = new Vector2(22.5f, 2f);
        _snapshot.Goals.Add(goalLeft);
        _snapshot.Goals.Add(goalRight);
        _snapshot.Ball.IsGrounded.Value = false;
        _snapshot.Ball.State.Value = 0;

        _script.Add((0f, Spawn));
        _script.Add((0.2f, () => Play(Counter(false, 3))));
        _script.Add((3.2f, () => Play(Stage(1, 1, (int)RoundSeconds))));
        _script.Add((4.9f, () => Play(Activated(ME, Names.Dash))));
        _script.Add((5.0f, () => Play(Refused(ME, Names.Stun))));
        _script.Add((5.0f, () => Play(Freeze(BALL, 1200))));
        _script.Add((5.6f, () => Play(Deactivated(ME, Names.Dash, 4f))));
        _script.Add((7.0f, () => Play(Goal(1, 0, 1))));
        _script.Add((9.6f, () => Play(Reloaded(ME, Names.Dash))));
        _script.Add((3.2f + RoundSeconds, () => { RoundOver = true; Play(RoundOverEvent(true, 1500)); }));
    }

    protected override void Update()
    {
        long now = TimeInfo.LocalTimestamp;
        if (_start < 0)
        {
            _start = now;
            _nextSnapshot = now;
        }

        float t = (now - _start) / 1000f;
        while (_scriptIndex < _script.Count && _script[_scriptIndex].At <= t)
        {
            _script[_scriptIndex++].Step();
        }

        if (!RoundOver && now >= _nextSnapshot && t > 0.1f)
        {
            _nextSnapshot += SNAPSHOT_MS;
            Tick(t);
        }

        if (_leaveScene != null)
        {
            var approve = new PlayerLeaveApproveEvent();
            approve.SceneNameForLoad.Value = _leaveScene;
            _leaveScene = null;
            Play(approve);
        }
    }

    private void Tick(float t)
    {
        _snapshot.Timestamp.Value = TimeInfo.GlobalTimestamp;
        for (int i = 0; i < 6; i++)
        {
            CharacterParam c = _snapshot.Characters.Params[i];
            float home = (i < 3 ? -1 : 1) * (5f + (i % 3) * 4.5f);
            float phase = (t * 0.9f) + (i * 1.3f);
            float x = home + (MathF.Sin(phase) * 4f);
            float hop = MathF.Max(0f, MathF.Sin((t * 2.4f) + i)) * (i % 2 == 0 ? 2.2f : 0f);
            c.Position.Value = new Vector2(x, 0.9f + hop);
            c.IsFacingRight.Value = MathF.Cos(phase) >= 0f;
            c.IsGrounded.Value = hop <= 0.01f;
        }

        float b = t * 1.1f;
        _snapshot.Ball.Position.Value = new Vector2(MathF.Sin(b) * 14f, 0.45f + (MathF.Abs(MathF.Sin(b * 2.3f)) * 6f));
        Play(_snapshot);
    }

    private void Spawn()
    {
        Play(SpawnOf(Code.Goal, 10, new Vector2(-22.5f, 2f), "0"));
        Play(SpawnOf(Code.Goal, 11, new Vector2(22.5f, 2f), "1"));
        Play(SpawnOf(Code.Ball, BALL, new Vector2(0, 3.5f)));
        Play(SpawnOf(Code.Teleport, 20, new Vector2(-21f, 6.2f), "1", "20", "1", "0"));
        Play(SpawnOf(Code.Teleport, 21, new Vector2(21f, 6.2f), "1", "21", "0", "0"));
        Play(SpawnOf(Code.StunWall, 22, new Vector2(0f, 7f), "1", "22"));
        Play(SpawnOf(Code.MagneticField, 23, new Vector2(0f, 13.5f)));
        string[] names = { "You", "Kit", "Rho", "BOT", "BOT", "BOT" };
        for (int i = 0; i < 6; i++)
        {
            Play(SpawnOf(Code.Character, ME + i, new Vector2(i < 3 ? -12 : 12, 0.9f),
                (i % 4).ToString(CultureInfo.InvariantCulture), (i % 3).ToString(CultureInfo.InvariantCulture), names[i], "1", "0", "6.5", (3 + i).ToString(CultureInfo.InvariantCulture), i >= 3 ? "True" : "False"));
            var team = new PlayerSelectTeamEvent();
            team.CharacterObjectId.Value = ME + i;
            team.TeamId.Value = (byte)(i < 3 ? 0 : 1);
            team.UserName.Value = names[i];
            Play(team);
        }

        var setup = new SetupCharacterInGameEvent();
        setup.UserName.Value = "You";
        setup.PlayerUserId.Value = 1;
        setup.PlayerCharacterObjectId.Value = ME;
        setup.AbilityIds.Value = new[] { (byte)Names.Stun, (byte)Names.HomeTeleport, (byte)Names.Dash, (byte)Names.Punch };
        Play(setup);
    }

    private void Play(INetworkEvent e)
    {
        for (int i = 0; i < _observers.Count; i++)
        {
            if (_observers[i].Type == e.GetType())
            {
                _observers[i].Handler(e);
            }
        }
    }

    private static ObjectSpawnEvent SpawnOf(Code code, int id, Vector2 position, params string[] args)
    {
        var e = new ObjectSpawnEvent();
        e.ObjectCode.Value = (byte)code;
        e.ObjectId.Value = id;
        e.Position.Value = position;
        foreach (string a in args)
        {
            var p = new StringParam();
            p.Value = a;
            e.Args.Add(p);
        }

        return e;
    }

    private static RoundStartCounterEvent Counter(bool wait, int seconds)
    {
        var e = new RoundStartCounterEvent();
        e.IsWaitForPlayer.Value = wait;
        e.Time.Value = seconds;
        e.LeftCharacterId.Value = 0;
        e.RightCharacterId.Value = 3;
        e.IsHaveBotInGame.Value = true;
        return e;
    }

    private static NextStageEvent Stage(byte current, byte final, int seconds)
    {
        var e = new NextStageEvent();
        e.CurrentStage.Value = current;
        e.FinalStage.Value = final;
        e.IsFinalStage.Value = current == final;
        e.StageTime.Value = seconds;
        return e;
    }

    private static AbilityActivatedEvent Activated(int id, Names ability)
    {
        var e = new AbilityActivatedEvent();
        e.PlayerCharacterObjectId.Value = id;
        e.AbilityId.Value = (byte)ability;
        return e;
    }

    private static AbilityDeactivatedEvent Deactivated(int id, Names ability, float reload)
    {
        var e = new AbilityDeactivatedEvent();
        e.PlayerCharacterObjectId.Value = id;
        e.AbilityId.Value = (byte)ability;
        e.ReloadingTime.Value = reload;
        return e;
    }

    private static AbilityReloadedEvent Reloaded(int id, Names ability)
    {
        var e = new AbilityReloadedEvent();
        e.PlayerCharacterObjectId.Value = id;
        e.AbilityId.Value = (byte)ability;
        return e;
    }

    private static AbilityNotactivatedEvent Refused(int id, Names ability)
    {
        var e = new AbilityNotactivatedEvent();
        e.PlayerCharacterObjectId.Value = id;
        e.AbilityId.Value = (byte)ability;
        return e;
    }

    private static ObjectFreezeEvent Freeze(int id, int ms)
    {
        var e = new ObjectFreezeEvent();
        e.ObjectId.Value = id;
        e.IsFreeze.Value = true;
        e.FreezeTime.Value = ms;
        return e;
    }

    private static GoalEvent Goal(byte first, byte second, byte goalTeam)
    {
        var e = new GoalEvent();
        e.ScoreFirst.Value = first;
        e.ScoreSecond.Value = second;
        e.GoalOwnerName.Value = "You";
        e.GoalTeamId.Value = goalTeam;
        return e;
    }

    private static RoundOverEvent RoundOverEvent(bool winner, long reward)
    {
        var e = new RoundOverEvent();
        e.IsInWinnerTeam.Value = winner;
        e.UserName.Value = "You";
        e.RoundOverType.Value = 0;
        e.RecievedReward.Value = reward;
        return e;
    }

    private sealed class Unsubscribe : IDisposable
    {
        private readonly Action _action;

        public Unsubscribe(Action action)
        {
            _action = action;
        }

        public void Dispose() => _action();
    }
}
