/*
 * Runs the headless match runner in process: a command line is parsed into options, BotMatchRunner
 * plays the matches, passes each MatchResult to a callback and returns summaries. The tests check
 * that whole matches end cleanly and show real play, that a seed repeats its match, and that bad
 * arguments are refused. Log checks need the capture open around the run.
 */
using Orvane.Gameplay;
using Orvane.MatchRunner;
using Orvane.Tests.Match;
using Quenk;

namespace Orvane.Tests.Bots;

/// <summary>The headless runner at a small scale: one whole bot match per shipped map and room size.</summary>
[Collection(MatchCollection.NAME)]
public sealed class MatchRunnerTests
{
    [Fact]
    public void Bot_matches_on_every_shipped_map_and_room_size_play_to_the_end_with_goals_and_abilities()
    {
        using var arena = new BotArena();
        // Without a map or size argument the run covers every shipped map at every room size, one
        // match for each pair.
        RunnerOptions options = RunnerOptions.Parse(new[] { "--matches", "1", "--seed", "3" }, out string? error)!;
        Assert.Null(error);
        var results = new List<MatchResult>();

        IReadOnlyList<RunSummary> summaries;
        using (LogCapture log = LogCapture.Begin())
        {
            // Nothing may throw or log an error; no body may leave the arena (the world would bring it back with a
            // warning, which the runner counts as an escape).
            summaries = BotMatchRunner.Run(options, BotArena.Maps, new LogCounter(), results.Add);

            // The text "   at " opens a .NET stack trace frame, so this catches an exception that
            // was logged below error level, for example as a warning.
            Assert.DoesNotContain(log.Lines, l => l.Level != Log.Level.Info && l.Message.Contains("   at ", StringComparison.Ordinal));
            Assert.DoesNotContain(log.Lines, l => l.Level == Log.Level.Error);
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains(GameWorld.LEFT_THE_ARENA, StringComparison.Ordinal));
        }

        Assert.All(results, r => Assert.True(r.Escapes == 0, r.Map + " " + r.Size + ": " + r.Escapes + " bodies left the arena"));

        // One summary for each pair of map and room size. A new map or size changes this number.
        Assert.Equal(6, summaries.Count);
        Assert.All(summaries, s => Assert.Equal(s.MatchCount, s.ReachedEnd));
        Assert.All(results, r => Assert.True(r.PlayingTicks > 5000, r.Map + " " + r.Size + " played " + r.PlayingTicks + " ticks"));
        // Every round tick's allocation is charged to the parts that made it, the engine's own step among them.
        Assert.All(results, r => Assert.Equal(r.PlayingTicks, r.Allocations.Ticks));
        Assert.All(results, r => Assert.True(r.Allocations.PerTick(TickAllocations.Part.Step) > 0, r.Map + " " + r.Size + ": no step allocation counted"));
        // The sum is over all matches, so a single goalless one is allowed; the message lists the
        // scores.
        Assert.True(results.Sum(r => r.Goals) >= 4, "goals: " + string.Join(", ", results.Select(r => r.ScoreFirst + ":" + r.ScoreSecond)));
        Assert.Contains("Punch", summaries.SelectMany(s => s.AbilityActivations.Keys));
        // Count is the number of different abilities used, not how often they were used.
        Assert.Contains(summaries, s => s.Size == "massive" && s.AbilityActivations.Count >= 5);
    }

    [Fact]
    public void The_same_seed_plays_the_same_match()
    {
        using var arena = new BotArena();
        RunnerOptions options = RunnerOptions.Parse(new[] { "--map", "TestMap", "--size", "small", "--matches", "1", "--seed", "11" }, out _)!;
        // Both runs share one arena and one process, so state left behind by the first would show
        // up as a difference in the second. Each call collects into its own list, and Single also
        // proves that the options gave exactly one match.
        MatchResult[] Play()
        {
            var results = new List<MatchResult>();
            using (LogCapture.Begin())
            {
                BotMatchRunner.Run(options, BotArena.Maps, new LogCounter(), results.Add);
            }

            return results.ToArray();
        }

        MatchResult first = Play().Single();
        MatchResult second = Play().Single();
        Assert.Equal((first.ScoreFirst, first.ScoreSecond, first.OwnGoals), (second.ScoreFirst, second.ScoreSecond, second.OwnGoals));
        Assert.Equal(first.AbilityActivations, second.AbilityActivations);
    }

    /// <summary>
    /// Covers a number out of range, an unknown map, an unknown size, a seed that is not a number
    /// and an unknown switch. Parse reports failure by returning null and setting the reason, not
    /// by throwing, so callers must check for null before using the options.
    /// </summary>
    [Theory]
    [InlineData("--matches", "0")]
    [InlineData("--map", "Moon")]
    [InlineData("--size", "huge")]
    [InlineData("--seed", "x")]
    [InlineData("--fast")]
    public void A_bad_command_line_is_refused_with_a_reason(params string[] args)
    {
        Assert.Null(RunnerOptions.Parse(args, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
