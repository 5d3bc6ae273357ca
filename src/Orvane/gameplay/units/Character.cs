using Orvane.Gameplay.Physics;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Units;

/// <summary>
/// A player's or bot's body in the match world. This holds what the world, its contact rules and its map objects
/// read of a character; movement, jumping, abilities and the size controllers build on it.
/// </summary>
public class Character : PhysicalObject
{
    private readonly GroundUnit _groundUnit = new();
    private readonly CharacterState _characterState = new();
    private byte _teamId;

    /// <summary>A character with nothing but its physics world; the world builds its body.</summary>
    public Character(PhysicsWorld world)
        : base(world)
    {
    }

    /// <summary>Set when the player asks to drop through the platform below; cleared by the platform rule.</summary>
    public bool IsGoGetDown { get; set; }

    /// <summary>The owning player record.</summary>
    public Player? Player { get; set; }

    /// <summary>0 or 1, written by team selection.</summary>
    public byte TeamId
    {
        get => _teamId;
        set => _teamId = value;
    }

    public IGroundUnit GroundUnit => _groundUnit;

    public IState<CharacterState.State> State => _characterState;

    /// <summary>Configured body radius at scale 1.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Current body scale.</summary>
    public float CurrentScale { get; set; } = 1f;

    /// <summary>1 when looking right, -1 when looking left.</summary>
    public short LookDirection { get; set; } = 1;

    public bool IsFacingRight() => LookDirection == 1;

    /// <summary>Radius at the current scale: how far the centre of the lower circle sits below the body's centre.</summary>
    public virtual float GetScaledRadius() => Radius * CurrentScale;

    /// <summary>Half the body's height at the current scale.</summary>
    public virtual float GetScaledHalfHeight() => Radius * CurrentScale;

    /// <summary>The per-tick update, before the physics step.</summary>
    public virtual void Update(float deltaTime)
    {
    }

    /// <summary>Force-deactivates an ability of this character if it is active; false when it has none active.</summary>
    public virtual bool ForceDeactivateAbility(GameplayConfig.Ability.Names abilityId) => false;

    /// <summary>Activates an ability of this character; false when it has none of that id or it refused.</summary>
    public virtual bool ActivateAbility(GameplayConfig.Ability.Names abilityId) => false;
}
