using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Gameplay.AI.StrategyLogic;

/// <summary>Leaps toward the enemy goal when the ball is far away on the bot's own floor.</summary>
public sealed class JumpForwardStrategy : AbilityStrategy
{
    public JumpForwardStrategy(CharacterAI ai)
        : base(ai)
    {
    }

    protected override void Run()
    {
        if (!IsGrounded() || !IsReady(Names.JumpForward) || !NoFallout() || State != CharacterAI.AIState.BallFollow)
        {
            return;
        }

        if (FreeBall() is not { } ball || DistanceTo(ball) < CharacterAI.DistanceToUseJumpForwardIfBallFree
            || ball.FloorNumber != _ai.FloorNumber || _ai.EnemyGoal == null || !Faces(_ai.EnemyGoal))
        {
            return;
        }

        ActivateAbility(Names.JumpForward);
    }
}
