using System.Globalization;
using System.Text;
using Orvane.Gameplay;

namespace Orvane.MatchRunner;

/// <summary>
/// The fairness and watchability figures of a group of matches: who wins by side, own goals, how the ball and the
/// bots move, how often bots use their abilities, and whether the rooms' own tally agrees with the matches.
/// </summary>
public sealed class PlaySummary
{
    public int Matches { get; init; }

    public int Decided { get; init; }

    public int FirstTeamWins { get; init; }

    /// <summary>Team 0's share of decided matches.</summary>
    public double FirstTeamShare { get; init; }

    /// <summary>Standard score of team 0's wins against a fair coin over the decided matches.</summary>
    public double FirstTeamZ { get; init; }

    public int Goals { get; init; }

    /// <summary>Mixed rooms (Hard bots on one team, Easy on the other) that were decided, and the Hard team's wins of them.</summary>
    public int MixedDecided { get; init; }

    public int HardWins { get; init; }

    public double HardShare { get; init; }

    public double OwnGoalShare { get; init; }

    public double MedianGoals { get; init; }

    public double GoallessShare { get; init; }

    /// <summary>Share of round time the ball lay still in play.</summary>
    public double BallStillShare { get; init; }

    /// <summary>Share of round time the ball lay still, by its floor and whether both teams held it.</summary>
    public IReadOnlyDictionary<string, double> BallStillByPlace { get; init; } = new Dictionary<string, double>();

    /// <summary>Share of round time the ball lay still, by floor and 2 m of x.</summary>
    public IReadOnlyDictionary<string, double> BallStillBySpot { get; init; } = new Dictionary<string, double>();

    /// <summary>Where the ball lay in each stage in which it never crossed halves.</summary>
    public IReadOnlyList<string> StagesWithoutCrossingWhere { get; init; } = Array.Empty<string>();

    public int BallResets { get; init; }

    public double ResetToFirstTouchMedianMs { get; init; }

    public double ResetToFirstTouchP90Ms { get; init; }

    /// <summary>Resets after which no character touched the ball before the next reset or the end.</summary>
    public int ResetsNeverTouched { get; init; }

    public int Stages { get; init; }

    public int StagesWithoutCrossing { get; init; }

    /// <summary>Share of bot round time spent on another floor than the ball's.</summary>
    public double OffBallFloorShare { get; init; }

    public double PinnedSpellsPerBotMatch { get; init; }

    public double JitterSecondsPerBotMatch { get; init; }

    /// <summary>Seconds per bot and match resting on the ball with no ground under its feet and no jump left.</summary>
    public double StrandedOnBallSecondsPerBotMatch { get; init; }

    /// <summary>Share of play in which the ball was held in a jam (within 0.75 m of one x for 10 s or more).</summary>
    public double JamShare { get; init; }

    public int Jams { get; init; }

    /// <summary>Bots near the ball in jam time by what their movement rule had them do: share of those bot-ticks.</summary>
    public IReadOnlyDictionary<string, double> JamBots { get; init; } = new Dictionary<string, double>();

    /// <summary>Spells of at least 3 s stranded on the ball, per bot and match.</summary>
    public double StrandedOnBallSpellsPerBotMatch { get; init; }

    /// <summary>The longest spell of one bot stranded on the ball, s.</summary>
    public double LongestStrandedOnBallSeconds { get; init; }

    public double AbilitiesPerBotMinute { get; init; }

    public double FewestAbilitiesPerBotMinute { get; init; }

    /// <summary>By character id: abilities fired per bot and minute (mean) and the share of its bots under one a minute.</summary>
    public IReadOnlyDictionary<string, string> AbilitiesPerMinuteByCharacter { get; init; } = new Dictionary<string, string>();

    /// <summary>Share of bots that fired less than one ability a minute.</summary>
    public double BotsUnderOneAbilityAMinute { get; init; }

    public IReadOnlyDictionary<string, long> AbilityActivations { get; init; } = new Dictionary<string, long>();

    /// <summary>Abilities that have a bot rule and that no bot of these matches fired.</summary>
    public IReadOnlyList<string> BotRuleAbilitiesNeverFired { get; init; } = Array.Empty<string>();

    /// <summary>Goals by the last touch: own goal or not, the toucher's side of the ball, facing and state.</summary>
    public IReadOnlyDictionary<string, int> GoalsByLastTouch { get; init; } = new Dictionary<string, int>();

    /// <summary>Own goals by the scorer's last fired ability and whether it faced its own goal.</summary>
    public IReadOnlyDictionary<string, int> OwnGoalCauses { get; init; } = new Dictionary<string, int>();

    /// <summary>Disagreements between the rooms' test tally and the matches' own counts; empty when they agree.</summary>
    public IReadOnlyList<string> StatisticsDisagreements { get; init; } = Array.Empty<string>();

    public static PlaySummary Of(IReadOnlyList<MatchResult> matches)
    {
        int decided = matches.Count(m => m.Winner >= 0);
        int firstWins = matches.Count(m => m.Winner == 0);
        int goals = matches.Sum(m => m.Goals);
        long playing = matches.Sum(m => m.Play.PlayingMs);
        var touches = matches.SelectMany(m => m.Play.ResetToFirstTouchMs).OrderBy(t => t).ToList();
        var bots = matches.SelectMany(m => m.Play.Bots.Select(b => (Bot: b, m.Play.PlayingMs))).ToList();
        var rates = bots.Select(b => b.PlayingMs == 0 ? 0 : b.Bot.Activations / (b.PlayingMs / 60000.0)).ToList();
        long botMs = bots.Sum(b => b.PlayingMs);
        var activations = new SortedDictionary<string, long>(StringComparer.Ordinal);
        foreach (MatchResult match in matches)
        {
            foreach ((string name, long count) in match.AbilityActivations)
            {
                activations[name] = activations.GetValueOrDefault(name) + count;
            }
        }

        var mixed = matches.Where(m => m.HardTeam >= 0 && m.Winner >= 0).ToList();
        int hardWins = mixed.Count(m => m.Winner == m.HardTeam);
        var byCharacter = bots.Select((b, i) => (b.Bot.CharacterId, Rate: rates[i]))
            .GroupBy(b => b.CharacterId)
            .OrderBy(g => g.Key)
            .ToDictionary(
                g => g.Key.ToString(CultureInfo.InvariantCulture),
                g => string.Create(CultureInfo.InvariantCulture, $"{g.Average(b => b.Rate):0.00} ({(double)g.Count(b => b.Rate < 1.0) / g.Count():P1} under one)"),
                StringComparer.Ordinal);
        var neverFired = Enum.GetValues<GameplayConfig.Ability.Names>()
            .Where(a => GameplayConfig.Ability.GetEntry(a)?.StrategyClass != null && !activations.ContainsKey(a.ToString()))
            .Select(a => a.ToString())
            .ToList();
        return new PlaySummary
        {
            Matches = matches.Count,
            Decided = decided,
            FirstTeamWins = firstWins,
            FirstTeamShare = decided == 0 ? 0 : (double)firstWins / decided,
            FirstTeamZ = Z(firstWins, decided),
            Goals = goals,
            MixedDecided = mixed.Count,
            HardWins = hardWins,
            HardShare = mixed.Count == 0 ? 0 : (double)hardWins / mixed.Count,
            OwnGoalShare = goals == 0 ? 0 : (double)matches.Sum(m => m.OwnGoals) / goals,
            MedianGoals = Median(matches.Select(m => (double)m.Goals).ToList()),
            GoallessShare = matches.Count == 0 ? 0 : (double)matches.Count(m => m.Goals == 0) / matches.Count,
            BallStillShare = playing == 0 ? 0 : (double)matches.Sum(m => m.Play.BallStillMs) / playing,
            BallStillByPlace = matches.SelectMany(m => m.Play.BallStillByPlace).GroupBy(c => c.Key, StringComparer.Ordinal).OrderByDescending(g => g.Sum(c => c.Value)).ToDictionary(g => g.Key, g => playing == 0 ? 0 : (double)g.Sum(c => c.Value) / playing, StringComparer.Ordinal),
            BallResets = matches.Sum(m => m.Play.BallResets),
            ResetToFirstTouchMedianMs = Quantile(touches, 0.5),
            ResetToFirstTouchP90Ms = Quantile(touches, 0.9),
            ResetsNeverTouched = matches.Sum(m => m.Play.BallResets - m.Play.ResetToFirstTouchMs.Count),
            Stages = matches.Sum(m => m.Play.Stages),
            StagesWithoutCrossing = matches.Sum(m => m.Play.StagesWithoutCrossing),
            BallStillBySpot = matches.SelectMany(m => m.Play.BallStillBySpot).GroupBy(c => c.Key, StringComparer.Ordinal).OrderByDescending(g => g.Sum(c => c.Value)).Take(12).ToDictionary(g => g.Key, g => playing == 0 ? 0 : (double)g.Sum(c => c.Value) / playing, StringComparer.Ordinal),
            StagesWithoutCrossingWhere = matches.SelectMany(m => m.Play.StagesWithoutCrossingWhere.Select(w => m.Seed.ToString(CultureInfo.InvariantCulture) + " " + w)).ToList(),
            OffBallFloorShare = botMs == 0 ? 0 : (double)bots.Sum(b => b.Bot.OffBallFloorMs) / botMs,
            PinnedSpellsPerBotMatch = bots.Count == 0 ? 0 : bots.Average(b => b.Bot.PinnedSpells),
            JitterSecondsPerBotMatch = bots.Count == 0 ? 0 : bots.Average(b => b.Bot.JitterMs / 1000.0),
            StrandedOnBallSecondsPerBotMatch = bots.Count == 0 ? 0 : bots.Average(b => b.Bot.StrandedOnBallMs / 1000.0),
            JamShare = playing == 0 ? 0 : (double)matches.Sum(m => m.Play.JamMs) / playing,
            Jams = matches.Sum(m => m.Play.Jams),
            JamBots = JamBotShares(matches),
            StrandedOnBallSpellsPerBotMatch = bots.Count == 0 ? 0 : bots.Average(b => b.Bot.StrandedOnBallSpells),
            LongestStrandedOnBallSeconds = bots.Count == 0 ? 0 : bots.Max(b => b.Bot.LongestStrandedOnBallMs / 1000.0),
            AbilitiesPerBotMinute = rates.Count == 0 ? 0 : rates.Average(),
            FewestAbilitiesPerBotMinute = rates.Count == 0 ? 0 : rates.Min(),
            AbilitiesPerMinuteByCharacter = byCharacter,
            BotsUnderOneAbilityAMinute = rates.Count == 0 ? 0 : (double)rates.Count(r => r < 1.0) / rates.Count,
            AbilityActivations = activations,
            BotRuleAbilitiesNeverFired = neverFired,
            GoalsByLastTouch = matches.SelectMany(m => m.Play.GoalsByLastTouch).GroupBy(c => c.Key, StringComparer.Ordinal).OrderByDescending(g => g.Sum(c => c.Value)).ToDictionary(g => g.Key, g => g.Sum(c => c.Value), StringComparer.Ordinal),
            OwnGoalCauses = matches.SelectMany(m => m.Play.OwnGoalCauses).GroupBy(c => c.Key, StringComparer.Ordinal).OrderByDescending(g => g.Sum(c => c.Value)).ToDictionary(g => g.Key, g => g.Sum(c => c.Value), StringComparer.Ordinal),
            StatisticsDisagreements = CheckStatistics(matches),
        };
    }

    private static Dictionary<string, double> JamBotShares(IReadOnlyList<MatchResult> matches)
    {
        long all = matches.Sum(m => m.Play.JamBots.Values.Sum());
        return matches.SelectMany(m => m.Play.JamBots).GroupBy(c => c.Key, StringComparer.Ordinal).OrderByDescending(g => g.Sum(c => c.Value))
            .ToDictionary(g => g.Key, g => all == 0 ? 0 : (double)g.Sum(c => c.Value) / all, StringComparer.Ordinal);
    }

    /// <summary>Standard score of <paramref name="wins"/> out of <paramref name="n"/> against a fair coin.</summary>
    public static double Z(int wins, int n) => n == 0 ? 0 : (wins - (n / 2.0)) / Math.Sqrt(n / 4.0);

    public string ToText()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"   fairness: team 0 won {FirstTeamWins} of {Decided} decided ({FirstTeamShare:P1}, z {FirstTeamZ:0.00}); own goals {OwnGoalShare:P1} of {Goals}; median goals {MedianGoals:0.#}; goalless {GoallessShare:P1}\n");
        text.Append(CultureInfo.InvariantCulture, $"   ball: still {BallStillShare:P1} of play; reset to first touch median {ResetToFirstTouchMedianMs:0} ms, p90 {ResetToFirstTouchP90Ms:0} ms ({ResetsNeverTouched} of {BallResets} resets never touched); stages without crossing halves {StagesWithoutCrossing} of {Stages}\n");
        text.Append("   ball still by place: ").Append(string.Join(", ", BallStillByPlace.Select(c => c.Key + " " + c.Value.ToString("P1", CultureInfo.InvariantCulture)))).Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"   bots: off the ball's floor {OffBallFloorShare:P1}; pinned spells (>3 s) {PinnedSpellsPerBotMatch:0.00} per bot and match; jitter {JitterSecondsPerBotMatch:0.00} s per bot and match; stranded on the ball {StrandedOnBallSecondsPerBotMatch:0.00} s and {StrandedOnBallSpellsPerBotMatch:0.00} spells (>3 s) per bot and match, longest {LongestStrandedOnBallSeconds:0.0} s\n");
        if (MixedDecided > 0)
        {
            text.Append(CultureInfo.InvariantCulture, $"   Hard against Easy: the Hard team won {HardWins} of {MixedDecided} decided ({HardShare:P1})\n");
        }

        text.Append(CultureInfo.InvariantCulture, $"   abilities fired per bot and minute: mean {AbilitiesPerBotMinute:0.00}, fewest {FewestAbilitiesPerBotMinute:0.00}; bots under one a minute {BotsUnderOneAbilityAMinute:P1}\n");
        text.Append("   abilities per bot and minute by character: ").Append(string.Join(", ", AbilitiesPerMinuteByCharacter.Select(c => c.Key + " " + c.Value))).Append('\n');
        text.Append("   abilities with a bot rule never fired: ").Append(BotRuleAbilitiesNeverFired.Count == 0 ? "none" : string.Join(", ", BotRuleAbilitiesNeverFired)).Append('\n');
        text.Append("   own goals by the scorer's last ability: ").Append(string.Join(", ", OwnGoalCauses.Select(c => c.Key + " " + c.Value.ToString(CultureInfo.InvariantCulture)))).Append('\n');
        text.Append("   goals by the last touch: ").Append(string.Join(", ", GoalsByLastTouch.Select(c => c.Key + " " + c.Value.ToString(CultureInfo.InvariantCulture)))).Append('\n');
        text.Append("   test-room tally: ").Append(StatisticsDisagreements.Count == 0 ? "agrees with the matches" : string.Join("; ", StatisticsDisagreements)).Append('\n');
        return text.ToString();
    }

    private static IReadOnlyList<string> CheckStatistics(IReadOnlyList<MatchResult> matches)
    {
        var problems = new List<string>();
        void Check(string what, int tally, int own)
        {
            if (tally != own)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"{what} {tally} against {own} counted"));
            }
        }

        Check("rooms tested", matches.Sum(m => m.Statistics.RoomsTested), matches.Count(m => m.ReachedEnd));
        Check("team 0 wins", matches.Sum(m => m.Statistics.FirstTeamWinCount), matches.Count(m => m.Winner == 0));
        Check("team 1 wins", matches.Sum(m => m.Statistics.SecondTeamWinCount), matches.Count(m => m.Winner == 1));
        Check("draws", matches.Sum(m => m.Statistics.DrawCount), matches.Count(m => m.ReachedEnd && m.Winner < 0));
        Check("team 0 goals", matches.Sum(m => m.Statistics.FirstTeamScore), matches.Sum(m => m.ScoreFirst));
        Check("team 1 goals", matches.Sum(m => m.Statistics.SecondTeamScore), matches.Sum(m => m.ScoreSecond));
        return problems;
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        values.Sort();
        int mid = values.Count / 2;
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }

    private static double Quantile(List<long> sorted, double q) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
}
