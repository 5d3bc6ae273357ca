/*
 * Shared checks on readiness, state, reach in x and side of the ball come first, then two separate
 * cases can request the same ability: a bot above a ground-floor ball, or a bot on the ground
 * floor near the carrier.
 */
using Orvane.Gameplay.Config;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Gameplay.AI.StrategyLogic;

/// <summary>Smashes down onto the ball below, or blasts a nearby carrier on the ground floor.</summary>
public sealed class FalloutStrategy : AbilityStrategy
{
    public FalloutStrategy(CharacterAI ai)
        : base(ai)
    {
    }

    protected override void Run()
    {
        if (!IsReady(Names.Fallout) || State != CharacterAI.AIState.BallFollow || FreeBall() is not { } ball || _ai.MyGoal == null)
        {
            return;
        }

        FalloutConfig? config = Abilitys.GetConfig<FalloutConfig>(Names.Fallout);
        if (config == null)
        {
            return;
        }

        // Half the field radius serves both as the reach in x to the ball and as the full distance
        // to the carrier: a radius of 6 gives 3.
        float halfRadius = config.FieldRadius / 2f;
        if (MathF.Abs(ball.Position.X - _ai.Position.X) > halfRadius || Distance(ball, _ai.MyGoal) < DistanceTo(_ai.MyGoal))
        {
            return;
        }

        if (ball.FloorNumber == 0 && ball.FloorNumber < _ai.FloorNumber)
        {
            ActivateAbility(Names.Fallout);
            return;
        }

        // The last character to touch the ball can be the bot itself, at distance 0, so it is
        // excluded.
        if (Carrier() is { } carrier && ball.FloorNumber == 0 && _ai.FloorNumber == 0 && DistanceTo(carrier) <= halfRadius && !ReferenceEquals(carrier, _ai))
        {
            ActivateAbility(Names.Fallout);
        }
    }
}
