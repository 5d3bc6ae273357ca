using System.Numerics;
using Orvane.Gameplay.Abilitys;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Units;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Gameplay.AI.StrategyLogic;

/// <summary>
/// A rule that activates one ability through the bot's container, as player input would, and the notions the
/// rules are written in (ready, grounded, carrier, facing, distances).
/// </summary>
public abstract class AbilityStrategy : Strategy
{
    protected readonly CharacterAI _ai;

    protected AbilityStrategy(CharacterAI ai)
    {
        _ai = ai;
    }

    protected GameWorld World => _ai.GameWorld;

    protected AbilityContainer<Character> Abilitys => _ai.GetAbilitys();

    protected CharacterAI.AIState State => _ai.CurrentAIState;

    public sealed override void Use()
    {
        _isUsed = false;
        if (_isActivated)
        {
            Run();
        }
    }

    /// <summary>The rule itself; it calls <see cref="ActivateAbility"/> when its situation holds.</summary>
    protected abstract void Run();

    /// <summary>
    /// Asks the container for the ability. The rule counts as used only when the ability left its ready state:
    /// a request the container or the ability refused leaves the later rules of the tick free to act.
    /// </summary>
    protected bool ActivateAbility(Names name)
    {
        bool wasReady = Abilitys.IsAbilityReady(name);
        Abilitys.Activate(name);
        bool acted = wasReady && !Abilitys.IsAbilityReady(name);
        _isUsed |= acted;
        return acted;
    }

    protected bool IsReady(Names name) => Abilitys.IsAbilityReady(name);

    protected bool NoFallout() => !Abilitys.IsAbilityActive(Names.Fallout);

    protected bool IsGrounded() => _ai.GroundUnit.IsOnGround();

    /// <summary>The ball while it has a body (a carried ball has none).</summary>
    protected Ball? FreeBall() => World.Ball is { Body: not null } ball ? ball : null;

    /// <summary>The character that last held or touched the ball, when it still has a body.</summary>
    protected Character? Carrier() => World.LastCharacterWithBall is { Body: not null } carrier ? carrier : null;

    protected bool IsOtherTeam(Character character) => character.TeamId != _ai.TeamId;

    protected bool Faces(PhysicalObject target)
    {
        float x = target.Position.X;
        float self = _ai.Position.X;
        return _ai.IsFacingRight() ? x >= self : x <= self;
    }

    protected float DistanceTo(PhysicalObject target) => Vector2.Distance(_ai.Position, target.Position);

    protected static float Distance(PhysicalObject a, PhysicalObject b) => Vector2.Distance(a.Position, b.Position);

    /// <summary>The bot lies strictly between the ball and the enemy goal along x.</summary>
    protected bool IsBetweenBallAndEnemyGoal(Ball ball)
    {
        if (_ai.EnemyGoal == null)
        {
            return false;
        }

        float bx = ball.Position.X;
        float x = _ai.Position.X;
        float gx = _ai.EnemyGoal.Position.X;
        return (bx > x && x > gx) || (bx < x && x < gx);
    }
}
