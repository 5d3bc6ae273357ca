using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Gameplay.AI.StrategyLogic;

/// <summary>Holds the bot's goal when the ball comes within 5 of it, whatever the bot is doing.</summary>
public sealed class HoldTheGoalStrategy : AbilityStrategy
{
    public HoldTheGoalStrategy(CharacterAI ai)
        : base(ai)
    {
    }

    protected override void Run()
    {
        if (FreeBall() is { } ball && IsReady(Names.HoldTheGoal) && _ai.MyGoal != null
            && Distance(ball, _ai.MyGoal) <= CharacterAI.DistanceToUseHoldTheGoal)
        {
            ActivateAbility(Names.HoldTheGoal);
        }
    }
}
