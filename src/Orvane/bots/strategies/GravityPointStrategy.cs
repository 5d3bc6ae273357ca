/*
 * Filters on the bot, the carrier and the follow state run first, then the carrier's squared
 * distance is tested against the field, and a last condition depends on whether the bot is
 * dashing.
 */
using System.Numerics;
using Orvane.Gameplay.Config;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Gameplay.AI.StrategyLogic;

/// <summary>Sets a gravity point when an enemy that last had the ball is within the field's radius.</summary>
public sealed class GravityPointStrategy : AbilityStrategy
{
    public GravityPointStrategy(CharacterAI ai)
        : base(ai)
    {
    }

    protected override void Run()
    {
        if (_ai.Body == null || !NoFallout() || !IsReady(Names.GravityPoint) || Carrier() is not { } carrier || ReferenceEquals(carrier, _ai))
        {
            return;
        }

        if (State != CharacterAI.AIState.BallFollow)
        {
            return;
        }

        GravityPointConfig? config = Abilitys.GetConfig<GravityPointConfig>(Names.GravityPoint);
        float squared = Vector2.DistanceSquared(_ai.Position, carrier.Position);
        if (config == null || squared >= config.RadiusSquared || !IsOtherTeam(carrier))
        {
            return;
        }

        // During a dash the carrier must also be within dash range, but the ball may be without a
        // body. Otherwise the field radius is enough, provided the ball has a body.
        bool holds = Abilitys.IsAbilityActive(Names.Dash) ? squared < CharacterAI.DistanceToUseDashSquared : FreeBall() != null;
        if (holds)
        {
            ActivateAbility(Names.GravityPoint);
        }
    }
}
