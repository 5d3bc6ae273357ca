/*
 * Exercises the decision loop of a bot: which strategies it holds, when they run, and what ends a
 * pass. The first two tests add probes and call ProceedAILogic by hand. AlwaysActivate requests an
 * ability on each run, and Counting records whether the pass got as far as it. The later tests
 * leave the strategies as built, and two of them fill a room, start the match and tick it to judge
 * the bots by their state and events.
 */
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.AI;
using Orvane.Gameplay.AI.StrategyLogic;
using Orvane.General.MetaGame;
using Orvane.Tests.Match;
using Quenk;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.Bots;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because a test
/// below rewrites the static GameplayConfig.CharacterConfigsKeys.
/// </summary>
[Collection(MatchCollection.NAME)]
public sealed class StrategyTests
{
    /// <summary>
    /// The two flags are opposites: a reloaded teleport acts and ends the pass, so next stays at 0
    /// runs, while a force-deactivated one is refused and next runs once.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_strategy_ends_the_pass_only_when_its_ability_acted_so_a_refused_one_lets_the_next_run(bool abilityReady, bool nextRuns)
    {
        using var arena = new BotArena();
        CharacterAI bot;
        using (LogCapture.Begin())
        {
            bot = (CharacterAI)arena.Bots.AddAI(1, 0, null, CharacterAI.AITarget.Idle)!.Character!;
        }

        // The order of the two adds carries the test: next can tell whether the pass was ended
        // only if teleport comes before it.
        var teleport = new AlwaysActivate(bot, Names.HomeTeleport);
        var next = new Counting();
        bot.AddStrategy(teleport);
        bot.AddStrategy(next);
        using (LogCapture.Begin())
        {
            if (abilityReady)
            {
                bot.GetAbilitys().ReloadAbility(Names.HomeTeleport);
            }
            else
            {
                bot.GetAbilitys().Get(Names.HomeTeleport)!.ForceDeactivate();
            }
        }

        // The arena is never started here, so the state is set by hand; outside Playing the pass
        // would reach neither probe.
        arena.World.CurrentState = GameWorld.State.Playing;
        using (LogCapture.Begin())
        {
            bot.ProceedAILogic();
        }

        // One run is expected in both cases, since the strategy asks for its ability either way;
        // only IsUsed tells an accepted request from a refused one.
        Assert.Equal(1, teleport.Runs);
        Assert.Equal(abilityReady, teleport.IsUsed);
        Assert.Equal(nextRuns ? 1 : 0, next.Runs);
    }

    [Fact]
    public void Strategies_run_only_while_the_round_plays_and_a_missing_one_is_not_queued()
    {
        using var arena = new BotArena();
        CharacterAI bot;
        using (LogCapture.Begin())
        {
            bot = (CharacterAI)arena.Bots.AddAI(0, 0, null, CharacterAI.AITarget.Idle)!.Character!;
        }

        // Taken before both adds, because the bot already has strategies of its own; queued + 1
        // then proves that the null left no entry.
        int queued = bot.Strategies.Count;
        var probe = new Counting();
        using (LogCapture log = LogCapture.Begin())
        {
            bot.AddStrategy(null);
            Assert.True(log.Contains("Trying to add null strategy!", Log.Level.Warning));
        }

        bot.AddStrategy(probe);
        Assert.Equal(queued + 1, bot.Strategies.Count);
        // The world was not moved to Playing, so this pass must leave the probe untouched.
        bot.ProceedAILogic();
        Assert.Equal(0, probe.Runs);
    }

    [Fact]
    public void The_strategies_of_a_bot_built_from_its_character_are_one_per_ability_that_has_one_after_the_movement()
    {
        using var arena = new BotArena();
        CharacterAI bot;
        using (LogCapture.Begin())
        {
            // Character 0 (Striker): Stun and HomeTeleport, then Punch, Dash and CatchThrow; Stun has no strategy.
            bot = (CharacterAI)arena.Bots.AddAI(0, 0, null, CharacterAI.AITarget.Idle)!.Character!;
        }

        // The comparison is ordered: movement first, then the shared abilities, then the
        // character's own.
        Assert.Equal(
            new[] { typeof(MoveStrategy), typeof(HomeTeleportStrategy), typeof(PunchStrategy), typeof(DashStrategy), typeof(CatchThrowStrategy) },
            bot.Strategies.Select(s => s.GetType()));
    }

    [Fact]
    public void Bots_head_for_the_ball_once_the_round_plays()
    {
        using var arena = new BotArena(maxPlayers: 4, maxBots: 3);
        arena.AddHuman(1, BetTypes.Mid);
        using (LogCapture.Begin())
        {
            arena.Bots.FillRoomByAI();
            arena.Start();
            arena.Tick(30);
        }

        Assert.NotNull(arena.World.Ball?.Body);
        float ballX = arena.World.Ball!.Position.X;
        foreach (CharacterAI bot in arena.BotCharacters())
        {
            Assert.NotEqual(CharacterAI.AIState.Idle, bot.CurrentAIState);
            Assert.Equal(CharacterAI.AITarget.TryMakeGoal, bot.CurrentAITarget);
            Assert.NotEqual(0, bot.InputDirection);

            // A fresh selection turns the bot toward where the ball is now.
            MoveStrategy move = bot.Strategies.OfType<MoveStrategy>().Single();
            move.SelectTarget();
            // Within 1 unit the side is not checked. Beyond that, a ball at 5 and a bot at 2 give
            // Sign(3), so the direction must be 1.
            if (MathF.Abs(ballX - bot.Position.X) > 1f)
            {
                Assert.Equal(MathF.Sign(ballX - bot.Position.X), move.MoveDirection);
            }
        }
    }

    [Fact]
    public void An_easy_bot_uses_only_its_presets_abilities_through_a_whole_stage()
    {
        using var arena = new BotArena(maxPlayers: 2, maxBots: 1, map: MapConfig.Identifier.VestanLikeMap);
        arena.AddHuman(1, BetTypes.Min);

        // The Trickster: Punch beside HideMe and StaticClone, which an Easy bot must leave alone.
        GameplayConfig.CharacterConfigsKeys.Clear();
        // With a single key left before the room is filled, the bot can only become character 3.
        GameplayConfig.CharacterConfigsKeys.Add(GameplayConfig.GetCharacterConfigName(3));
        using (LogCapture.Begin())
        {
            arena.Bots.FillRoomByAI();
            arena.Start();
            // Integer division gives 1818 steps, about a minute at 33 ms each.
            arena.Tick(60_000 / 33);
        }

        CharacterAI bot = arena.BotCharacters().Single();
        Assert.Equal(new[] { typeof(MoveStrategy), typeof(PunchStrategy) }, bot.Strategies.Select(s => s.GetType()));
        // The space after the id keeps object 1 from matching object 12, and the text after the
        // last equals sign is the ability name.
        string[] used = arena.Events.StartingWith("OnAbilityActivated object=" + bot.ObjectId + " ")
            .Select(l => l[(l.LastIndexOf('=') + 1)..]).Distinct().ToArray();

        // Stun is what others do to the bot, and a passive ability switches itself on; neither is the bot's choice.
        Assert.Contains("Punch", used);
        // An idle bot would pass this line, which is why Punch is required first.
        Assert.Empty(used.Except(new[] { "Punch", "Stun", "AdditionalJumps" }));
    }

    /// <summary>Asks for its ability on every pass.</summary>
    private sealed class AlwaysActivate : AbilityStrategy
    {
        private readonly Names _ability;

        public AlwaysActivate(CharacterAI ai, Names ability)
            : base(ai)
        {
            _ability = ability;
        }

        public int Runs { get; private set; }

        protected override void Run()
        {
            // Counted before the request, so a refused activation still shows as a run.
            Runs++;
            ActivateAbility(_ability);
        }
    }

    /// <summary>
    /// Overrides Use itself, so it requests no ability and has nothing that could end a pass.
    /// </summary>
    private sealed class Counting : Strategy
    {
        public int Runs { get; private set; }

        public override void Use() => Runs++;
    }
}
