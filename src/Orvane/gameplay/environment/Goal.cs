using System.Numerics;
using Orvane.Config.MapTool;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Teamplay;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Environment;

/// <summary>
/// A team's goal: a sensor polygon linked to the ball filter obstacle on its side. With a positive move force it
/// is a dynamic body without gravity that oscillates vertically between its two limits.
/// </summary>
public sealed class Goal : PhysicalObject
{
    private Team? _ownedByTeam;
    private Vector2 _initialPos;
    private float _moveDistanceTop;
    private float _moveDistanceBot;
    private float _moveForce;
    private float _moveDirection;
    private BallFilterObstacle _obstacle;

    public Goal(PhysicsWorld world, GoalConfig config, BallFilterObstacle obstacle)
        : base(world)
    {
        _obstacle = obstacle;
        Begin(config, obstacle);
    }

    public BallFilterObstacle BallFilterObstacle => _obstacle;

    /// <summary>This kept goal made again as <c>new Goal(world, config, obstacle)</c>.</summary>
    public Goal Renew(PhysicsWorld world, GoalConfig config, BallFilterObstacle obstacle)
    {
        ResetTo(world);
        _ownedByTeam = null;
        _initialPos = default;
        Begin(config, obstacle);
        return this;
    }

    /// <summary>Its match's team and obstacle go: they would keep the match alive while it waits.</summary>
    internal override void Release()
    {
        base.Release();
        _ownedByTeam = null;
        _initialPos = default;
        _obstacle = null!;
    }

    private void Begin(GoalConfig config, BallFilterObstacle obstacle)
    {
        _moveDistanceTop = config.MoveDistanceTop;
        _moveDistanceBot = config.MoveDistanceBot;
        _moveForce = config.MoveForce;
        _moveDirection = config.InitialMoveDirection;
        _obstacle = obstacle;
    }

    /// <summary>The team that defends this goal.</summary>
    public Team OwnedByTeam => _ownedByTeam ?? throw new InvalidOperationException("Goal " + ObjectId + " has no owner yet.");

    public Vector2 InitialPosition => _initialPos;

    public float MoveDirection => _moveDirection;

    public void Init(Team ownedByTeam, Vector2 initialPosition)
    {
        _ownedByTeam = ownedByTeam;
        _initialPos = initialPosition;
    }

    /// <summary>Turns at the limits, then pushes the goal along its direction.</summary>
    public void Update(float dt)
    {
        if (_moveForce < 0f || Body == null)
        {
            return;
        }

        float y = Position.Y;
        if (_moveDirection == 1f && y > _initialPos.Y + _moveDistanceTop)
        {
            _moveDirection = -1f;
        }
        else if (_moveDirection == -1f && y < _initialPos.Y - _moveDistanceBot)
        {
            _moveDirection = 1f;
        }

        ApplyForce(new Vector2(0f, _moveForce * _moveDirection));
    }
}
