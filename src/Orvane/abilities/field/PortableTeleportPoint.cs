using System.Numerics;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.DynamicObjectSpawner;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units;
using Quenk;

namespace Orvane.Gameplay.Abilitys;

/// <summary>
/// First use places an end point where the owner stands; the next use jumps the owner back to it. An enemy that
/// touches the point is stunned and the point goes; so it does at the end of its lifetime. The reload after
/// placing is the secondary time and after the jump the primary one, because the action state is switched
/// before the deactivation that follows the step.
/// </summary>
public sealed class PortableTeleportPoint<T> : SwitchLogicAbility<T>
    where T : Character
{
    private const float END_POINT_RADIUS = 0.25f;

    private readonly PortableTeleportPointConfig _config;
    private bool _isPointPlaced;
    private ActionInTime? _lastDeactivateAction;
    private Trigger? _endPointTrigger;

    public PortableTeleportPoint(T owner, GameWorld gameWorld, IConfig config)
        : this(owner, gameWorld, (PortableTeleportPointConfig)config)
    {
    }

    private PortableTeleportPoint(T owner, GameWorld gameWorld, PortableTeleportPointConfig config)
        : base(GameplayConfig.Ability.Names.PortableTeleportPoint, owner, gameWorld, config.DelayToUseTeleport, config.ReloadingTime)
    {
        _config = config;
    }

    public bool IsPointPlaced => _isPointPlaced;

    /// <summary>The placed end point, or null.</summary>
    public Trigger? EndPoint => _endPointTrigger;

    public override IConfig GetConfig() => _config;

    /// <summary>Places the end point there, or moves the one that exists.</summary>
    public void CreateEndPoint(Vector2 position)
    {
        if (_endPointTrigger != null)
        {
            _endPointTrigger.Position = position;
            Room.OnObjectMoved((byte)GameplayConfig.Map.ObjectsCode.PortableTeleportEndPoint, _endPointTrigger.ObjectId, position);
        }
        else
        {
            Trigger trigger = GameWorld.CreateTrigger(EndPointAction, new EndPointPortableTeleportCondition(Owner), END_POINT_RADIUS, position, CollisionCategory.PortableTeleportEndPointCollideWith);
            var record = new DynamicObject(GameplayConfig.Map.ObjectsCode.PortableTeleportEndPoint, trigger);
            trigger.SetObjectId(GameWorld.SpawnManager.AddObject(record));
            _endPointTrigger = trigger;
            Room.OnObjectSpawn(record);
        }

        _isPointPlaced = true;
    }

    /// <summary>Removes the end point, if placed, and makes the next use a placing.</summary>
    public void DeactivatePoint()
    {
        if (!_isPointPlaced)
        {
            return;
        }

        _isPointPlaced = false;
        if (_endPointTrigger != null)
        {
            GameWorld.SpawnManager.RemoveObject(_endPointTrigger.ObjectId);
            Room.OnObjectDestroy(_endPointTrigger.ObjectId, (byte)GameplayConfig.Map.ObjectsCode.PortableTeleportEndPoint);
            _endPointTrigger.DestroyBody();
            _endPointTrigger = null;
        }

        Log.Warning(Log.Format("Deactivated in {0}", GetActionState()));
        SetPrimaryActionState();
    }

    /// <summary>An enemy touched the end point (inside the step): it is stunned and the point goes after the step.</summary>
    public void EndPointAction(object? otherCharacter)
    {
        if (otherCharacter is Character enemy)
        {
            enemy.GetAbilitys().Activate(GameplayConfig.Ability.Names.Stun, new[] { _config.StunTime, 0 });
        }

        CancelTimer(ref _lastDeactivateAction);
        Scheduler.AddPostUpdate(DeactivatePoint);
    }

    protected override bool IsCanActivate() => true;

    protected override void OnActivateInPrimaryAction()
    {
        CreateEndPoint(Owner.Position);
        _lastDeactivateAction = Scheduler.AddPostUpdateInTime(Now + _config.PointLifeTime, OnPointLifeOver, false);
        SetSecondaryActionState();
        Log.Warning(Log.Format("Activated in primary. Is point placed: {0} in coord {1}", _isPointPlaced, _endPointTrigger!.Position));
    }

    protected override void OnActivateInSecondaryAction()
    {
        if (!_isPointPlaced || _endPointTrigger == null)
        {
            return;
        }

        Vector2 target = _endPointTrigger.Position;
        Owner.DoTeleport(target, true);
        Owner.GroundUnit.SetOnGround(false, null);
        CancelTimer(ref _lastDeactivateAction);
        Log.Warning(Log.Format("Activated in secondary. Is point placed: {0} in coord {1}", _isPointPlaced, target));
        DeactivatePoint();
    }

    protected override void OnDeactivateAction()
    {
    }

    protected override void OnForceDeactivateAction()
    {
        if (_isPointPlaced)
        {
            CancelTimer(ref _lastDeactivateAction);
            Scheduler.AddPostUpdate(DeactivatePoint);
        }
    }

    protected override void OnReloadAction()
    {
    }

    protected override void ResetState()
    {
        base.ResetState();
        _isPointPlaced = false;
        _lastDeactivateAction = null;
        _endPointTrigger = null;
    }

    private void OnPointLifeOver()
    {
        _lastDeactivateAction = null;
        DeactivatePoint();
    }

    protected override void OnRelease()
    {
        CancelTimer(ref _lastDeactivateAction);
        DeactivatePoint();
        SetPrimaryActionState();
    }
}
