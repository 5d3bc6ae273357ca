using System.Numerics;
using Orvane.Gameplay.Teamplay;
using Quenk;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Gameplay.AI.StrategyLogic;

/// <summary>Teleports home when the play is near the bot's goal and the bot is far from both.</summary>
public sealed class HomeTeleportStrategy : AbilityStrategy
{
    public HomeTeleportStrategy(CharacterAI ai)
        : base(ai)
    {
    }

    protected override void Run()
    {
        Team? team = World.TeamManager.GetTeamByCharacter(_ai.ObjectId);
        if (team == null)
        {
            Log.Warning("Team not set for CharacterAi!");
            return;
        }

        Vector2 point = Vector2.Zero;
        if (State == CharacterAI.AIState.BallFollow && FreeBall() is { } ball)
        {
            point = ball.Position;
        }
        else if (State == CharacterAI.AIState.CharacterFollow && Carrier() is { } carrier)
        {
            point = carrier.Position;
        }

        if (_ai.MyGoal == null || point == Vector2.Zero)
        {
            return;
        }

        Vector2 goal = _ai.MyGoal.Position;
        float homeRange = CharacterAI.MultiplyDistanceToUseTeleport * Vector2.Distance(team.RespawnPosition, goal);
        Vector2 position = _ai.Position;
        if (Vector2.Distance(point, goal) < homeRange && Vector2.Distance(position, goal) > homeRange
            && Vector2.Distance(position, point) > CharacterAI.DistanceToBallToUseTeleport)
        {
            ActivateAbility(Names.HomeTeleport);
        }
    }
}
