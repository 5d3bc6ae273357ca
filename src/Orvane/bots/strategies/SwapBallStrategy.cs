using Orvane.Gameplay.Config;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Gameplay.AI.StrategyLogic;

/// <summary>Swaps places with a close ball that lies behind the bot on the way to the enemy goal.</summary>
public sealed class SwapBallStrategy : AbilityStrategy
{
    public SwapBallStrategy(CharacterAI ai)
        : base(ai)
    {
    }

    protected override void Run()
    {
        if (FreeBall() is not { } ball || !IsReady(Names.SwapBall) || !NoFallout() || State != CharacterAI.AIState.BallFollow)
        {
            return;
        }

        SwapBallConfig? config = Abilitys.GetConfig<SwapBallConfig>(Names.SwapBall);
        if (config != null && DistanceTo(ball) < config.Distance && IsBetweenBallAndEnemyGoal(ball))
        {
            ActivateAbility(Names.SwapBall);
        }
    }
}
