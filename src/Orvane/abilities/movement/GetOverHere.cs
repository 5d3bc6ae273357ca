using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Abilitys.Interface;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units;
using Quenk;

namespace Orvane.Gameplay.Abilitys;

/// <summary>
/// The owner stands fixed in place while it casts its hook and pulls what the hook has caught toward itself, and
/// stays fixed for half its reload after that. After every physics step while it is active the hook casts one ray
/// for each <c>height_step</c> over the owner's height, from the owner in its facing direction, the config's
/// <c>length</c> long; the first solid fixture each ray meets goes to <see cref="RaycastHandler"/>.
/// </summary>
public sealed class GetOverHere<T> : AbilityWithActionTime<T>
    where T : Character
{
    private readonly Dictionary<PhysicalObject, GrabbedObject> _objectsToGrab = new();
    private readonly List<PhysicalObject> _released = new();
    private readonly Action _applyGravity;
    private readonly Action _castRays;
    private readonly RayCastReportFixtureDelegate _reportHit;
    private ActionInTime? _backToDynamicAIT;
    private bool _isHeldStatic;
    private bool _isPullPending;
    private Fixture? _rayHit;
    private Vector2 _rayHitPoint;
    private float _rayHitFraction;

    public GetOverHere(T owner, GameWorld gameWorld, IConfig config)
        : this(owner, gameWorld, (GetOverHereConfig)config)
    {
    }

    private GetOverHere(T owner, GameWorld gameWorld, GetOverHereConfig config)
        : base(GameplayConfig.Ability.Names.GetOverHere, owner, gameWorld, config.GrabTime, config.ReloadingTime)
    {
        Config = config;
        G = GravityOf(gameWorld, config);
        _applyGravity = ApplyGravity;
        _castRays = CastRays;
        _reportHit = ReportHit;
    }

    public GetOverHereConfig Config { get; }

    /// <summary>The pull constant: minus gravity y times the reach squared.</summary>
    public float G { get; private set; }

    /// <summary>What the hook holds, with each object's squared distance when caught.</summary>
    public IReadOnlyDictionary<PhysicalObject, GrabbedObject> ObjectsToGrab => _objectsToGrab;

    public override IConfig GetConfig() => Config;

    /// <summary>A hit of the hook: an enemy clone ends, an enemy carrier drops the ball and is stunned, and a movable object is caught.</summary>
    public void RaycastHandler(Fixture fixture, Vector2 hitPoint)
    {
        Log.Info($"> RAYCAST: {fixture.Tag} - hitPoint: {hitPoint}");
        uint category = CollisionCategory.Of(fixture);
        if (category == CollisionCategory.Inactive || category == CollisionCategory.Trigger
            || category == CollisionCategory.MagneticField || category == CollisionCategory.Stunner)
        {
            return;
        }

        if (fixture.Tag is CharacterClone clone)
        {
            (clone.GetOwner().GetAbilitys().Get(GameplayConfig.Ability.Names.StaticClone) as ICloneOwner)?.DestroyClone(clone);
            return;
        }

        if (fixture.Tag is not PhysicalObject obj || obj.Body == null || obj.Body.BodyType == BodyType.Static)
        {
            return;
        }

        if (obj is Character enemy && enemy.TeamId != Owner.TeamId)
        {
            enemy.GetAbilitys().ForceDeactivateIfActive(GameplayConfig.Ability.Names.CatchThrow);
            enemy.GetAbilitys().Get(GameplayConfig.Ability.Names.Stun)?.Activate();
        }

        if (!_objectsToGrab.ContainsKey(obj))
        {
            _objectsToGrab.Add(obj, new GrabbedObject(obj, Vector2.DistanceSquared(obj.Position, Owner.Position)));
        }
    }

    /// <summary>After each step while active and holding something: pulls each caught object toward the owner until it is close enough.</summary>
    public void ApplyGravity()
    {
        _isPullPending = false;
        if (!IsActive() || _objectsToGrab.Count == 0 || Owner.Body == null)
        {
            return;
        }

        Vector2 centre = Owner.Position;
        foreach (KeyValuePair<PhysicalObject, GrabbedObject> pair in _objectsToGrab)
        {
            PhysicalObject obj = pair.Key;
            if (obj.Body == null)
            {
                _released.Add(obj);
                continue;
            }

            Vector2 toOwner = centre - obj.Position;
            float squared = toOwner.LengthSquared();
            if (squared <= pair.Value.SquaredInitialDistance * Config.CancelDistanceInPercent || squared <= 0f || Config.SquaredLength == 0)
            {
                _released.Add(obj);
                continue;
            }

            Vector2 force = Vector2.Normalize(toOwner) * G * (obj.Mass * Config.GrabForce) / Config.SquaredLength;
            Log.Info($"[GetOverHere] ApplyGravity: {force}");
            obj.ApplyForce(force);
        }

        for (int i = 0; i < _released.Count; i++)
        {
            _objectsToGrab.Remove(_released[i]);
        }

        _released.Clear();
        SchedulePull();
    }

    /// <summary>
    /// After each step while active: one ray per <c>height_step</c> from the owner's feet to its head, each from the
    /// owner along its facing, the config's length long; the nearest solid fixture on each ray that is not the
    /// owner's is a hit. Something caught starts the pull if it is not already running.
    /// </summary>
    public void CastRays()
    {
        if (!IsActive() || Owner.Body == null)
        {
            return;
        }

        float height = Owner.ScaleController.GetHeight();
        float step = Config.HeightStep;
        int rays = step > 0f ? (int)MathF.Floor(height / step) + 1 : 1;
        Vector2 centre = Owner.Position;
        Vector2 reach = new(Owner.Movable.LookDirection() * (float)Config.Length, 0f);
        for (int i = 0; i < rays; i++)
        {
            Vector2 from = centre + new Vector2(0f, (-height / 2f) + (i * step));
            _rayHit = null;
            _rayHitFraction = 1f;
            GameWorld.World.RayCast(_reportHit, from.ToPhysics(), (from + reach).ToPhysics());
            if (_rayHit != null)
            {
                RaycastHandler(_rayHit, _rayHitPoint);
            }
        }

        if (_objectsToGrab.Count > 0)
        {
            SchedulePull();
        }

        Scheduler.AddPostUpdate(_castRays);
    }

    protected override bool IsCanActivate() => true;

    protected override void OnActivateAction()
    {
        Owner.ResetDynamics();
        Owner.SetBodyType(BodyType.Static);
        _isHeldStatic = true;
        SchedulePull();
        Scheduler.AddPostUpdate(_castRays);
    }

    // Only a hold this ability made is ended: a forced reload of a ready hook (every goal) schedules nothing.
    protected override void OnDeactivateAction()
    {
        if (_isHeldStatic)
        {
            Withdraw(ref _backToDynamicAIT);
            _backToDynamicAIT = ScheduleOwn(Config.ReloadingTime / 2, BackToDynamic, true);
        }

        _objectsToGrab.Clear();
    }

    protected override void OnReloadAction()
    {
    }

    protected override void ResetState()
    {
        base.ResetState();
        _objectsToGrab.Clear();
        _released.Clear();
        _backToDynamicAIT = null;
        _isHeldStatic = false;
        _isPullPending = false;
        _rayHit = null;
        _rayHitPoint = Vector2.Zero;
        _rayHitFraction = 0f;
    }

    protected override void OnTakenUp() => G = GravityOf(GameWorld, Config);

    private static float GravityOf(GameWorld gameWorld, GetOverHereConfig config) => -gameWorld.WorldConfig.GravityScale.Y * config.SquaredLength;

    // The return to dynamic is withdrawn with the rest, so it happens now.
    protected override void OnRelease() => BackToDynamic();

    private void SchedulePull()
    {
        if (!_isPullPending)
        {
            _isPullPending = true;
            Scheduler.AddPostUpdate(_applyGravity);
        }
    }

    // Keeps the nearest fixture that can stop the hook: not the owner's own and not a sensor.
    private float ReportHit(Fixture fixture, nkast.Aether.Physics2D.Common.Vector2 point, nkast.Aether.Physics2D.Common.Vector2 normal, float fraction)
    {
        if (fixture.IsSensor || fixture.Body == Owner.Body)
        {
            return -1f;
        }

        if (fraction < _rayHitFraction)
        {
            _rayHitFraction = fraction;
            _rayHit = fixture;
            _rayHitPoint = point.ToNumerics();
        }

        return fraction;
    }

    private void BackToDynamic()
    {
        _backToDynamicAIT = null;
        if (_isHeldStatic && Owner.Body != null)
        {
            Owner.SetBodyType(BodyType.Dynamic);
        }

        _isHeldStatic = false;
    }

    /// <summary>An object on the hook and its squared distance to the owner when caught.</summary>
    public sealed record GrabbedObject(PhysicalObject PhysicalObject, float SquaredInitialDistance);
}
