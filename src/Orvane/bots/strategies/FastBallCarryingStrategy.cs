using Orvane.Gameplay.Config;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Gameplay.AI.StrategyLogic;

/// <summary>Takes the ball along at speed when it is close behind the bot on the way to the enemy goal.</summary>
public sealed class FastBallCarryingStrategy : AbilityStrategy
{
    public FastBallCarryingStrategy(CharacterAI ai)
        : base(ai)
    {
    }

    protected override void Run()
    {
        if (!IsGrounded() || FreeBall() is not { } ball || !IsReady(Names.FastBallCarrying) || !NoFallout() || State != CharacterAI.AIState.BallFollow)
        {
            return;
        }

        FastBallCarryingConfig? config = Abilitys.GetConfig<FastBallCarryingConfig>(Names.FastBallCarrying);
        if (config != null && DistanceTo(ball) < config.AllowedDistance && IsBetweenBallAndEnemyGoal(ball))
        {
            ActivateAbility(Names.FastBallCarrying);
        }
    }
}
