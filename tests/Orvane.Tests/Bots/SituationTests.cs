using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.AI;
using Orvane.Gameplay.AI.StrategyLogic;
using Orvane.Gameplay.Units;
using Orvane.Tests.Match;
using Quenk;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.Bots;

/// <summary>Bot rules in set-up situations: a running round with one bot of a chosen character and the ball placed by hand.</summary>
[Collection(MatchCollection.NAME)]
public sealed class SituationTests
{
    [Theory]
    [InlineData(CharacterAI.AIState.Idle, 3f, true)]
    [InlineData(CharacterAI.AIState.BallFollow, 4.5f, true)]
    [InlineData(CharacterAI.AIState.MoveThroughBall, 3f, true)]
    [InlineData(CharacterAI.AIState.BallFollow, 6f, false)]
    public void The_keeper_holds_its_goal_in_any_state_once_the_ball_comes_within_five_of_it(CharacterAI.AIState state, float ballFromGoal, bool holds)
    {
        using var arena = new BotArena();
        CharacterAI keeper = PlayingBot(arena, characterId: 1, teamId: 0);
        Vector2 goal = keeper.MyGoal!.Position;
        PlaceBall(arena, goal + new Vector2(goal.X < 0 ? ballFromGoal : -ballFromGoal, 0f));
        keeper.CurrentAIState = state;
        HoldTheGoalStrategy rule = keeper.Strategies.OfType<HoldTheGoalStrategy>().Single();

        using (LogCapture.Begin())
        {
            rule.Use();
        }

        Assert.Equal(holds, rule.IsUsed);
        Assert.Equal(holds, keeper.GetAbilitys().IsAbilityActive(Names.HoldTheGoal));
    }

    [Theory]
    [InlineData(true, true, CharacterAI.AIState.MoveThroughBall)]
    [InlineData(true, false, CharacterAI.AIState.Idle)]
    [InlineData(false, true, CharacterAI.AIState.MoveThroughBall)]
    [InlineData(false, false, CharacterAI.AIState.BallFollow)]
    public void A_bot_with_the_ball_just_toward_its_own_goal_passes_over_it_otherwise_it_follows_the_ball(bool isCarrier, bool ballTowardOwnGoal, CharacterAI.AIState expected)
    {
        using var arena = new BotArena();
        CharacterAI bot = PlayingBot(arena, characterId: 6, teamId: 0);
        float ownSide = MathF.Sign(bot.MyGoal!.Position.X);
        Vector2 position = bot.Position;
        PlaceBall(arena, position + new Vector2((ballTowardOwnGoal ? ownSide : -ownSide) * 0.6f, 0f));
        Character other;
        using (LogCapture.Begin())
        {
            other = arena.Bots.AddAI(1, 0, null, CharacterAI.AITarget.Idle)!.Character!;
        }

        arena.World.SetLastCharacterWithBall(isCarrier ? bot : other);

        MoveStrategy move = bot.Strategies.OfType<MoveStrategy>().Single();
        Assert.Equal(isCarrier, ReferenceEquals(arena.World.LastCharacterWithBall, bot));
        move.SelectTarget();

        Assert.Equal(expected, bot.CurrentAIState);
        if (expected != CharacterAI.AIState.Idle)
        {
            // Toward the ball: on the wrong side of it the point aimed at lies beyond it.
            Assert.Same(arena.World.Ball, move.Target);
            Assert.Equal(MathF.Sign(arena.World.Ball!.Position.X - position.X), move.MoveDirection);
        }
    }

    [Fact]
    public void A_bot_on_the_wrong_side_of_the_ball_goes_round_to_a_point_behind_it_before_it_turns()
    {
        using var arena = new BotArena();
        CharacterAI bot = PlayingBot(arena, characterId: 6, teamId: 0);
        int attack = MathF.Sign(bot.EnemyGoal!.Position.X - bot.Position.X);
        MoveStrategy move = bot.Strategies.OfType<MoveStrategy>().Single();

        // Where the ball lies from the bot along the attack (positive: toward the goal it attacks), and the way
        // the bot then runs along the attack: back past a ball behind it, on past it while still short of the point
        // 1.5 behind it, and at the ball once there.
        foreach ((float ahead, int expected) in new[] { (4f, 1), (-2f, -1), (1f, -1), (1.4f, -1), (2f, 1), (1f, 1) })
        {
            PlaceBall(arena, bot.Position + new Vector2(ahead * attack, 0f));
            move.SelectTarget();
            Assert.True(expected * attack == move.MoveDirection, "ball " + ahead + " ahead: direction " + move.MoveDirection);
        }
    }

    [Theory]
    [InlineData(MapConfig.Identifier.VestanLikeMap)]
    [InlineData(MapConfig.Identifier.TestMap)]
    public void A_bot_far_up_the_field_goes_home_when_the_ball_comes_near_its_goal_on_either_map(MapConfig.Identifier map)
    {
        using var arena = new BotArena(map: map);
        CharacterAI bot = PlayingBot(arena, characterId: 0, teamId: 0);
        Vector2 goal = bot.MyGoal!.Position;
        Vector2 spawn = arena.World.TeamManager.GetTeam(0)!.RespawnPosition;
        float range = HomeTeleportStrategy.HomeRange(bot, spawn, goal);
        float across = Vector2.Distance(goal, bot.EnemyGoal!.Position);

        // The content's range lies inside the arena, so both of the rule's conditions can hold at once.
        Assert.InRange(range, 1f, across - CharacterAI.DistanceToBallToUseTeleport);
        float towardEnemy = MathF.Sign(bot.EnemyGoal.Position.X - goal.X);
        bot.DoTeleport(new Vector2(goal.X + (towardEnemy * (range + 6f)), bot.Position.Y), true);
        PlaceBall(arena, new Vector2(goal.X + (towardEnemy * (range - 2f)), arena.World.Ball!.Position.Y));
        bot.CurrentAIState = CharacterAI.AIState.BallFollow;
        HomeTeleportStrategy rule = bot.Strategies.OfType<HomeTeleportStrategy>().Single();

        using (LogCapture.Begin())
        {
            rule.Use();
        }

        Assert.True(rule.IsUsed);
        Assert.True(bot.GetAbilitys().IsAbilityActive(Names.HomeTeleport));
    }

    [Theory]
    [InlineData(0.2f, 0)]
    [InlineData(2.5f, 1)]
    public void A_bot_passing_over_the_ball_jumps_and_right_at_the_ball_rises_on_the_spot_before_it_runs_on(float beyondTouching, int runs)
    {
        using var arena = new BotArena();
        var at = new BallBeside(arena);

        // The ball on the ground toward the bot's own goal: the bot is on the wrong side and passes over it.
        at.PlaceOnGround(-(at.Touching + beyondTouching));
        at.Move.SelectTarget();
        Assert.Equal(CharacterAI.AIState.MoveThroughBall, at.Bot.CurrentAIState);
        at.Move.Use();

        Assert.True(at.Bot.GetNeedJump());
        Assert.Equal(runs * -at.Attack, at.Bot.GetMoveDirection());
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(3f, false)]
    public void A_bot_passing_over_the_ball_that_comes_down_on_it_takes_its_second_jump(float beyondBall, bool jumps)
    {
        // The VestanLikeMap is open from the ground to its floor-2 board 5 m up between x -5 and -9.5.
        using var arena = new BotArena(map: MapConfig.Identifier.VestanLikeMap);
        var at = new BallBeside(arena);
        CharacterAI bot = at.Bot;
        float half = bot.ScaleController.GetHeight() / 2f;
        float ground = at.Feet;
        float ballTop = ground + (2f * at.BallRadius);

        // The ball on the ground; the bot, on its wrong side, drops from just beyond it (or from 3 beyond) and is
        // caught just before its feet come down to the ball's top.
        float ballX = -7f * at.Attack;
        PlaceBall(arena, new Vector2(ballX, ground + at.BallRadius));
        bot.DoTeleport(new Vector2(ballX + (at.Attack * beyondBall), ballTop + 1.2f + half), true);
        arena.World.CurrentState = GameWorld.State.GameOver;
        for (int i = 0; i < 60 && bot.Position.Y - half - ballTop > 0.3f; i++)
        {
            arena.Tick();
            PlaceBall(arena, new Vector2(ballX, ground + at.BallRadius));
        }

        arena.World.CurrentState = GameWorld.State.Playing;
        at.Ball.FloorNumber = bot.FloorNumber;
        Assert.False(bot.GroundUnit.IsOnGround());
        Assert.True(bot.LinearVelocity.Y < 0f);
        at.Move.SelectTarget();
        Assert.Equal(CharacterAI.AIState.MoveThroughBall, bot.CurrentAIState);
        bot.SetNeedJump(false);
        at.Move.Use();

        Assert.Equal(jumps, bot.GetNeedJump());
    }

    [Theory]
    [InlineData(0.3f, 0f, 0)]
    [InlineData(1.2f, 0f, 0)]
    [InlineData(0.3f, 3f, -1)]
    [InlineData(2.5f, 0f, 1)]
    public void A_bot_on_the_wrong_side_keeps_clear_of_the_ball_until_it_is_over_it(float beyondTouching, float carriedTowardBall, int expectedRun)
    {
        using var arena = new BotArena();
        var at = new BallBeside(arena);

        // The ball on the ground toward the bot's own goal, the bot asking for no run; a push may still carry it on.
        at.PlaceOnGround(-(at.Touching + beyondTouching));
        at.Move.SelectTarget();
        at.Bot.SetMoveDirection(0);
        at.Bot.LinearVelocity = new Vector2(-at.Attack * carriedTowardBall, 0f);
        at.Move.Use();

        // Toward the ball (1), standing (0), stepping back (-1): within touching and the run's reach it does not close in.
        Assert.Equal(expectedRun * -at.Attack, at.Bot.GetMoveDirection());
        Assert.True(at.Bot.GetNeedJump());
    }

    [Theory]
    [InlineData(1.4f, true)]
    [InlineData(4f, false)]
    public void A_bot_going_round_the_ball_turns_to_it_at_its_own_ball_filter_when_the_point_behind_lies_past_it(float ballFromFilter, bool pointPastFilter)
    {
        using var arena = new BotArena();
        var at = new BallBeside(arena);
        CharacterAI bot = at.Bot;
        bot.MyGoal!.BallFilterObstacle.Fixture!.GetAABB(out AABB box, 0);
        float face = at.Attack > 0 ? box.UpperBound.X : box.LowerBound.X;
        float ballX = face + (at.Attack * ballFromFilter);
        float behind = ballX - (at.Attack * MoveStrategy.DISTANCE_BEHIND_BALL);
        Assert.Equal(pointPastFilter, (behind - face) * at.Attack < 0f);

        // On the wrong side of a ball lying on the ground before its own ball filter, the bot sets off round the ball.
        PlaceBall(arena, new Vector2(ballX, at.Feet + at.BallRadius));
        at.Ball.FloorNumber = bot.FloorNumber;
        bot.DoTeleport(new Vector2(ballX + (at.Attack * 2.5f), bot.Position.Y), true);
        at.Move.SelectTarget();
        Assert.Equal(-at.Attack, at.Move.MoveDirection);

        // Past the ball, on its own side, it runs on for the point behind the ball: where that lies past the filter
        // it stands pressed on the filter, and turns to the ball there instead of pressing on.
        float start = pointPastFilter ? face + (at.Attack * ((bot.GetScaledRadius() / 2f) + 0.02f)) : ballX - (at.Attack * (at.Touching + 0.3f));
        bot.DoTeleport(new Vector2(start, bot.Position.Y), true);
        float? turnedAt = null;
        for (int i = 0; i < 60 && turnedAt == null; i++)
        {
            arena.Tick();
            if (at.Move.MoveDirection == at.Attack)
            {
                turnedAt = bot.Position.X;
            }
        }

        Assert.True(turnedAt.HasValue, "the bot never turned to the ball");
        float shortOfPoint = (turnedAt!.Value - behind) * at.Attack;
        Assert.True(pointPastFilter ? shortOfPoint > 0.1f : shortOfPoint <= 0f, "turned " + shortOfPoint + " short of the point behind the ball");
    }

    [Theory]
    [InlineData(0, 0f, 0)]
    [InlineData(1, 0f, 0)]
    [InlineData(0, 2f, 1)]
    [InlineData(1, 2f, 1)]
    public void A_bot_whose_ball_lies_past_the_enemy_ball_filter_stands_on_the_filter_instead_of_pressing_on(byte teamId, float fromFace, int expectedRun)
    {
        using var arena = new BotArena();
        CharacterAI bot = PlayingBot(arena, characterId: 6, teamId: teamId);
        int attack = MathF.Sign(bot.EnemyGoal!.Position.X - bot.Position.X);
        bot.EnemyGoal.BallFilterObstacle.Fixture!.GetAABB(out AABB box, 0);
        float face = attack > 0 ? box.LowerBound.X : box.UpperBound.X;
        float radius = bot.GetScaledRadius() / 2f;

        // On the ground before the filter, touching its face or 2 m short of it.
        bot.DoTeleport(new Vector2(face - (attack * (radius + fromFace)), bot.Position.Y), true);
        arena.World.CurrentState = GameWorld.State.GameOver;
        for (int i = 0; i < 60 && (!bot.GroundUnit.IsOnGround() || i < 5); i++)
        {
            arena.Tick();
        }

        arena.World.CurrentState = GameWorld.State.Playing;
        Assert.True(bot.GroundUnit.IsOnGround());
        Assert.InRange((face - bot.Position.X) * attack, radius - 0.02f, radius + fromFace + 0.02f);

        // The ball in the goal's mouth behind the filter, where no character gets: a run there only pressed the bot on
        // the filter, and it stood so for seconds.
        Ball ball = arena.World.Ball!;
        float feet = bot.Position.Y - (bot.ScaleController.GetHeight() / 2f);
        PlaceBall(arena, new Vector2(face + (attack * ((box.UpperBound.X - box.LowerBound.X) + 0.3f)), feet + ball.GetScaledHeight()));
        ball.FloorNumber = bot.FloorNumber;
        MoveStrategy move = bot.Strategies.OfType<MoveStrategy>().Single();
        move.SelectTarget();
        Assert.Equal(attack, move.MoveDirection);
        move.Use();

        Assert.Equal(expectedRun * attack, bot.GetMoveDirection());
    }

    [Theory]
    [InlineData(16f, false)]
    [InlineData(5f, true)]
    public void A_bot_on_its_own_side_meets_a_fast_ball_flying_at_it_standing(float ballSpeed, bool runs)
    {
        using var arena = new BotArena();
        var at = new BallBeside(arena);

        // The ball a metre ahead toward the goal the bot attacks, flying back at it: running into a fast one the two
        // would close more in a step than they are thick, and the ball would come out behind the bot.
        at.PlaceOnGround(at.Touching + 1f);
        at.Ball.LinearVelocity = new Vector2(-at.Attack * ballSpeed, 0f);
        at.Move.SelectTarget();
        Assert.Equal(CharacterAI.AIState.BallFollow, at.Bot.CurrentAIState);
        at.Move.Use();

        Assert.Equal(runs ? at.Attack : 0, at.Bot.GetMoveDirection());
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(4.5f, false)]
    public void A_bot_jumps_up_to_a_ball_lying_on_a_board_over_open_ground_within_reach_of_its_two_jumps(float across, bool jumps)
    {
        // The TestMap's floor-2 board lies 6 m up between x -3 and 3, with no floor-1 board under it.
        using var arena = new BotArena();
        CharacterAI bot = PlayingBot(arena, characterId: 6, teamId: 0);
        bot.DoTeleport(new Vector2(-2f, bot.Position.Y), true);
        arena.World.CurrentState = GameWorld.State.GameOver;
        for (int i = 0; i < 60 && (!bot.GroundUnit.IsOnGround() || i < 5); i++)
        {
            arena.Tick();
        }

        arena.World.CurrentState = GameWorld.State.Playing;
        Ball ball = arena.World.Ball!;
        PlaceBall(arena, new Vector2(-2f + across, 6f + ball.GetScaledHeight()));
        ball.FloorNumber = 2;
        MoveStrategy move = bot.Strategies.OfType<MoveStrategy>().Single();
        Assert.True(bot.GroundUnit.IsOnGround());
        Assert.Equal(0, bot.FloorNumber);
        move.SelectTarget();
        bot.SetNeedJump(false);
        move.Use();

        Assert.Equal(jumps, bot.GetNeedJump());
    }

    /// <summary>A bot of that character in that team, the round started and the ball in play.</summary>
    private static CharacterAI PlayingBot(BotArena arena, int characterId, byte teamId)
    {
        CharacterAI bot;
        using (LogCapture.Begin())
        {
            bot = (CharacterAI)arena.Bots.AddAI(teamId, characterId, null, CharacterAI.AITarget.Idle)!.Character!;
            arena.World.StartRound();
            arena.Tick(30);
        }

        Assert.Equal(GameWorld.State.Playing, arena.World.CurrentState);
        Assert.NotNull(arena.World.Ball?.Body);

        // Each stage start puts every ability but the home teleport into a full reload: make them ready again.
        using (LogCapture.Begin())
        {
            foreach (Names ability in bot.GetAbilitys().Container.Keys.ToArray())
            {
                if (ability != Names.Stun)
                {
                    bot.GetAbilitys().ReloadAbility(ability);
                }
            }
        }

        // Strategies and the character's own update rest outside a running round: let the bot land where it is.
        arena.World.CurrentState = GameWorld.State.GameOver;
        for (int i = 0; i < 120 && !bot.GroundUnit.IsOnGround(); i++)
        {
            arena.Tick();
        }

        arena.World.CurrentState = GameWorld.State.Playing;
        Assert.True(bot.GroundUnit.IsOnGround());
        bot.CurrentAIState = CharacterAI.AIState.Idle;
        return bot;
    }

    /// <summary>
    /// A playing bot of the wrong-side rules (character 6, team 0) and the ball: which way the bot attacks (+1 or -1
    /// in x), the ball's radius, the distance at which the two touch, the height of the bot's feet and its move rule.
    /// </summary>
    private sealed class BallBeside
    {
        private readonly BotArena _arena;

        public BallBeside(BotArena arena)
        {
            _arena = arena;
            Bot = PlayingBot(arena, characterId: 6, teamId: 0);
            Attack = MathF.Sign(Bot.EnemyGoal!.Position.X - Bot.Position.X);
            Ball = arena.World.Ball!;
            BallRadius = Ball.GetScaledHeight();
            Touching = (Bot.GetScaledRadius() / 2f) + BallRadius;
            Feet = Bot.Position.Y - (Bot.ScaleController.GetHeight() / 2f);
            Move = Bot.Strategies.OfType<MoveStrategy>().Single();
        }

        public CharacterAI Bot { get; }

        public int Attack { get; }

        public Ball Ball { get; }

        public float BallRadius { get; }

        public float Touching { get; }

        public float Feet { get; }

        public MoveStrategy Move { get; }

        /// <summary>Lays the ball on the bot's floor, <paramref name="ahead"/> from the bot's centre along the attack (negative: toward its own goal).</summary>
        public void PlaceOnGround(float ahead)
        {
            PlaceBall(_arena, new Vector2(Bot.Position.X + (Attack * ahead), Feet + BallRadius));
            Ball.FloorNumber = Bot.FloorNumber;
        }
    }

    private static void PlaceBall(BotArena arena, Vector2 position)
    {
        Ball ball = arena.World.Ball!;
        ball.DoTeleport(position, true);
        ball.ResetProtect();
    }
}
