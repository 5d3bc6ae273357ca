using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.DynamicObjectSpawner;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.PostUpdate;
using Orvane.General;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Environment;

/// <summary>
/// A map object whose states run on the world's timed work and are told to the room: the box it checks for who
/// stands inside (taken once its body is placed), its one pending timed action, and the sync of its spawn with its state.
/// </summary>
public abstract class StatefulMapObject : PhysicalObject, IVariableStatesObject
{
    public enum State : byte
    {
        Prepeare = 0,
        Active = 1,
        Deactivated = 2,
    }

    public int ActiveTime;
    public int PrepeareTime;
    public int ReloadingTime;

    protected State _state;
    protected GameWorld _gameWorld;
    protected ILogPrefix _ILogPrefix;
    protected AABB aabb;
    protected ActionInTime? lastAIT;
    private ActionInTime? _timer;
    private ActionInTime? _otherTimer;

    // The work every object of a kind queues, made once: a delegate of each object's own would be made per match.
    private static readonly QueuedWork _reload = new(nameof(Reload), static o => ((StatefulMapObject)o).Reload());
    protected static readonly QueuedWork _prepeare = new(nameof(Prepeare), static o => ((StatefulMapObject)o).Prepeare());
    private static readonly QueuedWork _createAabbToCheck = new(nameof(CreateAABBToCheck), static o => ((StatefulMapObject)o).CreateAABBToCheck());

    protected StatefulMapObject(PhysicsWorld world, GameWorld gameWorld, int activeTime, int prepeareTime, int reloadingTime)
        : base(world)
    {
        _gameWorld = gameWorld;
        _ILogPrefix = gameWorld;
        Begin(gameWorld, activeTime, prepeareTime, reloadingTime);
    }

    /// <summary>Puts the kept object back to what the constructor makes of these arguments (the subclass then its own part).</summary>
    protected void ResetTo(PhysicsWorld world, GameWorld gameWorld, int activeTime, int prepeareTime, int reloadingTime)
    {
        ResetTo(world);
        _state = default;
        aabb = default;
        lastAIT = null;
        _timer = null;
        _otherTimer = null;
        Begin(gameWorld, activeTime, prepeareTime, reloadingTime);
    }

    /// <summary>Its match's world, log prefix and timed actions go: they would keep the match alive while it waits.</summary>
    internal override void Release()
    {
        base.Release();
        _gameWorld = null!;
        _ILogPrefix = null!;
        _state = default;
        aabb = default;
        lastAIT = null;
        _timer = null;
        _otherTimer = null;
    }

    private void Begin(GameWorld gameWorld, int activeTime, int prepeareTime, int reloadingTime)
    {
        ActiveTime = activeTime;
        PrepeareTime = prepeareTime;
        ReloadingTime = reloadingTime;
        _gameWorld = gameWorld;
        _ILogPrefix = gameWorld;
        gameWorld.PostUpdateManager.AddPostUpdate(_createAabbToCheck, this);
    }

    /// <summary>The pending timed action of the current state, if any.</summary>
    public ActionInTime? PendingAction => lastAIT;

    public State CurrentState => _state;

    public byte GetState() => (byte)_state;

    /// <summary>Only from Deactivated: prepares for <see cref="PrepeareTime"/>, then <see cref="Reload"/>.</summary>
    public void Prepeare()
    {
        if (_state != State.Deactivated)
        {
            return;
        }

        lastAIT = Schedule(PrepeareTime, _reload);
        _state = State.Prepeare;
        Meet(SensingMask);
        Notify();
    }

    /// <summary>Goes to Deactivated and prepares again after <see cref="ReloadingTime"/>.</summary>
    protected void EnterDeactivated()
    {
        lastAIT = Schedule(ReloadingTime, _prepeare);
        _state = State.Deactivated;
        Meet(0);
        Notify();
    }

    /// <summary>
    /// What the object's sensor meets while it prepares or acts. A deactivated object meets nothing: its contacts
    /// would only call checks that do nothing in that state, and the engine would run an overlap test for each of
    /// them every step. It meets its fixtures again on preparing, a second before it acts, so its contacts then are
    /// the ones it would have had all along.
    /// </summary>
    protected abstract uint SensingMask { get; }

    protected void Meet(uint mask)
    {
        if (Fixture != null)
        {
            Fixture.CollidesWith = (Category)mask;
        }
    }

    /// <summary>Only from Prepeare: turns active.</summary>
    public abstract void Reload();

    public int GetId() => ObjectId;

    public void CreateAABBToCheck() => aabb = FixtureQuery.BoxOf(Fixture);

    /// <summary>Announces the object with its state; the arguments are gathered in the world's one list, sent at once.</summary>
    public void SyncAction(GameplayConfig.Map.ObjectsCode objectCode)
    {
        List<string> args = _gameWorld.SyncArgs;
        args.Clear();
        args.Add(SpawnArgTexts.Of(GetState()));
        args.Add(SpawnArgTexts.Of(ObjectId));
        AddSyncArgs(args);
        _gameWorld.GameplayComponent.OnObjectSpawn(objectCode, ObjectId, Position, args);
        args.Clear();
    }

    /// <summary>Spawn arguments after the state and the id.</summary>
    protected virtual void AddSyncArgs(List<string> args)
    {
    }

    /// <summary>The fixtures inside the object's box now; valid until the next call.</summary>
    protected IReadOnlyList<Fixture> FixturesInside() => _gameWorld.Query.Run(PhysicsWorld, aabb);

    /// <summary>
    /// Queues the object's work after <paramref name="delayMs"/> in one of its two timed actions. A state's change runs
    /// from the timed action of the state before (still queued while it runs), so the two take turns: the other one has
    /// run or been cancelled by then. The object is their only holder, and <see cref="lastAIT"/> is always the last queued.
    /// </summary>
    protected ActionInTime Schedule(int delayMs, QueuedWork work)
    {
        PostUpdateManager scheduler = _gameWorld.PostUpdateManager;
        long time = scheduler.Now + delayMs;
        if (_timer == null || !scheduler.IsPending(_timer))
        {
            return _timer = scheduler.AddPostUpdateInTime(time, work, this, false, _timer);
        }

        return _otherTimer = scheduler.AddPostUpdateInTime(time, work, this, false, _otherTimer);
    }

    protected void Notify() => _gameWorld.GameplayComponent.OnObjectStateChange(GetState(), ObjectId);
}
