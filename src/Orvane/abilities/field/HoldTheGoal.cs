using Orvane.Gameplay.Config;
using Orvane.Gameplay.DynamicObjectSpawner;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Units;
using Quenk;

namespace Orvane.Gameplay.Abilitys;

/// <summary>
/// Blocks the owner's own goal against the ball for the active time: its ball filter obstacle becomes a wall. The
/// owner stands still for half a second when it sets the block.
/// </summary>
public sealed class HoldTheGoal<T> : AbilityWithActionTime<T>
    where T : Character
{
    /// <summary>How long the owner stands still after setting the block, ms.</summary>
    public const int LOCK_MOVEMENT_MS = 500;

    private const int NO_HOLDER = -1;

    private readonly HoldTheGoalConfig _config;
    private int _holderOjbectId = NO_HOLDER;
    private Goal? _heldGoal;

    public HoldTheGoal(T owner, GameWorld gameWorld, IConfig config)
        : this(owner, gameWorld, (HoldTheGoalConfig)config)
    {
    }

    private HoldTheGoal(T owner, GameWorld gameWorld, HoldTheGoalConfig config)
        : base(GameplayConfig.Ability.Names.HoldTheGoal, owner, gameWorld, config.HoldTime, config.ReloadingTime)
    {
        _config = config;
    }

    /// <summary>The registry id of the block, or -1.</summary>
    public int HolderObjectId => _holderOjbectId;

    public override IConfig GetConfig() => _config;

    /// <summary>Turns the owner's goal's ball filter into a wall and announces the block.</summary>
    public void CreateGoalHolder()
    {
        if (!GameWorld.Goals.TryGetValue(Owner.TeamId, out Goal? goal))
        {
            Log.Warning(Log.Format("Goal for team {0} not found!", Owner.TeamId));
            return;
        }

        CollisionCategory.ChangeCollisionCategory(goal.BallFilterObstacle, CollisionCategory.Wall, CollisionCategory.WorldWallCollideWith, false, true);

        // The block has no body of its own: its record holds a bodiless marker, placed for a world sync at the origin.
        string[] args = { goal.OwnedByTeam.Id != 0 ? bool.TrueString : bool.FalseString, goal.ObjectId.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        var marker = new PhysicalObject(GameWorld.World);
        var record = new DynamicObject(GameplayConfig.Map.ObjectsCode.GoalHolder, marker, args);
        _holderOjbectId = GameWorld.SpawnManager.AddObject(record);
        marker.SetObjectId(_holderOjbectId);
        _heldGoal = goal;
        Room.OnObjectSpawn(GameplayConfig.Map.ObjectsCode.GoalHolder, _holderOjbectId, goal.Position, args);
    }

    protected override bool IsCanActivate() => _holderOjbectId == NO_HOLDER && Owner.GroundUnit.IsOnGround();

    protected override void OnActivateAction()
    {
        Owner.Movable.LockMovement();
        Owner.ResetDynamics();
        ScheduleOwn(LOCK_MOVEMENT_MS, Owner.Movable.UnlockMovement, true);
        CreateGoalHolder();
    }

    protected override void OnDeactivateAction()
    {
        if (_holderOjbectId == NO_HOLDER)
        {
            return;
        }

        GameWorld.SpawnManager.RemoveObject(_holderOjbectId);
        Room.OnObjectDestroy(_holderOjbectId, (byte)GameplayConfig.Map.ObjectsCode.GoalHolder);
        if (_heldGoal != null)
        {
            CollisionCategory.ChangeCollisionCategory(_heldGoal.BallFilterObstacle, CollisionCategory.BallFilterObstacle, CollisionCategory.BallFilterObstacleCollideWith, false, true);
        }

        _heldGoal = null;
        _holderOjbectId = NO_HOLDER;
    }

    protected override void OnReloadAction()
    {
    }

    protected override void ResetState()
    {
        base.ResetState();
        _holderOjbectId = NO_HOLDER;
        _heldGoal = null;
    }

    // The unlock would be withdrawn with the rest: the owner is free at once.
    protected override void OnRelease() => Owner.Movable.UnlockMovement();
}
