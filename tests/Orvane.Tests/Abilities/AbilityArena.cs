using System.Globalization;
using System.Numerics;
using Orvane.Gameplay;
using Orvane.Gameplay.Abilitys;
using Orvane.Gameplay.Abilitys.Interface;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Units;
using Orvane.General.MetaGame;
using Orvane.Tests.Support;
using Orvane.Tests.World;
using Quenk;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.Abilities;

/// <summary>
/// A running round on the bare arena test map (ground top at y 0, goals at x -18 and 18) with a recording room and
/// a manual clock: an owner (user 1, team 0) with the abilities under test and an enemy (user 2, team 1), each
/// with the two base abilities, and optionally a teammate of the owner (user 3, team 0). Every ability config
/// is the table below, registered for the test's life. Ticks as the room does: 33 ms, then one update.
/// </summary>
internal sealed class AbilityArena : IDisposable
{
    public const float RADIUS = 0.5f;
    public const int MASS = 2;

    /// <summary>The config of every ability, as the tests read it (times in ms).</summary>
    public static readonly IReadOnlyDictionary<Names, (string Key, string Value)[]> Configs = new Dictionary<Names, (string, string)[]>
    {
        [Names.CatchThrow] = new[] { ("allowed_distance", "3"), ("reloading_time", "4000"), ("reloading_time_after_catch", "1000"), ("debuff_count", "4"), ("debuff_time_interval", "250"), ("move_force_kf", "0.5"), ("debuff_mass_kf", "2"), ("character_scale_with_ball", "1.5") },
        [Names.Dash] = new[] { ("charged_time", "300"), ("reloading_time", "3000"), ("force_on_air", "10"), ("force_on_ground", "20") },
        [Names.JumpForward] = new[] { ("charged_time", "600"), ("reloading_time", "3500"), ("forward_force", "10"), ("up_force", "0") },
        [Names.HomeTeleport] = new[] { ("prepearing_time", "1000"), ("reloading_time", "8000") },
        [Names.GetOverHere] = new[] { ("grab_time", "700"), ("reloading_time", "4000"), ("length", "4"), ("height_step", "0.5"), ("grab_force", "10"), ("cancel_distance_in_percent", "0.1") },
        [Names.Stun] = new[] { ("basic_stun_time", "2000"), ("micro_stun_time", "500") },
        [Names.GravityPoint] = new[] { ("grav_time", "3000"), ("reloading_time", "1000"), ("radius", "3"), ("mass", "5") },
        [Names.Fallout] = new[] { ("reloading_time", "6000"), ("fall_force", "-3000"), ("time_to_apply_fall_force", "200"), ("force_multiplier", "3"), ("force_indend_y", "0.5"), ("field_mass", "10"), ("field_radius", "4") },
        [Names.FastBallCarrying] = new[] { ("carrying_time", "1500"), ("reloading_time", "7000"), ("allowed_distance", "3"), ("blast_field_radius", "3"), ("stun_time", "800"), ("blast_force_multiplier", "2"), ("force_x", "30"), ("force_y", "5") },
        [Names.IncreaseBallSize] = new[] { ("charged_time", "2000"), ("reloading_time", "5000"), ("size_scale", "2") },
        [Names.FreezeBall] = new[] { ("freeze_time", "1500"), ("reloading_time", "4500") },
        [Names.HideBall] = new[] { ("hide_time", "2500"), ("reloading_time", "5500") },
        [Names.HideMe] = new[] { ("hide_time", "2000"), ("reloading_time", "6500") },
        [Names.FreezeClosedCharacter] = new[] { ("freeze_time", "1200"), ("reloading_time", "5200"), ("freeze_radius", "6") },
        [Names.HoldTheGoal] = new[] { ("hold_time", "3000"), ("reloading_time", "9000") },
        [Names.AdditionalJumps] = new[] { ("jump_count", "2") },
        [Names.DashToCharacter] = new[] { ("charged_time", "500"), ("reloading_time", "4200"), ("force", "5"), ("radius", "6") },
        [Names.ReverseGravityPoint] = new[] { ("grav_time", "3000"), ("reloading_time", "1000"), ("radius", "3"), ("mass", "5") },
        [Names.StaticClone] = new[] { ("live_time", "2000"), ("reloading_time", "1000") },
        [Names.PortableTeleportPoint] = new[] { ("end_point_life_time", "8000"), ("reloading_time", "5000"), ("delay_to_use_teleport", "1000"), ("stun_time", "900") },
        [Names.Punch] = new[] { ("stun_time", "700"), ("reloading_time_ball", "1100"), ("reloading_time_character", "2200"), ("force_x", "300"), ("force_y", "100"), ("distance", "2"), ("character_force_multiplier", "2") },
        [Names.Toss] = new[] { ("reloading_time", "3300"), ("fix_ball_timedelay", "400"), ("active_time", "1800"), ("force", "500"), ("distance", "3") },
        [Names.MoveThroughBall] = new[] { ("charged_time", "400"), ("reloading_time", "2600"), ("activation_distance", "3") },
        [Names.SwapBall] = new[] { ("reload_time", "2700"), ("distance", "4") },
    };

    private readonly RegisteredConfigs _configs = new();

    public AbilityArena(Names[] ownerAbilities, Names[]? enemyAbilities = null, bool withMate = false, int stageTime = 60_000, int stageCount = 3, Action<Dictionary<Names, IConfig>>? tune = null)
    {
        var configs = new Dictionary<Names, IConfig>();
        foreach ((Names name, (string Key, string Value)[] values) in Configs)
        {
            configs[name] = Make(GameplayConfig.Ability.GetEntry(name)!.ConfigClass!, values);
        }

        tune?.Invoke(configs);
        foreach ((Names name, IConfig config) in configs)
        {
            _configs.Register(GameplayConfig.Ability.GetConfigName(name)!, config);
        }

        RegisterCharacter(0, ownerAbilities);
        RegisterCharacter(1, enemyAbilities ?? Array.Empty<Names>());
        _configs.RegisterNeutralGrade(0);
        _configs.RegisterNeutralGrade(1);

        Room = new RecordingRoom(id: 4, maxPlayersAmount: withMate ? 3 : 2, mapId: 0);
        Clock = new ManualClock(TestWorld.START);
        GameWorldConfig worldConfig = TestWorld.Config<GameWorldConfig>(
            ("gravity", "-20"), ("stage_time", Num(stageTime)), ("stage_count", Num(stageCount)),
            ("environment_friction", "0.3"), ("environment_restitution", "0"));
        BallConfig ballConfig = TestWorld.Config<BallConfig>(
            ("mass", "1"), ("radius", "0.5"), ("restitution", "0"), ("friction", "0.2"), ("initial_scale", "1"),
            ("linear_damping", "0"), ("angular_damping", "0.5"), ("inertia", "0.1"), ("slowdown_factor", "0.3"));
        World = new GameWorld(Room, TestMaps.Bare(), worldConfig, ballConfig, Clock, new Quenk.Random(5));

        Owner = Join(1, "Owner", 0);
        Enemy = Join(2, "Enemy", 1);
        Mate = withMate ? Join(3, "Mate", 0) : null;
        Tick();
        if (Mate != null)
        {
            World.TeamManager.AddCharacterToTeam(Mate, 0);
        }

        World.StartRound();

        // The start of play sends everybody home after the step that follows it.
        for (int i = 0; i < 3; i++)
        {
            Tick();
        }
        Assert.Equal(0, Owner.TeamId);
        Assert.Equal(1, Enemy.TeamId);
        Assert.Equal(0, Mate?.TeamId ?? 0);
        // Each stage start puts every ability into a full reload: the tests start with them ready.
        foreach (Player player in World.Players)
        {
            AbilityContainer<Character> abilities = player.Character!.GetAbilitys();
            foreach (Names name in abilities.Container.Keys.ToArray())
            {
                if (name != Names.Stun && !GameplayConfig.Ability.Passive.Contains(name))
                {
                    abilities.ReloadAbility(name);
                }
            }
        }

        // A forced home teleport sends its owner home: the characters are placed after.
        Place(Owner, new Vector2(-4f, 1f));
        Place(Enemy, new Vector2(6f, 1f));
        if (Mate != null)
        {
            Place(Mate, new Vector2(-8f, 1f));
        }

        SettleAll();
        Events.Clear();
    }

    public RecordingRoom Room { get; }

    public ManualClock Clock { get; }

    public GameWorld World { get; }

    public Character Owner { get; }

    public Character Enemy { get; }

    public Character? Mate { get; }

    public EventRecord Events => Room.Events;

    public long Now => Clock.LocalTimestamp;

    /// <summary>The ball; fails when no ball body exists.</summary>
    public Ball Ball => World.Ball ?? throw new InvalidOperationException("No ball in the world.");

    /// <summary>The ability of that id of <paramref name="character"/> (the owner when null).</summary>
    public TAbility Ability<TAbility>(Names name, Character? character = null)
        where TAbility : class, IAbility =>
        (TAbility)(character ?? Owner).GetAbilitys().Get(name)!;

    public IAbility Ability(Names name, Character? character = null) => (character ?? Owner).GetAbilitys().Get(name)!;

    /// <summary>The owner presses the ability, as input does.</summary>
    public void Press(Names name, Character? character = null) => (character ?? Owner).GetAbilitys().Activate(name);

    /// <summary>The ability lines of that character since the last clear, in order.</summary>
    public string[] AbilityEvents(Character? character = null)
    {
        int id = (character ?? Owner).ObjectId;
        return Events.Lines.Where(l => l.StartsWith("OnAbility", StringComparison.Ordinal) && l.Contains($"object={id} ", StringComparison.Ordinal)).ToArray();
    }

    public string Id(Character? character = null) => (character ?? Owner).ObjectId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Puts the character there, stopped; it lands over the next ticks.</summary>
    public static void Place(Character character, Vector2 position) => character.DoTeleport(position, true);

    public static void Face(Character character, int direction) => character.Movable.FlipOnDirection(direction);

    /// <summary>Puts the ball there, stopped, and lets the world run until it lies still.</summary>
    public void PlaceBall(Vector2 position)
    {
        Ball.DoTeleport(position, true);
        for (int i = 0; i < 120 && !(Ball.GroundUnit.IsOnGround() && Ball.LinearVelocity.LengthSquared() < 0.01f); i++)
        {
            Tick();
        }
    }

    /// <summary>Runs until every character stands still on the ground and the ball lies still.</summary>
    public void SettleAll()
    {
        for (int i = 0; i < 200; i++)
        {
            bool still = World.Players.All(p => p.Character?.Body == null || (p.Character.GroundUnit.IsOnGround() && MathF.Abs(p.Character.LinearVelocity.Y) < 0.01f))
                && (World.Ball == null || World.Ball.LinearVelocity.LengthSquared() < 0.01f);
            if (still && i > 3)
            {
                return;
            }

            Tick();
        }

        Assert.Fail("The arena never came to rest.");
    }

    /// <summary>One tick 33 ms later; returns its time.</summary>
    public long Tick()
    {
        Clock.Advance(TestWorld.TICK_MS);
        World.Update(TestWorld.DT);
        return Now;
    }

    /// <summary>One tick exactly at <paramref name="timestamp"/>.</summary>
    public void TickAt(long timestamp)
    {
        Assert.True(timestamp >= Now, "The clock only moves forward.");
        Clock.Set(timestamp);
        World.Update(TestWorld.DT);
    }

    public void RunFor(long milliseconds)
    {
        long end = Now + milliseconds;
        while (Now < end)
        {
            Tick();
        }
    }

    /// <summary>What the world holds that an ability could leave behind.</summary>
    public WorldHoldings Holdings() => new(
        World.World.BodyList.Count,
        World.World.JointList.Count,
        World.MagneticFields.Count,
        World.PostUpdateManager.PendingActionsInTimeCount,
        World.SpawnManager.Objects.Count);

    public void Dispose() => _configs.Dispose();

    public static IConfig Make(System.Type configClass, (string Key, string Value)[] values)
    {
        var config = (IConfig)Activator.CreateInstance(configClass)!;
        config.LoadParams(values.ToDictionary(v => v.Key, v => v.Value));
        return config;
    }

    private Character Join(int userId, string name, byte characterId)
    {
        RecordingActor actor = Room.AddActor(userId, name);
        actor.SelectedCharacterId = characterId;
        actor.Grades[characterId] = new CharacterUpgradableParams(0, 0, 0, 0, 0, 4);
        Room.PeersCount++;
        World.OnPlayerJoined(userId, actor);
        Tick();
        return World.GetPlayer(userId)!.Character!;
    }

    private void RegisterCharacter(int id, Names[] abilities)
    {
        // The list is always three names; None fills it and names nothing.
        var parts = new List<string>(abilities.Select(a => a.ToString()));
        while (parts.Count < 3)
        {
            parts.Add(nameof(Names.None));
        }

        Assert.Equal(3, parts.Count);
        string list = string.Join("+", parts);
        _configs.Register(GameplayConfig.GetCharacterConfigName(id), TestWorld.Config<CharacterConfig>(
            ("id", Num(id)), ("avaliable", "1"), ("ability_list", list), ("radius", Num(RADIUS)), ("normal_mass", Num(MASS)),
            ("initial_scale", "1"), ("restitution", "0"), ("friction", "0.3"), ("max_speed", "8"), ("max_speed_border", "0.6"),
            ("move_force_on_ground", "100"), ("move_force_on_air", "50"), ("basic_jump_force", "1200"),
            ("jump_force_multiplier", "0.5"), ("allowed_jump_count", "2")));
    }

    private static string Num(float value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Counts of what the world holds: bodies, joints, magnetic fields, pending timed actions, registered objects.</summary>
internal readonly record struct WorldHoldings(int Bodies, int Joints, int Fields, int TimedActions, int Registered);
