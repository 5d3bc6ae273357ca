/*
 * Gathers the results of one group of matches and works out its figures on demand. Add is the way
 * in: it stores the match result and merges the match's tick times into one shared histogram. The
 * properties recompute from that state at each read, so they cover the matches added so far, and a
 * group with no matches gives zeros rather than throwing. ToText lays the figures out for the
 * console, while the JSON output reads the properties directly.
 */
using System.Globalization;
using System.Text;

namespace Orvane.MatchRunner;

/// <summary>The figures of a group of matches on one map and room size.</summary>
public sealed class RunSummary
{
    private readonly List<MatchResult> _matches = new();
    private readonly TickHistogram _ticks = new();

    public RunSummary(string map, string size)
    {
        Map = map;
        Size = size;
    }

    public string Map { get; }

    public string Size { get; }

    public IReadOnlyList<MatchResult> Matches => _matches;

    public int MatchCount => _matches.Count;

    public int ReachedEnd => _matches.Count(m => m.ReachedEnd);

    /// <summary>
    /// Average and Max throw on an empty sequence of numbers, hence the check for no matches; the
    /// plain sums and counts need none.
    /// </summary>
    public double GoalsPerMatch => _matches.Count == 0 ? 0 : _matches.Average(m => m.Goals);

    public int MaxGoals => _matches.Count == 0 ? 0 : _matches.Max(m => m.Goals);

    /// <summary>Share of matches with at least one goal.</summary>
    public double ShareWithGoal => Share(m => m.Goals > 0);

    public double ShareBothScored => Share(m => m.ScoreFirst > 0 && m.ScoreSecond > 0);

    public int OwnGoals => _matches.Sum(m => m.OwnGoals);

    public int GoalsWithoutScorer => _matches.Sum(m => m.GoalsWithoutScorer);

    /// <summary>
    /// Winner holds 0 for the first team, 1 for the second and -1 for a draw.
    /// </summary>
    public int FirstWins => _matches.Count(m => m.Winner == 0);

    public int SecondWins => _matches.Count(m => m.Winner == 1);

    public int Draws => _matches.Count(m => m.Winner == -1);

    /// <summary>Share of decided matches the first team won.</summary>
    public double FirstWinRate => FirstWins + SecondWins == 0 ? 0 : (double)FirstWins / (FirstWins + SecondWins);

    /// <summary>
    /// Draws are left out of the divisor: 3 first wins, 1 second win and 6 draws give 0.75 and
    /// 0.25. With no decided match both rates are 0, so one can't be had as 1 minus the other.
    /// </summary>
    public double SecondWinRate => FirstWins + SecondWins == 0 ? 0 : (double)SecondWins / (FirstWins + SecondWins);

    public long Exceptions => _matches.Sum(m => m.Exceptions);

    public long Errors => _matches.Sum(m => m.Errors);

    public int Escapes => _matches.Sum(m => m.Escapes);

    /// <summary>
    /// Read from the merged histogram, so it is a quantile over the group's ticks and not an
    /// average of the matches' own medians.
    /// </summary>
    public double TickMedianUs => _ticks.Quantile(0.5);

    public double TickP99Us => _ticks.Quantile(0.99);

    public double BytesPerTick => Weighted(m => m.BytesPerTick);

    /// <summary>
    /// A plain mean in which a short match counts as much as a long one, unlike BytesPerTick, which
    /// weighs by ticks.
    /// </summary>
    public double BareStepUs => Mean(m => m.BareStepUs);

    public double BareStepBytes => Mean(m => m.BareStepBytes);

    /// <summary>The round ticks' allocations by part over all matches.</summary>
    public TickAllocationFigures Allocations
    {
        get
        {
            // Built anew at each read, so the matches' own figures stay untouched and repeated
            // reads don't add up twice.
            var total = new TickAllocationFigures();
            foreach (MatchResult match in _matches)
            {
                total.Add(match.Allocations);
            }

            return total;
        }
    }

    /// <summary>The contact counts of every match, when they were counted; null otherwise.</summary>
    public ContactCensus? Census
    {
        get
        {
            // The first match decides for the group: without a census there, the result is null
            // whatever later matches hold.
            if (_matches.Count == 0 || _matches[0].Census == null)
            {
                return null;
            }

            var total = new ContactCensus();
            foreach (MatchResult match in _matches)
            {
                if (match.Census != null)
                {
                    total.Add(match.Census);
                }
            }

            return total;
        }
    }

    /// <summary>
    /// Takes the upper middle for an even count: of 10, 20, 30 and 40 ms, index 2 gives 30, not 25.
    /// </summary>
    public double MedianMatchWallMs => _matches.Count == 0 ? 0 : _matches.Select(m => m.WallMs).OrderBy(x => x).ElementAt(_matches.Count / 2);

    public double MaxMatchWallMs => _matches.Count == 0 ? 0 : _matches.Max(m => m.WallMs);

    /// <summary>Activations per ability over all matches, by name.</summary>
    public SortedDictionary<string, long> AbilityActivations
    {
        get
        {
            // Ordinal order keeps the names in the same sequence under any culture, so outputs of
            // different runs can be compared.
            var total = new SortedDictionary<string, long>(StringComparer.Ordinal);
            foreach (MatchResult match in _matches)
            {
                foreach ((string name, long count) in match.AbilityActivations)
                {
                    total[name] = total.GetValueOrDefault(name) + count;
                }
            }

            return total;
        }
    }

    public void Add(MatchResult match, TickHistogram ticks)
    {
        _matches.Add(match);
        _ticks.Add(ticks);
    }

    public string ToText()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"== {Map} {Size}: {MatchCount} matches, {ReachedEnd} reached the end, exceptions {Exceptions}, errors {Errors}, bodies that left the arena {Escapes}\n");
        text.Append(CultureInfo.InvariantCulture, $"   goals per match {GoalsPerMatch:0.00} (max {MaxGoals}); at least one goal {ShareWithGoal:P1}; both teams scored {ShareBothScored:P1}; own goals {OwnGoals}; goals without scorer {GoalsWithoutScorer}\n");
        text.Append(CultureInfo.InvariantCulture, $"   wins team 0 / team 1 / draws: {FirstWins} / {SecondWins} / {Draws}; of decided matches team 0 {FirstWinRate:P1}, team 1 {SecondWinRate:P1}\n");
        text.Append(CultureInfo.InvariantCulture, $"   tick (update + snapshot + encoding): median {TickMedianUs:0.0} us, p99 {TickP99Us:0.0} us; bare engine step of the same scene {BareStepUs:0.0} us (ratio {Ratio(TickMedianUs, BareStepUs)})\n");
        text.Append(CultureInfo.InvariantCulture, $"   allocated per tick {BytesPerTick:0} B (a bare engine copy's step {BareStepBytes:0} B); {Allocations.Text()}\n");
        // Held in a local because each read of the property sums all matches again.
        if (Census is { } census)
        {
            text.Append(census.Text());
        }

        text.Append(CultureInfo.InvariantCulture, $"   wall time per match: median {MedianMatchWallMs:0} ms, max {MaxMatchWallMs:0} ms\n");
        text.Append("   ability activations:");
        foreach ((string name, long count) in AbilityActivations)
        {
            text.Append(CultureInfo.InvariantCulture, $" {name} {count},");
        }

        // Each ability was written with a comma after it; this cuts the last one.
        text.Length--;
        text.Append('\n');
        return text.ToString();
    }

    public static string MatchLine(MatchResult m) => string.Create(CultureInfo.InvariantCulture,
        $"{m.Map} {m.Size} seed={m.Seed} end={(m.ReachedEnd ? "yes" : "NO")} score={m.ScoreFirst}:{m.ScoreSecond} winner={(m.Winner < 0 ? "draw" : m.Winner.ToString(CultureInfo.InvariantCulture))} own={m.OwnGoals} activations={m.AbilityActivations.Values.Sum()} exceptions={m.Exceptions} escapes={m.Escapes} tick median={m.TickMedianUs:0.0}us p99={m.TickP99Us:0.0}us bytes/tick={m.BytesPerTick:0} digest={m.Digest} wall={m.WallMs:0}ms");

    /// <summary>
    /// A bare time of zero or less has no meaningful ratio and prints as n/a; 30 over 20 prints as
    /// 1.50.
    /// </summary>
    private static string Ratio(double ours, double bare) => bare <= 0 ? "n/a" : (ours / bare).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives a fraction from 0 to 1, which the P1 format in ToText turns into a percentage: 3 of 8
    /// matches is 0.375, shown as 37.5 percent.
    /// </summary>
    private double Share(Func<MatchResult, bool> predicate) => _matches.Count == 0 ? 0 : (double)_matches.Count(predicate) / _matches.Count;

    private double Mean(Func<MatchResult, double> value) => _matches.Count == 0 ? 0 : _matches.Average(value);

    /// <summary>
    /// Weighs each match's per-tick figure by its playing ticks, which gives the group's total over
    /// its total ticks. With 100 ticks at 10 bytes and 300 at 50, that is 16000 / 400 = 40, where a
    /// plain mean would say 30. No playing ticks at all gives 0 instead of a division by zero.
    /// </summary>
    private double Weighted(Func<MatchResult, double> perTick)
    {
        long ticks = _matches.Sum(m => m.PlayingTicks);
        return ticks == 0 ? 0 : _matches.Sum(m => perTick(m) * m.PlayingTicks) / ticks;
    }
}
