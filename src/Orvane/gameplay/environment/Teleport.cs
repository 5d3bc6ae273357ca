using System.Globalization;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units;
using Orvane.General;
using Quenk;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Environment;

/// <summary>
/// One point of a teleport pair. A begin point sends whatever dynamic body stands in it to its end point. A plain
/// pair turns active once and stays so; an interval pair cycles 15 s deactivated, 1 s preparing, 2 s active.
/// Every change is told to the room.
/// </summary>
public sealed class Teleport : StatefulMapObject
{
    public enum Type
    {
        BeginPoint = 0,
        EndPoint = 1,
    }

    private Teleport? _endPoint;
    private Type _teleportType;
    private bool _isIntervalTeleport;
    private string? _rotationText;
    private float _rotationOfText;

    private static readonly QueuedWork _deactivate = new(nameof(Deactivate), static o => ((Teleport)o).Deactivate());
    private static readonly QueuedWork _checkWhoStay = new(nameof(CheckWhoStay), static o => ((Teleport)o).CheckWhoStay());
    private static readonly QueuedWork _init = new(nameof(Init), static o => ((Teleport)o).Init());
    private static readonly QueuedWork _initInterval = new(nameof(InitIntervalTeleport), static o => ((Teleport)o).InitIntervalTeleport());

    private readonly List<PhysicalObject> _found = new();

    private const int ACTIVE_MS = 2000;
    private const int PREPEARE_MS = 1000;
    private const int RELOADING_MS = 15000;

    public Teleport(PhysicsWorld world, GameWorld gameWorld, Type teleportType)
        : base(world, gameWorld, ACTIVE_MS, PREPEARE_MS, RELOADING_MS)
    {
        _teleportType = teleportType;
    }

    /// <summary>This kept teleport made again as <c>new Teleport(world, gameWorld, teleportType)</c>.</summary>
    public Teleport Renew(PhysicsWorld world, GameWorld gameWorld, Type teleportType)
    {
        ResetTo(world, gameWorld, ACTIVE_MS, PREPEARE_MS, RELOADING_MS);
        Forget();
        _teleportType = teleportType;
        return this;
    }

    internal override void Release()
    {
        base.Release();
        Forget();
    }

    private void Forget()
    {
        _endPoint = null;
        _teleportType = default;
        _isIntervalTeleport = false;
        _rotationText = null;
        _rotationOfText = 0f;
        _found.Clear();
    }

    public Type TeleportType => _teleportType;

    public Teleport? EndPoint => _endPoint;

    public bool IsIntervalTeleport => _isIntervalTeleport;

    /// <summary>Queues a check of who stands inside, after the current step (contacts call it).</summary>
    public void QueueCheckWhoStay() => _gameWorld.PostUpdateManager.AddPostUpdate(_checkWhoStay, this);

    /// <summary>Queues the start of the pair this is the begin point of: on its cycle when <paramref name="interval"/>, else plain.</summary>
    public void QueueStart(bool interval) => _gameWorld.PostUpdateManager.AddPostUpdate(interval ? _initInterval : _init, this);

    public void SetEndPoint(Teleport teleport)
    {
        if (_endPoint != null)
        {
            Log.Info($"{_ILogPrefix.GetLogPrefix()}Teleport already have end point!");
            return;
        }

        _endPoint = teleport;
        teleport.SetAsEndPoint();
    }

    /// <summary>Makes this the end point of a pair: it never sends anything on, so from now on it meets nothing.</summary>
    public void SetAsEndPoint()
    {
        _teleportType = Type.EndPoint;
        Meet(SensingMask);
    }

    protected override uint SensingMask =>
        _teleportType == Type.EndPoint ? CollisionCategory.TeleportEndPointCollideWith : CollisionCategory.TeleportCollideWith;

    /// <summary>Starts a plain pair; its end point is never started and keeps state Prepeare.</summary>
    public void Init()
    {
        _state = State.Deactivated;
        _gameWorld.PostUpdateManager.AddPostUpdate(_prepeare, this);
        Notify();
    }

    /// <summary>Starts both points of an interval pair on their cycle.</summary>
    public void InitIntervalTeleport()
    {
        for (Teleport? point = this; point != null && !point._isIntervalTeleport; point = point._endPoint)
        {
            point.EnterDeactivated();
            point._isIntervalTeleport = true;
        }
    }

    public override void Reload()
    {
        if (_state != State.Prepeare)
        {
            return;
        }

        if (_isIntervalTeleport)
        {
            lastAIT = Schedule(ActiveTime, _deactivate);
        }

        _state = State.Active;
        _gameWorld.PostUpdateManager.AddPostUpdate(_checkWhoStay, this);
        Notify();
    }

    public void Deactivate()
    {
        if (_state != State.Active)
        {
            return;
        }

        EnterDeactivated();
    }

    /// <summary>Activates the teleport on every dynamic body inside, once per body (it keeps its place relative to the point), while active.</summary>
    public void CheckWhoStay()
    {
        if (_state != State.Active)
        {
            return;
        }

        IReadOnlyList<Fixture> fixtures = FixturesInside();
        _found.Clear();
        for (int i = 0; i < fixtures.Count; i++)
        {
            if (fixtures[i].Tag is PhysicalObject obj && obj.Body != null && obj.Body.BodyType == BodyType.Dynamic && !_found.Contains(obj))
            {
                _found.Add(obj);
            }
        }

        for (int i = 0; i < _found.Count; i++)
        {
            Activate(_found[i]);
        }

        _found.Clear();
    }

    public void Activate(PhysicalObject target)
    {
        string prefix = _ILogPrefix.GetLogPrefix();
        if (_isIntervalTeleport && _state == State.Deactivated)
        {
            Log.Info($"{prefix}Cant activate teleport while is deactivated!");
            return;
        }

        if (_teleportType == Type.EndPoint)
        {
            Log.Info($"{prefix}Cant activate teleport, this teleport set as end point!");
            return;
        }

        if (_endPoint?.Body == null)
        {
            Log.Info($"{prefix}Teleport endPoint not set!");
            return;
        }

        if (target.Body == null)
        {
            return;
        }

        // Each body comes out where it went in, relative to the point: bodies sent on together would otherwise land
        // on one spot, and the engine parts bodies on one spot always along +x, which no mirror image of the
        // match would do.
        ((ITeleportSupport)target).DoTeleport(_endPoint.Position + (target.Position - Position), false);
        Log.Info($"{prefix}Teleported succesfully!");
    }

    /// <summary>A sync also says whether this is the begin point ("1") and gives its rotation.</summary>
    protected override void AddSyncArgs(List<string> args)
    {
        args.Add(_teleportType == Type.BeginPoint ? "1" : "0");
        args.Add(RotationText());
    }

    // The rotation's text, made again only when the rotation changed since: every sync of the world sends it.
    private string RotationText()
    {
        float rotation = Rotation;
        if (_rotationText == null || BitConverter.SingleToUInt32Bits(rotation) != BitConverter.SingleToUInt32Bits(_rotationOfText))
        {
            _rotationText = rotation.ToString(CultureInfo.InvariantCulture);
            _rotationOfText = rotation;
        }

        return _rotationText;
    }
}
