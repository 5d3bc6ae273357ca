using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.AI.StrategyLogic;

/// <summary>
/// Steers the bot toward the ball and decides its jumps: up from the ground onto a board above, down through a
/// board, over the ball it has to pass. The target is chosen again at most every 150 ms. It never counts as used,
/// so the ability rules run after it every tick.
/// </summary>
public sealed class MoveStrategy : Strategy
{
    public const float DISTANCE_TO_STOP_MOVE_TO_BALL = 3.0f;
    public const float INTEND_FOR_MOVE_THROUGH_BALL = 3.0f;
    public const float DISTANCE_THEN_LOSE_BALL = 1.0f;

    /// <summary>How far behind the ball (seen from the goal it attacks) a bot on the wrong side of the ball heads.</summary>
    public const float DISTANCE_BEHIND_BALL = 1.5f;

    /// <summary>Within this distance in x a bot on the wrong side of the ball passes over it (jumps it).</summary>
    public const float DISTANCE_TO_PASS_OVER_BALL = 4.5f;

    /// <summary>How far beyond touching a bot passing over the ball stops running until its feet are above the ball, m.</summary>
    public const float PASS_OVER_MARGIN = 0.4f;
    /// <summary>How far ahead a bot looks for its run meeting the ball, s.</summary>
    public const float CLEAR_LOOK_AHEAD_S = 0.2f;

    /// <summary>The room beyond touching that a bot on the wrong side of the ball keeps from it, m.</summary>
    public const float CLEAR_MARGIN = 0.3f;

    /// <summary>How far above the ball's top a bot's feet must be to pass over it, m.</summary>
    public const float CLEAR_ABOVE = 0.2f;

    /// <summary>A bot carried toward the ball faster than this with no run asked steps back, m/s.</summary>
    public const float DRIFT_SPEED = 0.5f;

    /// <summary>A bot that ran the same way since an earlier target choice and got less than this farther along it makes no headway, m.</summary>
    public const float HEADWAY_STEP = 0.1f;

    /// <summary>A bot nearer than this to a ball filter's face (beyond touching) stands pressed on it, m.</summary>
    public const float FILTER_TOUCH = 0.05f;

    /// <summary>A ball closing on a bot faster than this is met standing, m/s.</summary>
    public const float FAST_BALL_SPEED = 14f;
    /// <summary>How high above its feet a bot's two jumps take it to a higher floor, with room to spare, m.</summary>
    public const float JUMP_REACH = 6.5f;

    /// <summary>How far across a ball on a higher floor may lie for the bot to jump up to it, m.</summary>
    public const float JUMP_REACH_ACROSS = 3.5f;
    public const int DOUBLE_JUMP_DELAY_MS = 300;
    public const int SELECT_TARGET_DELAY_IN_MS = 150;

    private readonly CharacterAI _ai;
    private GameWorld _gameWorld;
    // One work per kind for every bot, run on the strategy it is queued with: the schedule is fed every 150 ms per
    // bot and must not build a delegate each time, nor two for each bot that joins.
    private static readonly QueuedWork _selectTarget = new(nameof(SelectTarget), static o => ((MoveStrategy)o).SelectTarget());
    private static readonly QueuedWork _doubleJump = new(nameof(DoubleJump), static o => ((MoveStrategy)o).DoubleJump());

    private int _moveDirection;
    private bool _gettingBehind;
    private bool _isJump;
    private float _farthestX;
    private int _selectedRun;
    private PhysicalObject? _target;
    private ActionInTime? _doubleJumpAction;
    private ActionInTime? _selectTargetAction;

    // The timed actions once made, queued again each time instead of new ones.
    private ActionInTime? _doubleJumpKept;
    private ActionInTime? _selectTargetKept;

    public MoveStrategy(CharacterAI ai, GameWorld gameWorld)
    {
        _ai = ai;
        _gameWorld = gameWorld;
    }

    /// <summary>As a new one of <paramref name="gameWorld"/>: its bot is taken up for a new match.</summary>
    internal void Renew(GameWorld gameWorld)
    {
        Renew();
        _gameWorld = gameWorld;
    }

    // The kept timed actions stay: they are this strategy's own and pending nowhere once its match is over.
    internal override void Forget()
    {
        base.Forget();
        _gameWorld = null!;
        _moveDirection = 0;
        _gettingBehind = false;
        _isJump = false;
        _farthestX = 0f;
        _selectedRun = 0;
        _target = null;
        _doubleJumpAction = null;
        _selectTargetAction = null;
    }

    /// <summary>-1 or 1 once a target was chosen, 0 before.</summary>
    public int MoveDirection => _moveDirection;

    public PhysicalObject? Target => _target;

    /// <summary>On its way round the ball to the point behind it (seen from the goal it attacks).</summary>
    public bool IsGoingRound => _gettingBehind;

    public override void Use()
    {
        Ball? ball = _gameWorld.Ball;
        if (_gameWorld.CurrentState != GameWorld.State.Playing)
        {
            return;
        }

        if (ball?.Body == null)
        {
            // A bot carrying the ball runs it toward the goal it attacks (it would otherwise keep the way it ran to
            // the catch, often toward its own goal, and throw the ball in there).
            if (_ai.GetAbilitys().IsAbilityActive(GameplayConfig.Ability.Names.CatchThrow) && AttackDirection(_ai.Position.X) is int attack and not 0)
            {
                _moveDirection = attack;
                _gameWorld.OnPlayerInput(_ai.Player.UserId, _moveDirection, false, 0);
            }

            return;
        }

        PostUpdateManager scheduler = _gameWorld.PostUpdateManager;
        if (_selectTargetAction == null)
        {
            _selectTargetAction = _selectTargetKept = scheduler.AddPostUpdateInTime(scheduler.Now + SELECT_TARGET_DELAY_IN_MS, _selectTarget, this, false, _selectTargetKept);
        }

        int direction = _moveDirection;
        if (_target != null)
        {
            if (_target.FloorNumber > _ai.FloorNumber && _doubleJumpAction == null
                && ((_ai.FloorNumber == 0 && IsUnderFirstFloorBoard()) || (_ai.GroundUnit.IsOnGround() && IsBallWithinJumpReach(ball))))
            {
                _isJump = true;
                _doubleJumpAction = _doubleJumpKept = scheduler.AddPostUpdateInTime(scheduler.Now + DOUBLE_JUMP_DELAY_MS, _doubleJump, this, false, _doubleJumpKept);
            }
            else if (_target.FloorNumber < _ai.FloorNumber)
            {
                _ai.IsGoGetDown = true;
            }
            else if (_ai.CurrentAIState == CharacterAI.AIState.MoveThroughBall && _ai.FloorNumber == _target.FloorNumber)
            {
                _isJump = _ai.GroundUnit.IsOnGround() || IsComingDownOnBall(ball);

                // Over the ball, not through it: right at the ball the bot rises on the spot until its feet are above it.
                if (IsBelowBallJustAhead(ball))
                {
                    direction = 0;
                }
            }

            KeepClearOfBall(ball, ref direction);

            // Nothing a run seeks lies through a ball filter: pressed on one, a bot stands (it still jumps, and over
            // the filter's top it runs on). Pressing held it there, on the ground or up the face, for seconds.
            if (direction != 0 && IsAgainstFilter(direction))
            {
                direction = 0;
            }
        }

        _gameWorld.OnPlayerInput(_ai.Player.UserId, direction, _isJump, 0);
        _isJump = false;
    }

    /// <summary>
    /// Chooses the ball as target and whether to follow it or pass it. The bot runs at the ball from its own side: while
    /// it stands between the ball and the goal it attacks, it heads for a point behind the ball (seen from that goal)
    /// and, once near, passes over the ball instead of pushing it back toward its own goal.
    /// </summary>
    public void SelectTarget()
    {
        _selectTargetAction = null;
        Ball? ball = _gameWorld.Ball;
        if (ball?.Body == null || _ai.Body == null)
        {
            return;
        }

        Vector2 ballPosition = ball.Position;
        Vector2 position = _ai.Position;
        bool held = IsHeldSinceLastChoice(position.X);
        float dx = MathF.Abs(ballPosition.X - position.X);
        float targetX = ballPosition.X;
        int attack = AttackDirection(ballPosition.X);
        CharacterAI.AIState state;
        if (dx > DISTANCE_THEN_LOSE_BALL || !ReferenceEquals(_gameWorld.LastCharacterWithBall, _ai))
        {
            state = CharacterAI.AIState.BallFollow;
            bool wrongSide = attack != 0 && (position.X - ballPosition.X) * attack > 0f;
            float behindX = ballPosition.X - (attack * DISTANCE_BEHIND_BALL);

            // Once on the wrong side the bot goes all the way round to the point behind the ball before it turns, so
            // that it meets the ball running toward the enemy goal. A point past its own ball filter no character can
            // reach: back on its own side, the bot turns to the ball once its run there makes no headway or it stands on
            // the filter (pressing on for the point, it held the ball in front of the filter with its team-mates, a
            // scrum that could last a whole stage).
            bool outOfReach = attack != 0 && (behindX - OwnFilterFace()) * attack < 0f && (held || IsAgainstFilter(-attack));
            _gettingBehind = wrongSide || (_gettingBehind && !outOfReach && attack != 0 && (position.X - behindX) * attack > 0f);
            if (_gettingBehind)
            {
                targetX = behindX;
                if (wrongSide && dx < DISTANCE_TO_PASS_OVER_BALL && ball.FloorNumber == _ai.FloorNumber)
                {
                    state = CharacterAI.AIState.MoveThroughBall;
                }
            }
        }
        else
        {
            // The carrier passes a ball that lies between it and its own goal, on either side of the arena alike
            // (a rule that held only on one side would steer the two teams differently).
            float ownGoalX = _ai.MyGoal?.Position.X ?? 0f;
            bool towardOwnGoalRight = ballPosition.X > position.X && ownGoalX > ballPosition.X;
            bool towardOwnGoalLeft = ballPosition.X < position.X && ownGoalX < ballPosition.X;
            if (dx >= INTEND_FOR_MOVE_THROUGH_BALL || (!towardOwnGoalRight && !towardOwnGoalLeft))
            {
                return;
            }

            state = CharacterAI.AIState.MoveThroughBall;
        }

        _target = ball;
        float toTarget = targetX - position.X;

        // Straight above or below the target the bot keeps to the attack: a fixed side would differ between a
        // match and its mirror image.
        _moveDirection = toTarget > 0f ? 1 : toTarget < 0f ? -1 : attack != 0 ? attack : (_moveDirection != 0 ? _moveDirection : 1);
        _ai.CurrentAIState = state;
    }

    /// <summary>
    /// The ball lies just ahead on the bot's run, nearer than touching plus <see cref="PASS_OVER_MARGIN"/>, and its top
    /// is above the bot's feet. A bot that jumped from there running took the ball along with its feet toward its own
    /// goal (the pass-over from the ball's own side made most own goals).
    /// </summary>
    private bool IsBelowBallJustAhead(Ball ball)
    {
        float ahead = (ball.Position.X - _ai.Position.X) * _moveDirection;
        float ballRadius = ball.GetScaledHeight();
        float touching = (_ai.GetScaledRadius() / 2f) + ballRadius;
        float feet = _ai.Position.Y - (_ai.ScaleController.GetHeight() / 2f);
        return ahead > 0f && ahead < touching + PASS_OVER_MARGIN && feet < ball.Position.Y + ballRadius;
    }

    /// <summary>
    /// In the air, falling, with its feet just above the ball and the ball within touching in x: the bot would land on
    /// it and push it on, so it takes its second jump (the jumper refuses when none is left).
    /// </summary>
    private bool IsComingDownOnBall(Ball ball)
    {
        if (_ai.LinearVelocity.Y >= 0f)
        {
            return false;
        }

        float ballRadius = ball.GetScaledHeight();
        float touching = (_ai.GetScaledRadius() / 2f) + ballRadius;
        float feet = _ai.Position.Y - (_ai.ScaleController.GetHeight() / 2f);
        float above = feet - (ball.Position.Y + ballRadius);
        return MathF.Abs(ball.Position.X - _ai.Position.X) < touching + PASS_OVER_MARGIN && above > 0f && above < PASS_OVER_MARGIN;
    }

    /// <summary>
    /// Keeps the bot from the touches that send the ball toward its own goal; the game credits a goal to the last
    /// character whose touch began, so each of them made an own goal. A bot on the wrong side of the ball (between it
    /// and the goal it attacks), level with it, does not run into it: within touching plus
    /// <see cref="CLEAR_MARGIN"/> and what its run would close in <see cref="CLEAR_LOOK_AHEAD_S"/>, it stands (steps
    /// back when something still carries it on) and jumps, from the ground or, coming down, with its second jump, and
    /// passes over once its feet are above the ball. A bot on its own side with the ball flying at it stands to meet
    /// it: running into a fast ball, the two closed more in one step than they are thick, and the ball came out
    /// behind the bot.
    /// </summary>
    private void KeepClearOfBall(Ball ball, ref int direction)
    {
        int attack = AttackDirection(ball.Position.X);
        if (attack == 0)
        {
            return;
        }

        Vector2 ballPosition = ball.Position;
        Vector2 position = _ai.Position;
        Vector2 velocity = _ai.LinearVelocity;
        float ballRadius = ball.GetScaledHeight();
        float half = _ai.ScaleController.GetHeight() / 2f;
        float feet = position.Y - half;
        float fall = -_gameWorld.WorldConfig.GravityScale.Y * CLEAR_LOOK_AHEAD_S * CLEAR_LOOK_AHEAD_S / 2f;
        float feetSoon = feet + (velocity.Y * CLEAR_LOOK_AHEAD_S) - fall;
        bool level = MathF.Min(feet, feetSoon) < ballPosition.Y + ballRadius + CLEAR_ABOVE && position.Y + half > ballPosition.Y - ballRadius;
        float side = MathF.Sign(ballPosition.X - position.X);
        if (!level || side == 0f)
        {
            return;
        }

        float gap = MathF.Abs(ballPosition.X - position.X) - ((_ai.GetScaledRadius() / 2f) + ballRadius);
        float ballToward = ball.LinearVelocity.X * side;
        float closing = (velocity.X * side) - ballToward;
        if (side * attack < 0f)
        {
            float run = (_ai.Config.MaxSpeed * _ai.Movable.GetSpeedModifier()) - ballToward;
            if (gap >= CLEAR_MARGIN + (MathF.Max(0f, MathF.Max(closing, run)) * CLEAR_LOOK_AHEAD_S))
            {
                return;
            }

            // With no run asked the mover has already stopped once: a push or a team-mate behind still carries it on.
            bool drifting = _ai.InputDirection == 0 && velocity.X * side > DRIFT_SPEED;
            direction = drifting ? -(int)side : 0;
            if (_ai.GroundUnit.IsOnGround() || (velocity.Y < 0f && feet > ballPosition.Y))
            {
                _isJump = true;
            }
        }
        else if (closing > FAST_BALL_SPEED && gap < closing * CLEAR_LOOK_AHEAD_S)
        {
            direction = 0;
        }
    }

    /// <summary>The x of the field-side face of the bot's own ball filter: no character gets past it.</summary>
    private float OwnFilterFace()
    {
        Goal? goal = _ai.MyGoal;
        if (goal?.BallFilterObstacle.Fixture is not { } filter)
        {
            return goal?.Position.X ?? 0f;
        }

        filter.GetAABB(out AABB box, 0);
        return goal.Position.X > box.Center.X ? box.LowerBound.X : box.UpperBound.X;
    }

    /// <summary>
    /// The bot touches a ball filter's face on its <paramref name="direction"/> side (within <see cref="FILTER_TOUCH"/>),
    /// some of its height below the filter's top: a run that way only presses it on the filter.
    /// </summary>
    private bool IsAgainstFilter(int direction)
    {
        Vector2 position = _ai.Position;
        float radius = _ai.GetScaledRadius() / 2f;
        float half = _ai.ScaleController.GetHeight() / 2f;
        List<BallFilterObstacle> filters = _gameWorld.BallFilterObstacles;
        for (int i = 0; i < filters.Count; i++)
        {
            if (filters[i].Fixture is not { } filter)
            {
                continue;
            }

            filter.GetAABB(out AABB box, 0);
            if (position.Y - half >= box.UpperBound.Y || position.Y + half <= box.LowerBound.Y)
            {
                continue;
            }

            float face = direction > 0 ? box.LowerBound.X : box.UpperBound.X;
            float gap = ((face - position.X) * direction) - radius;
            if (gap < FILTER_TOUCH && gap > -radius)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The bot has run the same way since an earlier target choice and got less than <see cref="HEADWAY_STEP"/> farther
    /// along it than it had been: something holds it. A bot pressed on a filter bounces off it and back, so neither its
    /// speed nor one step tells.
    /// </summary>
    private bool IsHeldSinceLastChoice(float x)
    {
        int run = _ai.InputDirection;
        if (run == 0 || run != _selectedRun)
        {
            _selectedRun = run;
            _farthestX = x;
            return false;
        }

        float gained = (x - _farthestX) * run;
        if (gained > 0f)
        {
            _farthestX = x;
        }

        return gained < HEADWAY_STEP;
    }

    /// <summary>+1 when the goal the bot attacks lies right of <paramref name="x"/>, -1 when left, 0 when unknown.</summary>
    private int AttackDirection(float x)
    {
        Goal? enemyGoal = _ai.EnemyGoal;
        if (enemyGoal?.Body == null)
        {
            return 0;
        }

        return MathF.Sign(enemyGoal.Position.X - x);
    }

    private void DoubleJump()
    {
        _doubleJumpAction = null;
        _isJump = true;
    }

    /// <summary>
    /// The ball rests on a higher floor within what the bot's two jumps lift its feet to, nearly above it: a board over
    /// open ground (jumped through from below) or a ledge (climbed beside it). Jumping only from under a floor-1 board,
    /// the bots left a ball there still until the stage ended, the most still time of all on the smaller map.
    /// </summary>
    private bool IsBallWithinJumpReach(Ball ball)
    {
        float feet = _ai.Position.Y - (_ai.ScaleController.GetHeight() / 2f);
        float rise = ball.Position.Y - ball.GetScaledHeight() - feet;
        return rise > 0f && rise < JUMP_REACH && MathF.Abs(ball.Position.X - _ai.Position.X) < JUMP_REACH_ACROSS;
    }

    private bool IsUnderFirstFloorBoard()
    {
        float x = _ai.Position.X;
        List<Platform> platforms = _gameWorld.Platforms;
        for (int i = 0; i < platforms.Count; i++)
        {
            Platform platform = platforms[i];
            if (platform.FloorNumber == 1 && MathF.Abs(platform.Position.X - x) < platform.Size.X / 2f)
            {
                return true;
            }
        }

        return false;
    }
}
