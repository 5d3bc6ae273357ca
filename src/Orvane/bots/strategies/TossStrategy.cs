/*
 * Activates the toss ability on a free ball in range when the bot, following the ball or a
 * character, is nearer the enemy goal than the ball.
 */
using Orvane.Gameplay.Config;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Gameplay.AI.StrategyLogic;

/// <summary>Tosses the ball when it is close and farther from the enemy goal than the bot.</summary>
public sealed class TossStrategy : AbilityStrategy
{
    public TossStrategy(CharacterAI ai)
        : base(ai)
    {
    }

    protected override void Run()
    {
        if (!IsGrounded() || FreeBall() is not { } ball || !IsReady(Names.Toss) || !NoFallout())
        {
            return;
        }

        if (State != CharacterAI.AIState.BallFollow && State != CharacterAI.AIState.CharacterFollow)
        {
            return;
        }

        TossConfig? config = Abilitys.GetConfig<TossConfig>(Names.Toss);
        // Both comparisons are strict: with bot and ball both 8 from the goal, nothing is tossed.
        // Without a config the attempt ends here.
        if (config != null && _ai.EnemyGoal != null && DistanceTo(ball) < config.Distance
            && DistanceTo(_ai.EnemyGoal) < Distance(ball, _ai.EnemyGoal))
        {
            ActivateAbility(Names.Toss);
        }
    }
}
