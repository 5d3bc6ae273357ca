using Orvane.MatchRunner;
using Orvane.Tests.Match;
using Quenk;

namespace Orvane.Tests.Bots;

/// <summary>The headless runner at a small scale: one whole bot match per shipped map and room size.</summary>
[Collection(MatchCollection.NAME)]
public sealed class MatchRunnerTests
{
    private const string OUT_OF_RANGE = "should be between";

    [Fact]
    public void Bot_matches_on_every_shipped_map_and_room_size_play_to_the_end_with_goals_and_abilities()
    {
        using var arena = new BotArena();
        RunnerOptions options = RunnerOptions.Parse(new[] { "--matches", "1", "--seed", "3" }, out string? error)!;
        Assert.Null(error);
        var results = new List<MatchResult>();

        IReadOnlyList<RunSummary> summaries;
        using (LogCapture log = LogCapture.Begin())
        {
            // A body carried out of the arena (the physics step's fault the runner counts as Escapes) makes the
            // snapshot's position encoding log a range error every tick: expected here. Nothing may throw.
            log.Expect(OUT_OF_RANGE);
            summaries = BotMatchRunner.Run(options, BotArena.Maps, new LogCounter(), results.Add);

            Assert.DoesNotContain(log.Lines, l => l.Level != Log.Level.Info && l.Message.Contains("   at ", StringComparison.Ordinal));
            Assert.All(log.Lines.Where(l => l.Level == Log.Level.Error), l => Assert.Contains(OUT_OF_RANGE, l.Message, StringComparison.Ordinal));
        }

        Assert.Equal(4, summaries.Count);
        Assert.All(summaries, s => Assert.Equal(s.MatchCount, s.ReachedEnd));
        Assert.All(results, r => Assert.True(r.PlayingTicks > 5000, r.Map + " " + r.Size + " played " + r.PlayingTicks + " ticks"));
        Assert.True(results.Sum(r => r.Goals) >= 4, "goals: " + string.Join(", ", results.Select(r => r.ScoreFirst + ":" + r.ScoreSecond)));
        Assert.Contains("Punch", summaries.SelectMany(s => s.AbilityActivations.Keys));
        Assert.Contains(summaries, s => s.Size == "massive" && s.AbilityActivations.Count >= 5);
    }

    [Fact]
    public void The_same_seed_plays_the_same_match()
    {
        using var arena = new BotArena();
        RunnerOptions options = RunnerOptions.Parse(new[] { "--map", "TestMap", "--size", "small", "--matches", "1", "--seed", "11" }, out _)!;
        MatchResult[] Play()
        {
            var results = new List<MatchResult>();
            using (LogCapture log = LogCapture.Begin())
            {
                log.Expect(OUT_OF_RANGE);
                BotMatchRunner.Run(options, BotArena.Maps, new LogCounter(), results.Add);
            }

            return results.ToArray();
        }

        MatchResult first = Play().Single();
        MatchResult second = Play().Single();
        Assert.Equal((first.ScoreFirst, first.ScoreSecond, first.OwnGoals), (second.ScoreFirst, second.ScoreSecond, second.OwnGoals));
        Assert.Equal(first.AbilityActivations, second.AbilityActivations);
    }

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
