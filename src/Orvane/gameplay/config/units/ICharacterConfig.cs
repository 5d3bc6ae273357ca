namespace Orvane.Gameplay.Config;

/// <summary>What the world reads of a character's config; the graded character wraps one and answers the same.</summary>
public interface ICharacterConfig : IConfig
{
    /// <summary>The character's id, the number in its config name.</summary>
    byte Id { get; }

    /// <summary>Whether players may pick it.</summary>
    bool IsAvaliable { get; }

    /// <summary>The character's own abilities, in order, added after the base abilities.</summary>
    IReadOnlyList<GameplayConfig.Ability.Names> Abilitys { get; }

    float InitialScale { get; }

    float Radius { get; }

    float Restitution { get; }

    int NormalMass { get; }

    float Friction { get; }

    int MoveForceOnGround { get; }

    int MoveForceOnAir { get; }

    /// <summary>Horizontal run speed and speed cap, units per second.</summary>
    float MaxSpeed { get; }

    /// <summary>Factor of <see cref="MaxSpeed"/> the run speed is clamped to before a jump or a turn.</summary>
    float MaxSpeedBorder { get; }

    float MaxMoveForceOnGround { get; }

    float MoveForceStepOnGround { get; }

    int BasicJumpForce { get; }

    float JumpForceMultiplier { get; }

    /// <summary>Jumps allowed before landing.</summary>
    int AllowedJumpCount { get; }
}
