/*
 * Plays one round with the configs and maps that ship with the game instead of the small ones from
 * MatchHarness. The constructor saves the process-wide registry and overlays it with the shipped
 * configs, and Dispose puts the saved entries back, so later tests see the registry as it was. The
 * test joins two humans, lets one run and jump, then runs the clock to round over and requires a
 * log without errors.
 */
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Units;
using Orvane.Tests.Support;
using Orvane.Tests.World;
using Quenk;

namespace Orvane.Tests.Match;

/// <summary>A whole round on the shipped map with the shipped configs, as the server would run it.</summary>
[Collection(MatchCollection.NAME)]
public sealed class ShippedContentMatchTests : IDisposable
{
    private readonly Dictionary<string, IConfig> _saved;

    public ShippedContentMatchTests()
    {
        // Copied before anything is loaded. The copy is of the dictionary only; the config objects
        // are shared.
        _saved = new Dictionary<string, IConfig>(GameplayConfig.PrimaryStorage);
        var storage = new Dictionary<string, IConfig>();
        using LogCapture log = LogCapture.Begin();
        // Loads into a separate dictionary, so a failed load throws here before the registry has
        // been touched.
        Assert.Empty(new GameplayConfigLoader().LoadStartupConfigs(storage, new List<string>(), new List<string>()));
        foreach ((string name, IConfig config) in storage)
        {
            GameplayConfig.PrimaryStorage[name] = config;
        }
    }

    public void Dispose()
    {
        // Clearing first removes names that only the shipped configs brought in; writing the saved
        // entries over them would leave those behind.
        GameplayConfig.PrimaryStorage.Clear();
        foreach ((string name, IConfig config) in _saved)
        {
            GameplayConfig.PrimaryStorage[name] = config;
        }
    }

    [Theory]
    [InlineData(MapConfig.Identifier.VestanLikeMap)]
    [InlineData(MapConfig.Identifier.TestMap)]
    public void Two_humans_run_and_jump_through_a_whole_round_on_a_shipped_map(MapConfig.Identifier mapId)
    {
        var maps = new MapConfigStorage();
        // This capture ends before the match begins, so the error check at the end covers the
        // match alone.
        using (LogCapture.Begin())
        {
            Assert.True(maps.InitConfigsFromFile(MapConfigStorage.DefaultFilePath));
        }

        var room = new RecordingRoom(id: 3, maxPlayersAmount: 2, mapId: (int)mapId);
        var clock = new ManualClock(TestWorld.START);
        var worldConfig = (GameWorldConfig)GameplayConfig.GetConfig(GameplayConfig.ConfigNames.gameworld)!;
        var world = new GameWorld(room, maps.GetConfig(mapId), worldConfig, null, clock, new Quenk.Random(3));
        using LogCapture log = LogCapture.Begin();

        for (int user = 1; user <= 2; user++)
        {
            RecordingActor actor = room.AddActor(user, "P" + user);
            // User 1 plays character 0 and user 2 character 1. The grade has to be stored under
            // the same id, before the join.
            actor.SelectedCharacterId = (byte)(user - 1);
            actor.Grades[actor.SelectedCharacterId] = new Orvane.General.MetaGame.CharacterUpgradableParams(1, 2, 2, 2, 2, 4);
            room.PeersCount++;
            world.OnPlayerJoined(user, actor);
        }

        Tick(world, clock, 10);
        foreach (Player player in world.Players)
        {
            world.OnPlayerReady(player.UserId);
        }

        // 100 ticks are 3300 ms, enough for the countdown of 3 seconds.
        Tick(world, clock, 100);
        Assert.Equal(GameWorld.State.Playing, world.CurrentState);
        Character runner = world.Players[0].Character!;
        Tick(world, clock, 60);
        Assert.True(runner.GroundUnit.IsOnGround());
        float startX = runner.Position.X;
        float startY = runner.Position.Y;

        // Runs towards x = 0, away from the nearer side: from -8 the direction is 1, from 8 it is
        // -1.
        int direction = startX < 0 ? 1 : -1;
        world.OnPlayerInput(1, direction, false, 0);
        Tick(world, clock, 15);
        // Multiplying by the direction makes progress positive either way: from 5 to 3.5 with
        // direction -1 gives 1.5.
        Assert.True((runner.Position.X - startX) * direction > 1f, "the character runs");
        world.OnPlayerInput(1, 0, true, 0);
        float peak = startY;
        for (int i = 0; i < 20; i++)
        {
            Tick(world, clock, 1);
            // Samples the height at every tick, because a single reading after 20 ticks could miss
            // the top of the jump.
            peak = MathF.Max(peak, runner.Position.Y);
        }

        Assert.True(peak > startY + 1f, "the character jumps");

        long roundTime = (long)worldConfig.StageTime * worldConfig.StageCount;
        // The division rounds down, and each stage can run over by part of a tick. The ten extra
        // ticks and the 95 already played make up for that.
        Tick(world, clock, (int)(roundTime / TestWorld.TICK_MS) + 10);
        Assert.Equal(GameWorld.State.GameOver, world.CurrentState);
        Assert.Equal(worldConfig.StageCount, room.Events.Count("OnNextStage"));
        Assert.Equal(1, room.Events.Count("OnRoundOver"));
        Assert.DoesNotContain(log.Lines, l => l.Level == Log.Level.Error);
    }

    private static void Tick(GameWorld world, ManualClock clock, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Same order as in MatchHarness.Tick: time first, then the update that reads it.
            clock.Advance(TestWorld.TICK_MS);
            world.Update(TestWorld.DT);
        }
    }
}
