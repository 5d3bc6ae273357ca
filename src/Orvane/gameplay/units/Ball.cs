using System.Numerics;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Units.Extensions;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Units;

/// <summary>
/// The match ball: a dynamic circle with the ball configuration, a ground flag, its state for the snapshot, a
/// protection flag that goals respect, its scale, freeze and hide controllers, and a detection area round it that
/// slows characters down while they are inside. The world builds and removes its body.
/// </summary>
public class Ball : Unit, IProtectable
{
    private readonly GroundUnit _groundUnit = new();
    private readonly GameWorld _gameWorld;
    private readonly BallScaleController _scaleController;
    private readonly BallFreezeController _freezeController;
    private readonly HideController _hideController;
    private readonly Dictionary<int, Character> _charactersInBallArea = new();
    private readonly List<int> _farFromBall = new();
    private readonly BallArea _area;
    private bool _isProtected;

    public Ball(PhysicsWorld world, GameWorld gameWorld, IConfig ballConfig)
        : base(world)
    {
        Config = ballConfig as BallConfig ?? throw new ArgumentException("The ball needs a BallConfig, got " + (ballConfig?.GetType().Name ?? "null") + ".", nameof(ballConfig));
        _gameWorld = gameWorld;
        _area = new BallArea(gameWorld.Collections.BallAreaInside, gameWorld.Collections.BallAreaBodies);
        _scaleController = new BallScaleController(this, gameWorld, Config.InitialScale);
        _freezeController = new BallFreezeController(this, gameWorld);
        _hideController = new HideController(this, gameWorld);
        OnCharacterEnterBallTriggerArea = SlowDown;
        OnCharacterExitBallTriggerArea = RestoreSpeed;
    }

    public BallConfig Config { get; }

    /// <summary>0 while in play, 1 from a goal until play resumes; sent with each snapshot.</summary>
    public byte State { get; set; }

    public IGroundUnit GroundUnit => _groundUnit;

    public override ScaleController ScaleController => _scaleController;

    public override IFreezeController FreezeController => _freezeController;

    public IHideController HideController => _hideController;

    /// <summary>Current body scale.</summary>
    public float CurrentScale => _scaleController.CurrentScale;

    /// <summary>Set while the ball is fastened to a character by a joint, with the character whose ability did it.</summary>
    public bool IsUseInJoint { get; set; }

    public Character? WhoInitialJoint { get; set; }

    /// <summary>Run when a character enters the detection area; null once the ball is destroyed.</summary>
    public Action<Character>? OnCharacterEnterBallTriggerArea { get; set; }

    /// <summary>Run when a character leaves the detection area; null once the ball is destroyed.</summary>
    public Action<Character>? OnCharacterExitBallTriggerArea { get; set; }

    /// <summary>The detection area and the characters whose circles touch it.</summary>
    public BallArea Area => _area;

    /// <summary>The characters counted inside the detection area, by object id.</summary>
    public IReadOnlyDictionary<int, Character> CharactersInTheBallArea => _charactersInBallArea;

    /// <summary>The ball's height measure at the current scale: its radius times the scale.</summary>
    public virtual float GetScaledHeight() => Config.Radius * CurrentScale;

    public bool IsProtected() => _isProtected;

    public void SetProtect() => _isProtected = true;

    public void ResetProtect() => _isProtected = false;

    /// <summary>Counts a character inside the area, first dropping those now farther than the area's radius.</summary>
    public void AddCharacterToBallArea(Character character)
    {
        if (Body != null)
        {
            float radius = 2f * Config.Radius * CurrentScale;
            float radiusSquared = radius * radius;
            List<int> far = _farFromBall;
            far.Clear();
            foreach (KeyValuePair<int, Character> pair in _charactersInBallArea)
            {
                if (pair.Value.Body == null || Vector2.DistanceSquared(pair.Value.Position, Position) > radiusSquared)
                {
                    far.Add(pair.Key);
                }
            }

            for (int i = 0; i < far.Count; i++)
            {
                _charactersInBallArea.Remove(far[i]);
            }

            far.Clear();
        }

        _charactersInBallArea.TryAdd(character.ObjectId, character);
    }

    public void RemoveCharacterFromBallArea(Character character) => _charactersInBallArea.Remove(character.ObjectId);

    /// <summary>A character's circle now touches the area: it is counted and slowed; two counted by a ball on the ground start the count anew.</summary>
    public void EnterArea(Character character)
    {
        AddCharacterToBallArea(character);
        OnCharacterEnterBallTriggerArea?.Invoke(character);
        if (_charactersInBallArea.Count > 1 && _groundUnit.IsOnGround())
        {
            ResetCharactersCountInBallArea();
        }
    }

    /// <summary>No circle of the character touches the area any more: it is no longer counted and runs at its speed again.</summary>
    public void LeaveArea(Character character)
    {
        RemoveCharacterFromBallArea(character);
        OnCharacterExitBallTriggerArea?.Invoke(character);
    }

    public void ResetCharactersCountInBallArea() => _charactersInBallArea.Clear();

    /// <summary>Stops the ball and puts it on a random ball spawn point of the map.</summary>
    public void ReturnToRandomSpawnPoint()
    {
        if (Body != null)
        {
            DoTeleport(_gameWorld.GetRandomBallSpawnPoint(), true);
        }
    }

    /// <summary>No vertical speed, then the configured push up.</summary>
    public void PushUp()
    {
        if (Body == null)
        {
            return;
        }

        LinearVelocity = new Vector2(LinearVelocity.X, 0f);
        ApplyForce(new Vector2(0f, Config.PushForce.Y));
    }

    /// <summary>Lifts the ball by five scaled radii, stops it, and pushes it up.</summary>
    public void TeleportUp()
    {
        if (Body == null)
        {
            return;
        }

        Position += new Vector2(0f, 5f * Config.Radius * CurrentScale);
        ResetDynamics();
        PushUp();
    }

    /// <summary>Every character in the area leaves it: the body goes or changes its type (the engine's contacts of a sensor would end now).</summary>
    protected override void OnContactsDropped() => _area.Clear(this);

    /// <summary>Destroys the body; the area callbacks go with it, so a removed ball slows nobody.</summary>
    public void Destroy()
    {
        DestroyBody();
        OnCharacterEnterBallTriggerArea = null;
        OnCharacterExitBallTriggerArea = null;
    }

    public void Update(float dt)
    {
    }

    private void SlowDown(Character character) => character.Movable.SetSpeedModifier(1f - Config.SlowDownFactor);

    private void RestoreSpeed(Character character) => character.Movable.ResetSpeedModifier();
}
