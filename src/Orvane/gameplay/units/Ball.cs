using Orvane.Gameplay.Config;
using Orvane.Gameplay.Physics;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Units;

/// <summary>
/// The match ball: a dynamic circle with the ball configuration, a ground flag, its state for the snapshot and a
/// protection flag that goals respect. The world builds and removes its body.
/// </summary>
public class Ball : PhysicalObject
{
    private readonly GroundUnit _groundUnit = new();
    private readonly GameWorld _gameWorld;
    private bool _isProtected;

    public Ball(PhysicsWorld world, GameWorld gameWorld, IConfig ballConfig)
        : base(world)
    {
        Config = ballConfig as BallConfig ?? throw new ArgumentException("The ball needs a BallConfig, got " + (ballConfig?.GetType().Name ?? "null") + ".", nameof(ballConfig));
        _gameWorld = gameWorld;
        CurrentScale = Config.InitialScale;
    }

    public BallConfig Config { get; }

    /// <summary>0 while in play, 1 from a goal until play resumes; sent with each snapshot.</summary>
    public byte State { get; set; }

    public IGroundUnit GroundUnit => _groundUnit;

    /// <summary>Current body scale.</summary>
    public float CurrentScale { get; set; }

    /// <summary>The ball's height measure at the current scale: its radius times the scale.</summary>
    public virtual float GetScaledHeight() => Config.Radius * CurrentScale;

    public bool IsProtected() => _isProtected;

    public void SetProtect() => _isProtected = true;

    public void ResetProtect() => _isProtected = false;

    /// <summary>Stops the ball and puts it on a random ball spawn point of the map.</summary>
    public void ReturnToRandomSpawnPoint()
    {
        if (Body != null)
        {
            DoTeleport(_gameWorld.GetRandomBallSpawnPoint(), true);
        }
    }

    public void Update(float dt)
    {
    }
}
