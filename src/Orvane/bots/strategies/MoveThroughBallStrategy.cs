/*
 * Activates the move-through-ball ability for a ball-following bot when a free ball is near and no
 * closer to the enemy goal than the bot itself; the ability's config is read once, in the
 * constructor.
 */
using Orvane.Gameplay.Config;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Gameplay.AI.StrategyLogic;

/// <summary>Passes through a close ball that lies farther from the enemy goal than the bot.</summary>
public sealed class MoveThroughBallStrategy : AbilityStrategy
{
    private readonly MoveThroughBallConfig? _moveThroughtBallConfig;

    public MoveThroughBallStrategy(CharacterAI ai)
        : base(ai)
    {
        _moveThroughtBallConfig = ai.GetAbilitys().GetConfig<MoveThroughBallConfig>(Names.MoveThroughBall);
    }

    protected override void Run()
    {
        if (FreeBall() is not { } ball || !IsReady(Names.MoveThroughBall) || !NoFallout() || State != CharacterAI.AIState.BallFollow)
        {
            return;
        }

        float distance = DistanceTo(ball);
        // Two range limits apply, so the smaller one decides. A tie in goal distance passes: bot
        // and ball both 10 away still activates.
        if (_moveThroughtBallConfig != null && _ai.EnemyGoal != null && distance < _moveThroughtBallConfig.ActivationDistance
            && DistanceTo(_ai.EnemyGoal) <= Distance(ball, _ai.EnemyGoal) && distance <= CharacterAI.DistanceToActivateMoveThroughBall)
        {
            ActivateAbility(Names.MoveThroughBall);
        }
    }
}
