/*
 * Gives world tests a GameWorld they can step by hand and inspect afterwards. The constructor
 * fills the configs from string parameters and hands the world a recording room, a manual clock
 * and a seeded random source, so the clock moves when a test ticks it. Tick moves the clock and
 * then updates the world, and TickUntil repeats that up to a given time. AddCharacter takes a
 * ProbeCharacter through body, id, position and player list, and the probe notes the ability calls
 * made on it.
 */
using System.Globalization;
using System.Numerics;
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.DynamicObjectSpawner;
using Orvane.Gameplay.Units;
using Orvane.Tests.Support;
using Quenk;

namespace Orvane.Tests.World;

/// <summary>A match world on a manual clock with a recording room, ticked as the room ticks it (33 ms, then one update).</summary>
internal sealed class TestWorld
{
    public const long START = 1_700_000_000_000;
    public const int TICK_MS = 33;
    /// <summary>
    /// The step is about a thirtieth of a second while the clock moves 33 ms, so 30 ticks are 990
    /// ms on the clock but about one second of simulation.
    /// </summary>
    public const float DT = 0.0333333f;

    public TestWorld(MapConfig? map = null, int gravity = -20, int seed = 7)
    {
        // Id 5 is what tests look for as "[Room:5]" in log lines. The map id stays TestMap even
        // when another map is passed in.
        Room = new RecordingRoom(id: 5, mapId: (int)MapConfig.Identifier.TestMap);
        Clock = new ManualClock(START);
        WorldConfig = Config<GameWorldConfig>(("gravity", gravity.ToString(CultureInfo.InvariantCulture)), ("stage_time", "60000"), ("stage_count", "3"), ("environment_friction", "0.3"), ("environment_restitution", "0"));
        BallConfig = Config<BallConfig>(("mass", "1"), ("radius", "0.5"), ("restitution", "0.5"), ("friction", "0.2"), ("initial_scale", "1"), ("linear_damping", "0"), ("angular_damping", "0.5"), ("inertia", "0.1"));
        World = new GameWorld(Room, map ?? TestMaps.Arena(), WorldConfig, BallConfig, Clock, new Quenk.Random(seed));
    }

    public RecordingRoom Room { get; }

    public ManualClock Clock { get; }

    public GameWorldConfig WorldConfig { get; }

    public BallConfig BallConfig { get; }

    public GameWorld World { get; }

    /// <summary>Milliseconds since the world was made.</summary>
    public long Elapsed => Clock.LocalTimestamp - START;

    /// <summary>
    /// Builds a config through its own LoadParams from string pairs. A key given twice keeps its
    /// last value.
    /// </summary>
    public static T Config<T>(params (string Key, string Value)[] values)
        where T : IConfig, new()
    {
        var config = new T();
        var args = new Dictionary<string, string>();
        foreach ((string key, string value) in values)
        {
            args[key] = value;
        }

        config.LoadParams(args);
        return config;
    }

    /// <summary>
    /// Invariant formatting keeps 0.5 from becoming "0,5" under the machine's culture before the
    /// config reads it.
    /// </summary>
    public static CharacterConfig CharacterConfig(float radius = 0.5f, int mass = 2) =>
        Config<CharacterConfig>(("id", "0"), ("radius", radius.ToString(CultureInfo.InvariantCulture)), ("normal_mass", mass.ToString(CultureInfo.InvariantCulture)), ("initial_scale", "1"), ("restitution", "0"), ("friction", "0.3"));

    public void Tick(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            // The clock goes first, so the update sees the new time: the first one runs at 33 ms,
            // not at 0.
            Clock.Advance(TICK_MS);
            World.Update(DT);
        }
    }

    /// <summary>Ticks until at least <paramref name="elapsedMs"/> have passed since the start.</summary>
    public void TickUntil(long elapsedMs)
    {
        // Whole ticks overshoot: for 1000 ms the loop stops after 31 ticks, at 1023. A time
        // already reached runs no tick.
        while (Elapsed < elapsedMs)
        {
            Tick();
        }
    }

    /// <summary>A character with a full body, registered, in a player of the world, standing at <paramref name="position"/>.</summary>
    public ProbeCharacter AddCharacter(Vector2 position, byte team, int userId = 100, float radius = 0.5f, int mass = 2)
    {
        var player = new Player(Player.Type.AI, userId, null);
        CharacterConfig config = CharacterConfig(radius, mass);
        var character = new ProbeCharacter(player, World, config) { TeamId = team };
        player.Character = character;
        World.CreateCharacterBody(character, config.Restitution, GameWorld.GetCharacterBodyDef(config.NormalMass), GameWorld.GetCharacterFixtureDef(config, 1f, CollisionCategory.Character, CollisionCategory.CharacterNormalCollideWith, false), false);
        // The id comes from the registration, so it can be stored in the character only now.
        character.SetObjectId(World.SpawnManager.AddObject(new DynamicObject(GameplayConfig.Map.ObjectsCode.Character, character)));
        character.Position = position;
        // Appending keeps the joining order, which snapshots follow when they list characters.
        World.Players.Add(player);
        return character;
    }
}

/// <summary>A character that records the abilities the world asks of it.</summary>
internal sealed class ProbeCharacter : Character
{
    public ProbeCharacter(Player player, GameWorld world, CharacterConfig config)
        : base(player, config.Id, world.World, world, config)
    {
    }

    public List<string> Calls { get; } = new();

    /// <summary>
    /// Records the request and reports success without running the base ability code, so a test
    /// sees what was asked for and no effect of the ability.
    /// </summary>
    public override bool ActivateAbility(GameplayConfig.Ability.Names abilityId)
    {
        Calls.Add("Activate " + abilityId);
        return true;
    }

    public override bool ForceDeactivateAbility(GameplayConfig.Ability.Names abilityId)
    {
        Calls.Add("ForceDeactivate " + abilityId);
        return false;
    }
}
