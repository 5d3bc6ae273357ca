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

    /// <summary>
    /// How near its goal the play must be, and how far from it the bot, for the bot to go home: the content's multiple
    /// (the home teleport config's "bot_range_multiplier") of the spawn-to-goal distance, the built-in
    /// <see cref="CharacterAI.MultiplyDistanceToUseTeleport"/> when the content gives none. Five times that distance
    /// is wider than the larger arena, where the rule could then never hold.
    /// </summary>
    public static float HomeRange(CharacterAI bot, Vector2 spawn, Vector2 goal)
    {
        float multiplier = bot.GetAbilitys().GetConfig<Orvane.Gameplay.Config.HomeTeleportConfig>(Names.HomeTeleport)?.BotRangeMultiplier ?? 0f;
        return (multiplier > 0f ? multiplier : CharacterAI.MultiplyDistanceToUseTeleport) * Vector2.Distance(spawn, goal);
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
        float homeRange = HomeRange(_ai, team.RespawnPosition, goal);
        Vector2 position = _ai.Position;
        if (Vector2.Distance(point, goal) < homeRange && Vector2.Distance(position, goal) > homeRange
            && Vector2.Distance(position, point) > CharacterAI.DistanceToBallToUseTeleport)
        {
            ActivateAbility(Names.HomeTeleport);
        }
    }
}
