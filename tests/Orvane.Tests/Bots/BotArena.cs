/*
 * Gives bot tests a match they can step by hand. The constructor saves the static GameplayConfig
 * state, fills it with the shipped configs and then builds room, clock, world and bot manager in
 * that order; Dispose puts the saved state back. AddHuman and Start bring the match forward
 * through Tick, which moves the clock and the world together. As the registry is static, each
 * arena must be disposed before another is built, or they would overwrite each other's configs.
 */
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.AI;
using Orvane.Gameplay.Config;
using Orvane.General.MetaGame;
using Orvane.Tests.Support;
using Orvane.Tests.World;
using Quenk;

namespace Orvane.Tests.Bots;

/// <summary>
/// The shipped configs in the registry for the test's life, and a match on a shipped map with a recording room,
/// a manual clock and the real bot manager. Ticks as the room does: 33 ms, then one update.
/// </summary>
internal sealed class BotArena : IDisposable
{
    /// <summary>
    /// The maps are read once, on first use, and shared by all arenas for the rest of the process.
    /// Dispose doesn't restore them, so a test that changed one would affect later tests.
    /// </summary>
    private static readonly Lazy<MapConfigStorage> _maps = new(LoadMaps);

    private readonly Dictionary<string, IConfig> _savedConfigs;
    private readonly List<string> _savedCharacterKeys;
    private readonly int _savedMaxGrade;

    public BotArena(int maxPlayers = 4, int maxBots = 3, byte leagueId = 0, MapConfig.Identifier map = MapConfig.Identifier.TestMap, int seed = 5)
    {
        // These are copies, since the static collections are changed in place below; keeping
        // references would save nothing.
        _savedConfigs = new Dictionary<string, IConfig>(GameplayConfig.PrimaryStorage);
        _savedCharacterKeys = new List<string>(GameplayConfig.CharacterConfigsKeys);
        _savedMaxGrade = GameplayConfig.MaxGradeLevel;
        var storage = new Dictionary<string, IConfig>();
        var characterKeys = new List<string>();
        using (LogCapture.Begin())
        {
            Assert.Empty(new GameplayConfigLoader().LoadStartupConfigs(storage, characterKeys, new List<string>()));
        }

        // Loaded configs overwrite entries of the same name and leave other entries in place,
        // while the character keys below are replaced as a whole.
        foreach ((string name, IConfig config) in storage)
        {
            GameplayConfig.PrimaryStorage[name] = config;
        }

        GameplayConfig.CharacterConfigsKeys.Clear();
        GameplayConfig.CharacterConfigsKeys.AddRange(characterKeys);

        Room = new RecordingRoom(id: 21, maxPlayersAmount: maxPlayers, maxBotsAmount: maxBots, mapId: (int)map, leagueId: leagueId);
        Clock = new ManualClock(TestWorld.START);
        World = new GameWorld(Room, Maps.GetConfig(map), (GameWorldConfig)storage["gameworld"], null, Clock, new Quenk.Random(seed));
        Bots = AIManager.AttachTo(World);
    }

    public static MapConfigStorage Maps => _maps.Value;

    public RecordingRoom Room { get; }

    public ManualClock Clock { get; }

    public GameWorld World { get; }

    public AIManager Bots { get; }

    public EventRecord Events => Room.Events;

    /// <summary>A human joins with character 0 at <paramref name="gradeLevel"/>, and its team choice runs.</summary>
    public RecordingActor AddHuman(int userId, BetTypes bet, byte gradeLevel = 0, CharacterUpgradableParams? stages = null)
    {
        RecordingActor actor = Room.AddActor(userId, "P" + userId).WithBet(Room.Identity.LeagueId, bet);
        // When stages are given they win and gradeLevel is ignored, so the grade must then be the
        // first value inside them.
        actor.Grades[0] = stages ?? new CharacterUpgradableParams(gradeLevel, 0, 0, 0, 0, 4);
        // The peer count is raised by hand before the join, because this room has no real
        // connection to do it.
        Room.PeersCount++;
        World.OnPlayerJoined(userId, actor);
        Tick();
        return actor;
    }

    public IReadOnlyList<CharacterAI> BotCharacters() =>
        World.Players.Where(p => p.CurrentType == Player.Type.AI).Select(p => (CharacterAI)p.Character!).ToArray();

    public void Tick(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            // The clock moves first, so the update already sees the new time.
            Clock.Advance(TestWorld.TICK_MS);
            World.Update(TestWorld.DT);
        }
    }

    /// <summary>Everybody ready, the countdown run: the round plays.</summary>
    public void Start()
    {
        // The loop runs over a copy, so a change to the player list while players are made ready
        // can't break it.
        foreach (Player player in World.Players.ToArray())
        {
            World.OnPlayerReady(player.UserId);
        }

        // 200 ticks of 33 ms allow about 6.6 seconds for the countdown; a round that hasn't begun
        // by then fails the assertion below.
        for (int i = 0; i < 200 && World.CurrentState != GameWorld.State.Playing; i++)
        {
            Tick();
        }

        Assert.Equal(GameWorld.State.Playing, World.CurrentState);
    }

    public void Dispose()
    {
        // Clearing before copying back also removes names that only the shipped configs had added.
        GameplayConfig.PrimaryStorage.Clear();
        foreach ((string name, IConfig config) in _savedConfigs)
        {
            GameplayConfig.PrimaryStorage[name] = config;
        }

        GameplayConfig.CharacterConfigsKeys.Clear();
        GameplayConfig.CharacterConfigsKeys.AddRange(_savedCharacterKeys);
        GameplayConfig.ResetMaxGradeLevel();
        // Written after the reset, so the saved level is the one that remains.
        GameplayConfig.MaxGradeLevel = _savedMaxGrade;
    }

    private static MapConfigStorage LoadMaps()
    {
        var maps = new MapConfigStorage();
        using (LogCapture.Begin())
        {
            // A failure here is kept by the Lazy and thrown again for each later arena, so one
            // unreadable map file fails all tests that use this class.
            Assert.True(maps.InitConfigsFromFile(MapConfigStorage.DefaultFilePath));
        }

        return maps;
    }
}
