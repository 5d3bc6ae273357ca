/*
 * Checks how bots fill a room, which characters, strategies, ids and teams they get, and how one
 * is removed. The tests build a BotArena, act through its bot manager, then read the outcome back
 * from the world, the room, the recorded events and the captured log; the id test instead builds
 * its own worlds and attaches an AIManager to them. A LogCapture has to be open before the call
 * whose messages are checked, and a fresh one starts empty. Character config keys are static
 * state, and xUnit runs the tests of one collection one after another.
 */
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.AI;
using Orvane.Gameplay.AI.StrategyLogic;
using Orvane.Gameplay.Contracts;
using Orvane.General.MetaGame;
using Orvane.MatchRunner;
using Orvane.Tests.Match;
using Quenk;

namespace Orvane.Tests.Bots;

[Collection(MatchCollection.NAME)]
public sealed class BotManagerTests
{
    private const string FILLED_LINE = "Room filled by bots!";
    private const string READY_LINE = "All Players and Bots Ready";

    /// <summary>
    /// The human takes one place, so the bots number the smaller of maxBots and maxPlayers - 1.
    /// With (3, 3) two places are free for three allowed bots: two join and the filled line is
    /// logged. In the other cases maxBots fits the free places exactly, as with (4, 3), and that
    /// line must stay absent.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 1, false)]
    [InlineData(4, 3, 3, false)]
    [InlineData(3, 3, 2, true)]
    [InlineData(8, 7, 7, false)]
    public void A_fill_adds_bots_up_to_the_free_places_and_posts_the_countdown_once_the_human_is_ready(int maxPlayers, int maxBots, int expectedBots, bool filledLine)
    {
        using var arena = new BotArena(maxPlayers, maxBots);
        arena.AddHuman(1, BetTypes.Mid);
        arena.World.OnPlayerReady(1);
        // A ready human alone must not start the countdown; this pins the later event to the fill.
        arena.Events.AssertNone("OnRoundStartCounter");

        using LogCapture log = LogCapture.Begin();
        arena.Bots.FillRoomByAI();
        arena.Tick();

        Assert.Equal(expectedBots, arena.Bots.Bots.Count);
        Assert.Equal(expectedBots, arena.Room.BotsCount);
        Assert.Equal(filledLine, log.Contains(FILLED_LINE));
        Assert.True(log.Contains(READY_LINE));
        arena.Events.AssertContains("OnRoundStartCounter sync=False hide=False wait=False time=3 players=0/0");
        Assert.All(arena.BotCharacters(), bot =>
        {
            Assert.True(bot.Player.IsReadyToPlay);
            Assert.True(arena.World.AIManager.IsPlayerBot(bot.Player.UserId));
            Assert.NotNull(arena.World.TeamManager.GetTeamByCharacter(bot.ObjectId));
            // Goals are looked up by team id, and with the two teams numbered 0 and 1, 1 - TeamId
            // gives the opposing one.
            Assert.Same(arena.World.Goals[bot.TeamId], bot.MyGoal);
            Assert.Same(arena.World.Goals[(byte)(1 - bot.TeamId)], bot.EnemyGoal);
        });
        Assert.False(arena.World.AIManager.IsPlayerBot(1));
        // Teams are filled evenly and team 0 takes the odd place: 3 places give 2 and 1, 8 give 4
        // and 4. The human counts as a member here.
        Assert.Equal((maxPlayers + 1) / 2, arena.World.TeamManager.GetTeam(0)!.GetMembersCount);
        Assert.Equal(maxPlayers / 2, arena.World.TeamManager.GetTeam(1)!.GetMembersCount);
        Assert.DoesNotContain(log.Lines, l => l.Level == Log.Level.Error);
    }

    [Fact]
    public void A_second_fill_of_a_full_room_adds_nothing_and_only_checks_readiness_and_a_fill_while_playing_changes_nothing()
    {
        using var arena = new BotArena(maxPlayers: 4, maxBots: 3);
        arena.AddHuman(1, BetTypes.Mid);
        arena.World.OnPlayerReady(1);
        arena.Bots.FillRoomByAI();
        arena.Tick();

        using (LogCapture log = LogCapture.Begin())
        {
            // One human and three bots already hold the four places, so this call can only report
            // the full room and check readiness again.
            arena.Bots.FillRoomByAI();
            Assert.True(log.Contains(FILLED_LINE));
            Assert.True(log.Contains(READY_LINE));
        }

        Assert.Equal(3, arena.Bots.Bots.Count);
        arena.Start();
        // Counted after the start, so that a difference below can come only from the fill made
        // during play.
        int players = arena.World.Players.Count;
        using (LogCapture log = LogCapture.Begin())
        {
            arena.Bots.FillRoomByAI();
            // Neither the filled nor the ready message appears: during play the call has to end
            // before it reaches either of them.
            Assert.Empty(log.Lines);
        }

        Assert.Equal(players, arena.World.Players.Count);
        Assert.Equal(3, arena.Room.BotsCount);
    }

    [Fact]
    public void With_one_human_the_bots_take_its_difficulty_cycle_in_turn_easy_hard_hard_easy()
    {
        using var arena = new BotArena(maxPlayers: 5, maxBots: 4);
        arena.AddHuman(1, BetTypes.Max);
        using (LogCapture.Begin())
        {
            arena.Bots.FillRoomByAI();
        }

        // In league 0 an Easy bot plays only Punch; a Hard one against a bet above the minimum uses its whole set.
        bool[] easy = arena.BotCharacters().Select(bot => bot.Strategies.Count == 2 && bot.Strategies[1] is PunchStrategy).ToArray();
        // Four bots in the order they are listed: the first and fourth have exactly a move and a
        // punch strategy, the two between them have more. A change to the order of the difficulty
        // cycle shows up here.
        Assert.Equal(new[] { true, false, false, true }, easy);
        Assert.All(arena.BotCharacters(), bot => Assert.IsType<MoveStrategy>(bot.Strategies[0]));
        Assert.All(arena.BotCharacters().Where((_, i) => !easy[i]), bot => Assert.Contains(bot.Strategies, s => s is HomeTeleportStrategy));
    }

    [Fact]
    public void Bot_ids_come_from_the_one_id_counter_and_never_repeat_across_rooms()
    {
        using var arena = new BotArena();
        var ids = new UserIdCounter(500);
        var worlds = new List<GameWorld>();
        using (LogCapture.Begin())
        {
            for (int room = 1; room <= 3; room++)
            {
                var map = BotArena.Maps.GetConfig(MapConfig.Identifier.TestMap);
                var worldConfig = (Gameplay.Config.GameWorldConfig)GameplayConfig.GetConfig(GameplayConfig.ConfigNames.gameworld)!;
                // The same counter object goes into all three rooms, while the room number and
                // random seed differ. Giving a room its own counter would make its ids collide
                // with another room's.
                var world = new GameWorld(new HeadlessRoom(room, (int)MapConfig.Identifier.TestMap, 4, ids), map, worldConfig, null, arena.Clock, new Quenk.Random(room));
                AIManager.AttachTo(world);
                // No fill is called for here: attaching the manager and one update are enough to
                // put four bots in each empty room.
                world.Update(0.0333333f);
                worlds.Add(world);
            }
        }

        int[] botIds = worlds.SelectMany(w => w.Players).Select(p => p.UserId).ToArray();
        // Sorting removes the room order but keeps duplicates, so a repeated or skipped id breaks
        // the match with 501 to 512.
        Assert.Equal(Enumerable.Range(501, 12), botIds.Order());
        // The counter stands one past the last id handed out, 512.
        Assert.Equal(513, ids.IdCounter);
    }

    [Fact]
    public void A_random_bot_character_comes_from_the_character_configs_actually_loaded()
    {
        using var arena = new BotArena(maxPlayers: 8, maxBots: 7);

        // Only three characters, with a gap in their ids: every bot must be one of them.
        string[] kept = { GameplayConfig.GetCharacterConfigName(1), GameplayConfig.GetCharacterConfigName(4), GameplayConfig.GetCharacterConfigName(7) };
        // The static key list is emptied and refilled in place, after the arena is built and
        // before the first bot is drawn.
        GameplayConfig.CharacterConfigsKeys.Clear();
        GameplayConfig.CharacterConfigsKeys.AddRange(kept);
        using (LogCapture.Begin())
        {
            for (int i = 0; i < 30; i++)
            {
                // Character id -1 leaves the choice to the manager, and i % 2 alternates the
                // teams. AddAI is called directly, without going through the room fill.
                arena.Bots.AddAI((byte)(i % 2), -1, null, CharacterAI.AITarget.Idle);
            }
        }

        // The sets must be equal, so besides excluding other ids this needs each of the three
        // drawn at least once; that is why there are far more draws than characters.
        Assert.Equal(new[] { 1, 4, 7 }, arena.BotCharacters().Select(b => b.Id).Distinct().Order());
    }

    [Fact]
    public void A_removed_bot_leaves_the_bots_the_players_and_its_team()
    {
        using var arena = new BotArena(maxPlayers: 4, maxBots: 3);
        Player bot;
        using (LogCapture.Begin())
        {
            bot = arena.Bots.AddAI(1, 0, null, CharacterAI.AITarget.Idle)!;
        }

        // Taken before the removal, because the team lookup and the destroy event below are keyed
        // by object id and should not depend on the bot still holding its character.
        int objectId = bot.Character!.ObjectId;
        using (LogCapture log = LogCapture.Begin())
        {
            arena.Bots.RemoveBot(bot.UserId);
            // The repeated call must find nothing and only log so, without throwing.
            arena.Bots.RemoveBot(bot.UserId);
            Assert.True(log.Contains("Bot removed!"));
            Assert.True(log.Contains("Bot not found!"));
        }

        Assert.False(arena.Bots.IsPlayerBot(bot.UserId));
        Assert.DoesNotContain(bot, arena.World.Players);
        Assert.Null(arena.World.TeamManager.GetTeamByCharacter(objectId));
        arena.Events.AssertContains("OnObjectDestroy object=" + objectId + " code=Character");
    }
}
