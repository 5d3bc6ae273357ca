using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.AI;
using Orvane.Gameplay.AI.StrategyLogic;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Units;

namespace Orvane.MatchRunner;

/// <summary>
/// Watches one match after every round tick for what a spectator would notice: how long the ball waits for its
/// first touch after a reset, lies still or stays on one half, how long bots are off the ball's floor, stand
/// pinned against something or flip their run back and forth.
/// </summary>
public sealed class PlayObserver
{
    /// <summary>A ball slower than this, m/s, lies still.</summary>
    public const float STILL_SPEED = 0.1f;

    /// <summary>A bot asking to run that moves less than this per tick, m, stands pinned.</summary>
    public const float PINNED_STEP = 0.005f;

    /// <summary>Pinned this long, ms, counts as one pinned spell.</summary>
    public const int PINNED_SPELL_MS = 3000;

    /// <summary>More run direction flips than this within a second is jitter.</summary>
    public const int JITTER_FLIPS_PER_SECOND = 4;

    /// <summary>A ball that stays this near one x, m ...</summary>
    public const float JAM_WINDOW = 0.75f;

    /// <summary>... this long or more, ms, is held in a jam.</summary>
    public const int JAM_MS = 10000;

    private const float JAM_NEAR = 3f;

    /// <summary>A ball that moves this far in one tick and lands by a spawn point was reset there, m.</summary>
    private const float RESET_JUMP = 3f;

    private const float SPAWN_NEAR = 0.75f;

    private readonly int _tickMs;
    private readonly Dictionary<int, BotWatch> _bots = new();
    private readonly List<Vector2> _spawns = new();
    private Vector2? _lastBall;
    private long _resetAtTick = -1;
    private long _tick;
    private int _stage = -1;
    private (byte Team, bool WrongSide, bool FacingOwnGoal, CharacterAI.AIState State, string Where, long Tick) _lastTouch = (0, false, false, CharacterAI.AIState.Idle, string.Empty, -1);
    private (int First, int Second) _scores;
    private bool _stageLeft;
    private bool _stageRight;
    private long _stageTicks;
    private long _stageStillTicks;
    private readonly Dictionary<string, long> _stageSpots = new();
    private float _jamAnchor = float.NaN;
    private long _jamTicks;

    public PlayObserver(MapConfig map, int tickMs)
    {
        _tickMs = tickMs;
        if (map.BallSpawn != null)
        {
            foreach (BallSpawnPointConfig spawn in map.BallSpawn)
            {
                _spawns.Add(spawn.Position);
            }
        }
    }

    public PlayFigures Figures { get; } = new();

    /// <summary>After a tick of the round (the world in state Playing).</summary>
    public void OnRoundTick(GameWorld world)
    {
        _tick++;
        PlayFigures f = Figures;
        f.PlayingMs += _tickMs;
        WatchStage(world);
        WatchGoals(world);
        // After a goal the ball waits at its spawn point out of play (inactive) while nobody may move: not in play.
        Ball? ball = world.Ball;
        bool ballInPlay = ball?.Body != null && ball.Fixture != null && CollisionCategory.Of(ball.Fixture) == CollisionCategory.Ball;
        if (ballInPlay)
        {
            Vector2 position = ball!.Position;
            // A reset stops the ball where it is put; a teleport near a spawn point keeps its speed.
            if (_lastBall == null || (Vector2.Distance(position, _lastBall.Value) > RESET_JUMP && NearSpawn(position) && MathF.Abs(ball.LinearVelocity.X) < 0.01f))
            {
                _resetAtTick = _tick;
                f.BallResets++;
            }

            _lastBall = position;
            if (ball.LinearVelocity.Length() < STILL_SPEED)
            {
                f.BallStillMs += _tickMs;
                string place = "floor " + ball.FloorNumber + (IsSqueezed(ball) ? ", between both teams" : string.Empty);
                f.BallStillByPlace[place] = f.BallStillByPlace.GetValueOrDefault(place) + _tickMs;
                string spot = Spot(ball);
                f.BallStillBySpot[spot] = f.BallStillBySpot.GetValueOrDefault(spot) + _tickMs;
                _stageStillTicks++;
            }

            Character? toucher = TouchingCharacter(ball);
            if (toucher is CharacterAI touchingBot && touchingBot.EnemyGoal?.Body != null)
            {
                float attack = MathF.Sign(touchingBot.EnemyGoal.Position.X - position.X);
                _lastTouch = (touchingBot.TeamId, (touchingBot.Position.X - position.X) * attack > 0f, touchingBot.Movable.IsFacingRight() != (attack > 0), touchingBot.CurrentAIState, TouchPlace(touchingBot, ball), _tick);
            }

            if (_resetAtTick >= 0 && toucher != null)
            {
                f.ResetToFirstTouchMs.Add((_tick - _resetAtTick) * _tickMs);
                _resetAtTick = -1;
            }

            WatchJam(world, ball);
            _stageTicks++;
            string where = Spot(ball);
            _stageSpots[where] = _stageSpots.GetValueOrDefault(where) + 1;
            if (position.X < 0f)
            {
                _stageLeft = true;
            }
            else if (position.X > 0f)
            {
                _stageRight = true;
            }
        }

        for (int i = 0; i < world.Players.Count; i++)
        {
            if (world.Players[i].Character is CharacterAI bot && bot.Body != null)
            {
                if (!_bots.TryGetValue(bot.ObjectId, out BotWatch? watch))
                {
                    watch = new BotWatch(bot.Position.X, bot.Id);
                    _bots[bot.ObjectId] = watch;
                }

                Watch(bot, watch, ballInPlay ? ball : null);
            }
        }
    }

    /// <summary>Ends the match: closes the last stage and gives every bot's time and counts.</summary>
    public PlayFigures Finish(IReadOnlyDictionary<int, long> activationsByObject, IReadOnlyDictionary<string, int> ownGoalCauses)
    {
        foreach ((string cause, int count) in ownGoalCauses)
        {
            Figures.OwnGoalCauses[cause] = count;
        }

        CloseStage();
        foreach ((int objectId, BotWatch watch) in _bots)
        {
            Figures.Bots.Add(new BotFigures
            {
                ObjectId = objectId,
                CharacterId = watch.CharacterId,
                OffBallFloorMs = watch.OffFloorTicks * _tickMs,
                PinnedSpells = watch.PinnedSpells,
                JitterMs = watch.JitterTicks * _tickMs,
                StrandedOnBallMs = watch.StrandedTicks * _tickMs,
                LongestStrandedOnBallMs = watch.LongestStrandedTicks * _tickMs,
                StrandedOnBallSpells = watch.StrandedSpells,
                Activations = activationsByObject.GetValueOrDefault(objectId),
            });
        }

        return Figures;
    }

    private void WatchStage(GameWorld world)
    {
        int stage = world.CurrentStage;
        if (stage == _stage)
        {
            return;
        }

        CloseStage();
        _stage = stage;
        _stageLeft = false;
        _stageRight = false;
    }

    private void CloseStage()
    {
        if (_stage < 0)
        {
            return;
        }

        Figures.Stages++;
        if (!(_stageLeft && _stageRight))
        {
            Figures.StagesWithoutCrossing++;
            KeyValuePair<string, long> most = _stageSpots.OrderByDescending(s => s.Value).FirstOrDefault();
            Figures.StagesWithoutCrossingWhere.Add(string.Create(
                System.Globalization.CultureInfo.InvariantCulture,
                $"stage {_stage}: still {(_stageTicks == 0 ? 0 : (double)_stageStillTicks / _stageTicks):P0}, most at {most.Key} ({(_stageTicks == 0 ? 0 : (double)most.Value / _stageTicks):P0})"));
        }

        _stageTicks = 0;
        _stageStillTicks = 0;
        _stageSpots.Clear();

        _stage = -1;
    }

    private void Watch(CharacterAI bot, BotWatch watch, Ball? ball)
    {
        if (ball != null && bot.FloorNumber != ball.FloorNumber)
        {
            watch.OffFloorTicks++;
        }

        watch.StrandedSpellTicks = ball != null && IsStrandedOn(bot, ball) ? watch.StrandedSpellTicks + 1 : 0;
        if (watch.StrandedSpellTicks > 0)
        {
            watch.StrandedTicks++;
            watch.LongestStrandedTicks = Math.Max(watch.LongestStrandedTicks, watch.StrandedSpellTicks);
            if (watch.StrandedSpellTicks == PINNED_SPELL_MS / _tickMs)
            {
                watch.StrandedSpells++;
            }
        }

        float x = bot.Position.X;
        int input = bot.InputDirection;
        bool pinned = input != 0 && MathF.Abs(x - watch.LastX) < PINNED_STEP && !bot.IsStunned();
        watch.LastX = x;
        watch.PinnedMs = pinned ? watch.PinnedMs + _tickMs : 0;
        if (pinned && watch.PinnedMs == (PINNED_SPELL_MS / _tickMs) * _tickMs)
        {
            watch.PinnedSpells++;
        }

        if (input != 0)
        {
            if (watch.LastInput != 0 && input != watch.LastInput)
            {
                watch.Flips.Enqueue(_tick);
            }

            watch.LastInput = input;
        }

        long windowStart = _tick - (1000 / _tickMs);
        while (watch.Flips.Count > 0 && watch.Flips.Peek() <= windowStart)
        {
            watch.Flips.Dequeue();
        }

        if (watch.Flips.Count > JITTER_FLIPS_PER_SECOND)
        {
            watch.JitterTicks++;
        }
    }

    // The ball held near one spot: every tick past the jam time counts, with what the bots near it were doing.
    private void WatchJam(GameWorld world, Ball ball)
    {
        float x = ball.Position.X;
        if (float.IsNaN(_jamAnchor) || MathF.Abs(x - _jamAnchor) > JAM_WINDOW)
        {
            _jamAnchor = x;
            _jamTicks = 0;
            return;
        }

        _jamTicks++;
        if (_jamTicks < JAM_MS / _tickMs)
        {
            return;
        }

        if (_jamTicks == JAM_MS / _tickMs)
        {
            Figures.Jams++;
        }

        Figures.JamMs += _tickMs;
        for (int i = 0; i < world.Players.Count; i++)
        {
            if (world.Players[i].Character is CharacterAI bot && bot.Body != null && MathF.Abs(bot.Position.X - x) < JAM_NEAR)
            {
                string what = JamPart(bot, ball);
                Figures.JamBots[what] = Figures.JamBots.GetValueOrDefault(what) + 1;
            }
        }
    }

    private static string JamPart(CharacterAI bot, Ball ball)
    {
        float attack = bot.EnemyGoal?.Body == null ? 0f : MathF.Sign(bot.EnemyGoal.Position.X - ball.Position.X);
        bool wrongSide = (bot.Position.X - ball.Position.X) * attack > 0f;
        int input = bot.InputDirection;
        bool held = input != 0 && bot.LinearVelocity.X * input < 0.5f;
        bool goingRound = bot.Strategies.Count > 0 && bot.Strategies[0] is MoveStrategy { IsGoingRound: true };
        string run = input == 0 ? "standing" : (input * MathF.Sign(ball.Position.X - bot.Position.X) > 0 ? "running at the ball" : "running away from the ball") + (held ? ", held" : string.Empty);
        return (IsStrandedOn(bot, ball) ? "stranded on the ball, " : string.Empty) + (wrongSide ? "wrong side, " : "own side, ") + (goingRound ? "going round, " : string.Empty)
            + (bot.GroundUnit.IsOnGround() ? "grounded, " : "airborne, ") + run;
    }

    // Resting on the ball: touching it with the feet above its centre, off the ground, and no jump the bot may take.
    private static bool IsStrandedOn(CharacterAI bot, Ball ball)
    {
        float feet = bot.Position.Y - (bot.ScaleController.GetHeight() / 2f);
        return feet > ball.Position.Y && !bot.GroundUnit.IsOnGround() && !bot.IsCanJump() && ReferenceEquals(TouchingCharacter(ball, bot), bot);
    }

    // Floor and 2 m of x, named by the stretch's middle.
    private static string Spot(Ball ball) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"floor {ball.FloorNumber} x {(MathF.Floor(ball.Position.X / 2f) * 2f) + 1f:0}");

    private bool NearSpawn(Vector2 position)
    {
        for (int i = 0; i < _spawns.Count; i++)
        {
            if (Vector2.Distance(position, _spawns[i]) < SPAWN_NEAR)
            {
                return true;
            }
        }

        return false;
    }

    // Whether the toucher stood on something and where the ball was against it: below its knees, beside its body, above its head.
    private static string TouchPlace(Character bot, Ball ball)
    {
        float height = bot.ScaleController.GetHeight();
        float aboveFeet = ball.Position.Y - (bot.Position.Y - (height / 2f));
        string place = aboveFeet < height / 3f ? " ball low" : aboveFeet < height ? " ball beside" : " ball high";
        return (bot.GroundUnit.IsOnGround() ? ", grounded," : ", airborne,") + place;
    }

    // Characters of both teams touch the ball at once: it is held between them.
    private static bool IsSqueezed(Ball ball)
    {
        int teams = 0;
        for (ContactEdge? edge = ball.Body!.ContactList; edge != null; edge = edge.Next)
        {
            Contact contact = edge.Contact;
            if (contact.IsTouching && edge.Other.Tag is Character character && !contact.FixtureA.IsSensor && !contact.FixtureB.IsSensor)
            {
                teams |= 1 << character.TeamId;
            }
        }

        return teams == 3;
    }

    // The first character touching the ball, or only <paramref name="only"/> when one is given.
    private static Character? TouchingCharacter(Ball ball, Character? only = null)
    {
        for (ContactEdge? edge = ball.Body!.ContactList; edge != null; edge = edge.Next)
        {
            Contact contact = edge.Contact;
            if (contact.IsTouching && edge.Other.Tag is Character character && (only == null || ReferenceEquals(character, only)) && !contact.FixtureA.IsSensor && !contact.FixtureB.IsSensor)
            {
                return character;
            }
        }

        return null;
    }

    private void WatchGoals(GameWorld world)
    {
        int first = world.TeamManager.GetTeam(0)?.Score ?? 0;
        int second = world.TeamManager.GetTeam(1)?.Score ?? 0;
        int scoredBy = first > _scores.First ? 0 : second > _scores.Second ? 1 : -1;
        _scores = (first, second);
        if (scoredBy < 0 || _lastTouch.Tick < 0)
        {
            return;
        }

        bool own = _lastTouch.Team != scoredBy;
        string key = (own ? "own" : "for") + (_lastTouch.WrongSide ? " wrong side" : " own side") + (_lastTouch.FacingOwnGoal ? " facing own goal " : " facing enemy goal ") + _lastTouch.State + _lastTouch.Where;
        Figures.GoalsByLastTouch[key] = Figures.GoalsByLastTouch.GetValueOrDefault(key) + 1;
        _lastTouch = (0, false, false, CharacterAI.AIState.Idle, string.Empty, -1);
    }

    private sealed class BotWatch
    {
        public BotWatch(float x, int characterId)
        {
            LastX = x;
            CharacterId = characterId;
        }

        public int CharacterId { get; }

        public float LastX { get; set; }

        public int LastInput { get; set; }

        public long OffFloorTicks { get; set; }

        public int PinnedMs { get; set; }

        public int PinnedSpells { get; set; }

        public long JitterTicks { get; set; }

        public long StrandedTicks { get; set; }

        public long StrandedSpellTicks { get; set; }

        public long LongestStrandedTicks { get; set; }

        public int StrandedSpells { get; set; }

        public Queue<long> Flips { get; } = new();
    }
}
