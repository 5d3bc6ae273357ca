/*
 * Three groups of early returns narrow the situation down to an enemy carrier worth hitting, and
 * only then does the rule request the dash through the base class, which records whether it took
 * effect.
 */
using Orvane.Gameplay.Units;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Gameplay.AI.StrategyLogic;

/// <summary>Dashes into an enemy carrier that is close, in front, on the bot's floor and still far from the bot's goal.</summary>
public sealed class DashStrategy : AbilityStrategy
{
    public DashStrategy(CharacterAI ai)
        : base(ai)
    {
    }

    protected override void Run()
    {
        if (!IsGrounded() || !IsReady(Names.Dash) || Carrier() is not { } carrier || ReferenceEquals(carrier, _ai) || !NoFallout())
        {
            return;
        }

        if (State != CharacterAI.AIState.BallFollow && State != CharacterAI.AIState.CharacterFollow)
        {
            return;
        }

        // The null test on the bot's goal must precede the distance measured from it. A carrier
        // exactly at either distance limit still qualifies, and so does one at the bot's own x.
        if (!IsOtherTeam(carrier) || carrier.FloorNumber != _ai.FloorNumber || _ai.MyGoal == null
            || Distance(carrier, _ai.MyGoal) < CharacterAI.DistanceToUseDashIfCloseToHome
            || carrier.GetAbilitys().IsAbilityActive(Names.Stun)
            || DistanceTo(carrier) > CharacterAI.DistanceToUseDash || !Faces(carrier))
        {
            return;
        }

        ActivateAbility(Names.Dash);
    }
}
