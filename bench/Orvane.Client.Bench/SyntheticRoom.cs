/*
 * Stands in for a server room by feeding scripted events to its observers in-process. OnCreate
 * fills the reused snapshot and a time-ordered script; each Update then runs the steps that are
 * due, sends a snapshot if one is due, and answers a pending leave request. All events go out
 * through Play, which calls the handlers registered by Observe synchronously. Object ids in the
 * snapshot, the script and Spawn must agree, since they refer to the same objects.
 */
using System.Globalization;
using System.Numerics;
using Orvane.Client;
using Orvane.Gameplay.World.Transmit;
using Orvane.Network.Room;
using Orvane.Network.Room.Character;
using Orvane.Network.Room.Gameplay;
using Orvane.Client.Tests.Match;
using Quenk.Engine;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;
using Code = Orvane.Gameplay.GameplayConfig.Map.ObjectsCode;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Client.Bench;

/// <summary>
/// A room of a 3-versus-3 match played from a script on the client's clock: spawns, teams, the counter, a
/// stage, a snapshot every 33 ms of six running characters and a flying ball, abilities with their effects, a
/// goal, the round's end, and the leave approval. The snapshot event is one reused object, so the room allocates nothing per tick.
/// </summary>
internal sealed class SyntheticRoom : Component, IRoomLink
{
    public const int ME = 100;
    private const int BALL = 1;
    private const int SNAPSHOT_MS = 33;
    private readonly List<(Type Type, Action<INetworkEvent> Handler)> _observers = new();
    private readonly WorldInfoEvent _snapshot = new();
    private readonly List<(float At, Action Step)> _script = new();
    /// <summary>
    /// Negative until the first Update, which takes its own time as zero for the script.
    /// </summary>
    private long _start = -1;
    private long _nextSnapshot;
    private int _scriptIndex;
    /// <summary>
    /// Set by Send and consumed by Update, so the approval is never raised from inside the Send
    /// call; null means no request is pending.
    /// </summary>
    private string? _leaveScene;

    public float RoundSeconds { get; set; } = 16f;

    public bool ConnectedProperly => true;

    public bool RoundOver { get; private set; }

    public IDisposable Observe<T>(Action<T> handler)
        where T : class, INetworkEvent
    {
        // The wrapper lets handlers of different event types share one list. Each call makes its
        // own wrapper, so disposing removes just that registration even if the same handler was
        // observed twice.
        var entry = (typeof(T), (Action<INetworkEvent>)(e => handler((T)e)));
        _observers.Add(entry);
        return new Unsubscribe(() => _observers.Remove(entry));
    }

    /// <summary>
    /// Only a leave request has an effect; other requests are dropped.
    /// </summary>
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
        // Ids run from 100 to 105. Tick later overwrites these same objects by index, so their
        // number and order must stay as built here.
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
        _script.Add((0.2f, () => Play(RoomEvents.Counter(3))));
        // RoundSeconds is read when this step runs, and the cast drops any fraction of a second.
        _script.Add((3.2f, () => Play(RoomEvents.Stage(1, 1, (int)RoundSeconds))));
        _script.Add((4.9f, () => Play(RoomEvents.Activated(ME, (byte)Names.Dash))));
        _script.Add((5.0f, () => Play(RoomEvents.Refused(ME, (byte)Names.Stun))));
        _script.Add((5.0f, () => Play(RoomEvents.Freeze(BALL, 1200))));
        _script.Add((5.6f, () => Play(RoomEvents.Deactivated(ME, (byte)Names.Dash, 4f))));
        _script.Add((7.0f, () => Play(RoomEvents.Goal(1, 0, 1))));
        _script.Add((9.6f, () => Play(RoomEvents.Reloaded(ME, (byte)Names.Dash))));

        // While measured: every ability with an effect of its own, on one character after another (events made
        // here, so the room allocates nothing while it plays them).
        (int Who, Names Ability)[] moves = { (ME + 3, Names.Punch), (ME + 1, Names.Dash), (ME + 4, Names.HomeTeleport), (ME + 2, Names.JumpForward), (ME + 5, Names.Fallout), (ME, Names.Dash) };
        // Moves start 1.6 s apart and each ends 1.4 s after its start, so they don't overlap: the
        // first runs from 8.0 to 9.4 s, the second starts at 9.6 s and the last at 16 s.
        for (int i = 0; i < moves.Length; i++)
        {
            AbilityActivatedEvent on = RoomEvents.Activated(moves[i].Who, (byte)moves[i].Ability, ai: moves[i].Who >= ME + 3);
            AbilityDeactivatedEvent off = RoomEvents.Deactivated(moves[i].Who, (byte)moves[i].Ability, 4f);
            AbilityReloadedEvent reloaded = RoomEvents.Reloaded(moves[i].Who, (byte)moves[i].Ability);
            float at = 8f + (i * 1.6f);
            _script.Add((at, () => Play(on)));
            _script.Add((at + 0.6f, () => Play(off)));
            _script.Add((at + 1.4f, () => Play(reloaded)));
        }

        // Update stops at the first step that isn't due, so an early step behind a later one would
        // be held back. The loop above adds steps at 8 s after the one at 9.6 s, hence the sort.
        _script.Sort((a, b) => a.At.CompareTo(b.At));
        _script.Add((3.2f + RoundSeconds, () => { RoundOver = true; Play(RoomEvents.RoundOver(true, 1500)); }));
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
        // A slow frame can make several steps due at once; they all run now, in order.
        while (_scriptIndex < _script.Count && _script[_scriptIndex].At <= t)
        {
            _script[_scriptIndex++].Step();
        }

        // Steps run first, so the objects are spawned before the first snapshot, and none follows
        // once a step has set RoundOver.
        if (!RoundOver && now >= _nextSnapshot && t > 0.1f)
        {
            // Advancing from the due time rather than from now keeps the average rate despite
            // uneven frames. At most one snapshot goes out per Update, so a backlog is worked off
            // over the following frames.
            _nextSnapshot += SNAPSHOT_MS;
            Tick(t);
        }

        if (_leaveScene != null)
        {
            var approve = new PlayerLeaveApproveEvent();
            approve.SceneNameForLoad.Value = _leaveScene;
            // Cleared before Play, so a leave request sent by a handler of the approval stays
            // pending for the next Update.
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
            // Centres are -5, -9.5 and -14 for the first three characters and the mirrored values
            // for the rest; each swings 4 units either side, so the third covers -18 to -10.
            float home = (i < 3 ? -1 : 1) * (5f + (i % 3) * 4.5f);
            float phase = (t * 0.9f) + (i * 1.3f);
            float x = home + (MathF.Sin(phase) * 4f);
            // Characters with an even index hop up to 2.2 units and stay down while the sine is
            // negative; those with an odd index never leave the ground.
            float hop = MathF.Max(0f, MathF.Sin((t * 2.4f) + i)) * (i % 2 == 0 ? 2.2f : 0f);
            c.Position.Value = new Vector2(x, 0.9f + hop);
            // Cosine is the slope of the sine that moves x, so its sign gives the running
            // direction.
            c.IsFacingRight.Value = MathF.Cos(phase) >= 0f;
            c.IsGrounded.Value = hop <= 0.01f;
        }

        float b = t * 1.1f;
        // The ball sweeps x from -14 to 14, short of the goals at 22.5, and bounces between 0.45
        // and 6.45 in height.
        _snapshot.Ball.Position.Value = new Vector2(MathF.Sin(b) * 14f, 0.45f + (MathF.Abs(MathF.Sin(b * 2.3f)) * 6f));
        // Observers get the same object each time, so one that keeps the reference will see its
        // values change at the next tick.
        Play(_snapshot);
    }

    /// <summary>
    /// Goal ids and positions repeat those set in OnCreate, and the ball uses the id that the
    /// freeze step targets.
    /// </summary>
    private void Spawn()
    {
        Play(RoomEvents.Spawn(Code.Goal, 10, new Vector2(-22.5f, 2f), "0"));
        Play(RoomEvents.Spawn(Code.Goal, 11, new Vector2(22.5f, 2f), "1"));
        Play(RoomEvents.Spawn(Code.Ball, BALL, new Vector2(0, 3.5f)));
        Play(RoomEvents.Spawn(Code.Teleport, 20, new Vector2(-21f, 6.2f), "1", "20", "1", "0"));
        Play(RoomEvents.Spawn(Code.Teleport, 21, new Vector2(21f, 6.2f), "1", "21", "0", "0"));
        Play(RoomEvents.Spawn(Code.StunWall, 22, new Vector2(0f, 7f), "1", "22"));
        Play(RoomEvents.Spawn(Code.MagneticField, 23, new Vector2(0f, 13.5f)));
        string[] names = { "You", "Kit", "Rho", "BOT", "BOT", "BOT" };
        // The first three characters start on the left in team 0, the others on the right in team
        // 1. Each team event follows the spawn of the character it names.
        for (int i = 0; i < 6; i++)
        {
            Play(RoomEvents.Spawn(Code.Character, ME + i, new Vector2(i < 3 ? -12 : 12, 0.9f),
                (i % 4).ToString(CultureInfo.InvariantCulture), (i % 3).ToString(CultureInfo.InvariantCulture), names[i], "1", "0", "6.5", (3 + i).ToString(CultureInfo.InvariantCulture), i >= 3 ? "True" : "False"));
            Play(RoomEvents.Team(ME + i, (byte)(i < 3 ? 0 : 1)));
        }

        Play(RoomEvents.Setup(ME, (byte)Names.Stun, (byte)Names.HomeTeleport, (byte)Names.Dash, (byte)Names.Punch));
    }

    private void Play(INetworkEvent e)
    {
        // Indexing tolerates handlers that subscribe or unsubscribe during the call, where a
        // foreach would throw.
        for (int i = 0; i < _observers.Count; i++)
        {
            // The match is on the exact runtime type, so an observer of a base type or interface
            // receives nothing.
            if (_observers[i].Type == e.GetType())
            {
                _observers[i].Handler(e);
            }
        }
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
