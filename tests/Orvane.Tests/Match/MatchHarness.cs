/*
 * Builds a GameWorld from configs written in code and drives it step by step, so that tests can
 * place input and goals at known times. The constructor registers the configs, then creates room,
 * clock and world; humans join through AddHuman, ReadyAllAndStart takes them through the
 * countdown, and RunFor, RunUntil or TickAt move the match on. Time passes only when one of these
 * methods moves the clock, and what the match sends out is read back from Events. Dispose has to
 * run at the end of a test, as the configs live in a registry shared by the process.
 */
using System.Globalization;
using Orvane.Gameplay;
using Orvane.Gameplay.Abilitys;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Units;
using Orvane.General.MetaGame;
using Orvane.Tests.Support;
using Orvane.Tests.World;
using Quenk;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.Match;

/// <summary>
/// A match on the arena test map with a recording room and a manual clock, with one test character (id 0) and
/// its two grades registered for the test's life. Ticks as the room does: 33 ms, then one update.
/// </summary>
internal sealed class MatchHarness : IDisposable
{
    /// <summary>
    /// These values go into the configs built by the constructor and are public, so a test can
    /// derive its expectation from them instead of repeating the number.
    /// </summary>
    public const float RADIUS = 0.5f;
    public const int MASS = 2;
    public const float MAX_SPEED = 8f;
    public const float MAX_SPEED_BORDER = 0.6f;
    public const int BASIC_JUMP_FORCE = 1200;
    public const float JUMP_FORCE_MULTIPLIER = 0.5f;
    public const int BASIC_STUN_TIME = 2000;
    public const int MICRO_STUN_TIME = 500;
    public const int DEFAULT_STAGE_TIME = 60_000;
    public const int DEFAULT_STAGE_COUNT = 3;

    private readonly RegisteredConfigs _configs = new();
    /// <summary>
    /// Keeps each actor by user id because OnPlayerLeaved wants it again. Leave does not remove the
    /// entry, so a repeated leave passes the same actor.
    /// </summary>
    private readonly Dictionary<int, RecordingActor> _actors = new();

    public MatchHarness(int stageCount = DEFAULT_STAGE_COUNT, int stageTime = DEFAULT_STAGE_TIME, int maxPlayers = 2, bool isTestRoom = false)
    {
        // Registered by name, since code such as RecordingBots.AddAI looks the character config up
        // in GameplayConfig instead of receiving it.
        _configs.Register(GameplayConfig.GetCharacterConfigName(0), TestWorld.Config<CharacterConfig>(
            ("id", "0"), ("avaliable", "1"), ("radius", Num(RADIUS)), ("normal_mass", Num(MASS)), ("initial_scale", "1"),
            ("restitution", "0"), ("friction", "0.3"), ("max_speed", Num(MAX_SPEED)), ("max_speed_border", Num(MAX_SPEED_BORDER)),
            ("move_force_on_ground", "100"), ("move_force_on_air", "50"), ("basic_jump_force", Num(BASIC_JUMP_FORCE)),
            ("jump_force_multiplier", Num(JUMP_FORCE_MULTIPLIER)), ("allowed_jump_count", "2")));
        _configs.RegisterNeutralGrade(0);
        _configs.RegisterNeutralGrade(1);

        _configs.Register(GameplayConfig.ConfigNames.ability_stun.ToString(), TestWorld.Config<StunConfig>(
            ("basic_stun_time", Num(BASIC_STUN_TIME)), ("micro_stun_time", Num(MICRO_STUN_TIME))));

        Room = new RecordingRoom(id: 9, maxPlayersAmount: maxPlayers, mapId: 0, isTestRoom: isTestRoom);
        Clock = new ManualClock(TestWorld.START);
        GameWorldConfig worldConfig = TestWorld.Config<GameWorldConfig>(
            ("gravity", "-20"), ("stage_time", Num(stageTime)), ("stage_count", Num(stageCount)),
            ("environment_friction", "0.3"), ("environment_restitution", "0"));
        BallConfig ballConfig = TestWorld.Config<BallConfig>(
            ("mass", "1"), ("radius", "0.5"), ("restitution", "0.5"), ("friction", "0.2"), ("initial_scale", "1"),
            ("linear_damping", "0"), ("angular_damping", "0.5"), ("inertia", "0.1"), ("slowdown_factor", "0.3"));
        // The fixed seed makes the world's random choices repeat from run to run. Bots can be used
        // here because property initializers run before the constructor body.
        World = new GameWorld(Room, TestMaps.Bare(), worldConfig, ballConfig, Clock, new Quenk.Random(11)) { AIManager = Bots };
        if (isTestRoom)
        {
            // Set only after the world exists, as the two refer to each other. In other rooms it
            // stays null and AddAI returns null.
            Bots.World = World;
        }
    }

    public RecordingRoom Room { get; }

    public ManualClock Clock { get; }

    public GameWorld World { get; }

    public RecordingBots Bots { get; } = new();

    public EventRecord Events => Room.Events;

    public long Now => Clock.LocalTimestamp;

    /// <summary>A human joins with its actor, as the room does, and the team choice queued after the next step runs.</summary>
    public Player AddHuman(int userId, string name, BetTypes? bet = null, byte leagueId = 0, bool firstSession = false)
    {
        // Grade, bet and session number must be on the actor before OnPlayerJoined hands it to the
        // world.
        RecordingActor actor = Room.AddActor(userId, name);
        actor.Grades[0] = new CharacterUpgradableParams(0, 0, 0, 0, 0, 4);
        if (bet != null)
        {
            actor.WithBet(leagueId, bet.Value);
        }

        if (firstSession)
        {
            actor.UserIdentityEx.SessionNumber = 1;
        }

        _actors[userId] = actor;
        Room.PeersCount++;
        World.OnPlayerJoined(userId, actor);
        // Moves the clock too, so every human added costs 33 ms of match time.
        Tick();
        return World.GetPlayer(userId)!;
    }

    public void Leave(int userId)
    {
        World.OnPlayerLeaved(userId, _actors.GetValueOrDefault(userId));
        // Each call lowers the count, even for a user who has already left, and it stops at zero.
        Room.PeersCount = Math.Max(0, Room.PeersCount - 1);
    }

    /// <summary>Everybody reports ready; runs until the countdown has started the round and returns that moment.</summary>
    public long ReadyAllAndStart()
    {
        // Iterates over a copy, so a change to the player list during OnPlayerReady cannot break
        // the loop.
        foreach (Player player in World.Players.ToArray())
        {
            World.OnPlayerReady(player.UserId);
        }

        // The limit of 200 ticks, 6.6 seconds, is well over the countdown of 3 seconds; a round
        // that does not start fails the assertion below instead of hanging the test.
        for (int i = 0; i < 200 && World.CurrentState != GameWorld.State.Playing; i++)
        {
            Tick();
        }

        Assert.Equal(GameWorld.State.Playing, World.CurrentState);
        return Now;
    }

    /// <summary>One tick 33 ms later; returns the time of the tick.</summary>
    public long Tick()
    {
        // The clock moves before the update, so the world sees the new time during this tick and
        // the returned value is the time it worked with.
        Clock.Advance(TestWorld.TICK_MS);
        World.Update(TestWorld.DT);
        return Now;
    }

    /// <summary>One tick exactly at <paramref name="timestamp"/>.</summary>
    public void TickAt(long timestamp)
    {
        Assert.True(timestamp >= Now, "The clock only moves forward.");
        Clock.Set(timestamp);
        // The step stays DT however far the clock jumped, so physics advances by one tick only.
        World.Update(TestWorld.DT);
    }

    public void RunFor(long milliseconds) => RunUntil(Now + milliseconds);

    public void RunUntil(long timestamp)
    {
        // Stops at the first tick on or after the timestamp, so it can overshoot by up to 32 ms:
        // RunFor(100) makes four ticks and ends at 132 ms. A time already reached makes no tick.
        while (Now < timestamp)
        {
            Tick();
        }
    }

    /// <summary>Ticks until the character stands still on the ground.</summary>
    public void TickUntilGrounded(Character character)
    {
        for (int i = 0; i < 300; i++)
        {
            // Checked before ticking, so a character already at rest costs no time. Both
            // conditions are needed, as ground contact alone does not exclude vertical movement.
            if (character.GroundUnit.IsOnGround() && MathF.Abs(character.LinearVelocity.Y) < 0.01f)
            {
                return;
            }

            Tick();
        }

        Assert.Fail("The character never landed.");
    }

    public Stun<Character> StunOf(Character character) => (Stun<Character>)character.GetAbilitys().Get(Names.Stun)!;

    public static uint MainCategoryOf(Character character) => (uint)character.Fixture!.CollisionCategories;

    public Goal GoalOf(byte teamId) => World.Goals[teamId];

    /// <summary>The ball goes into <paramref name="goal"/> as its contact would report it, once the ball is in play.</summary>
    public void ScoreInto(Goal goal)
    {
        // Waits at most ten ticks for a ball that exists and is no longer protected.
        for (int i = 0; i < 10 && (World.Ball == null || World.Ball.IsProtected()); i++)
        {
            Tick();
        }

        Assert.NotNull(World.Ball);
        // Calls the collision handler directly with a null contact, so scoring this way works only
        // while the handler does not need the contact.
        World.OnBallCollideStartWithGoal(World.Ball!, goal, null!);
    }

    public void Dispose() => _configs.Dispose();

    /// <summary>
    /// The invariant culture keeps the decimal point, so 0.6 becomes "0.6" even on a machine that
    /// writes a comma. Integer arguments are widened to float, which is exact for the sizes used
    /// here.
    /// </summary>
    private static string Num(float value) => value.ToString(CultureInfo.InvariantCulture);
}
