using Orvane.Gameplay.Config;
using Orvane.Gameplay.Teamplay;
using Orvane.Gameplay.Units;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Gameplay.AI.StrategyLogic;

/// <summary>
/// Punches when the bot is behind the ball on the way to the enemy goal, at an enemy a few metres off, or at a
/// nearby carrier after turning to face it. The ability itself picks the ball or the closest character.
/// </summary>
public sealed class PunchStrategy : AbilityStrategy
{
    private readonly PunchConfig? _punchConfig;

    public PunchStrategy(CharacterAI ai)
        : base(ai)
    {
        _punchConfig = ai.GetAbilitys().GetConfig<PunchConfig>(Names.Punch);
    }

    protected override void Run()
    {
        if (_ai.EnemyGoal is not { } enemyGoal || !IsReady(Names.Punch) || !NoFallout() || FreeBall() is not { } ball
            || _ai.FloorNumber != ball.FloorNumber || State != CharacterAI.AIState.BallFollow)
        {
            return;
        }

        float toBall = DistanceTo(ball);
        float toEnemyGoal = DistanceTo(enemyGoal);
        float ballToEnemyGoal = Distance(ball, enemyGoal);

        if (ClosestEnemy(enemyGoal.OwnedByTeam) is { Body: not null } enemy && enemy.FloorNumber == _ai.FloorNumber)
        {
            float d = DistanceTo(enemy);
            if (d >= CharacterAI.MinDistanceToActivatePunchToClosestChar && d < CharacterAI.MaxDistanceToActivatePunchToClosestChar
                && (d < toBall || toEnemyGoal > ballToEnemyGoal) && ActivateAbility(Names.Punch))
            {
                return;
            }
        }

        if (toEnemyGoal > ballToEnemyGoal)
        {
            ActivateAbility(Names.Punch);
            return;
        }

        PunchCarrier();
    }

    private void PunchCarrier()
    {
        if (Carrier() is not { } carrier || ReferenceEquals(carrier, _ai) || _punchConfig == null || DistanceTo(carrier) > _punchConfig.Distance)
        {
            return;
        }

        float carrierX = carrier.Position.X;
        float x = _ai.Position.X;
        bool facingRight = _ai.IsFacingRight();
        if (carrierX < x && facingRight)
        {
            World.OnPlayerInput(_ai.Player.UserId, -1, false, 0);
        }
        else if (carrierX > x && !facingRight)
        {
            World.OnPlayerInput(_ai.Player.UserId, 1, false, 0);
        }

        ActivateAbility(Names.Punch);
    }

    /// <summary>The member of <paramref name="team"/> nearest the bot; none for an empty team or one with a member without body.</summary>
    private Character? ClosestEnemy(Team team)
    {
        Character? closest = null;
        float best = float.MaxValue;
        foreach (Character member in team.Members)
        {
            if (member.Body == null)
            {
                return null;
            }

            float d = DistanceTo(member);
            if (closest == null || d < best)
            {
                closest = member;
                best = d;
            }
        }

        return closest;
    }
}
