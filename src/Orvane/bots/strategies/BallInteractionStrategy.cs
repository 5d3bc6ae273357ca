namespace Orvane.Gameplay.AI.StrategyLogic;

/// <summary>A rule without a situation: it never acts and no bot queues it.</summary>
public sealed class BallInteractionStrategy : Strategy
{
    public override void Use()
    {
    }
}
