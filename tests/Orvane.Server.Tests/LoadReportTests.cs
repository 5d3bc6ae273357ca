/*
 * Checks how room tick timings become a load report. RoomTickStats collects a lateness and a
 * duration per tick, Take closes the window and hands out its figures, and LoadReporter writes
 * them as one log line. The first tests feed the stats known numbers, the next reads the line from
 * a captured log, and the last starts the server program and waits for the line in its output.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Orvane.Server.Room;
using Orvane.Server.Tests.Support;
using Quenk;

namespace Orvane.Server.Tests;

public sealed partial class LoadReportTests
{
    /// <summary>
    /// Percentiles go by rank: of the ten ticks in the third case the median is the 5th smallest,
    /// 1, and p99 the 10th, 40. The last case shows the limits: p99 stops at 1000 while the maximum
    /// keeps the true 5000, and the early tick (-1) does not count as late.
    /// </summary>
    [Theory]
    // late ticks (ms)                       p50 p99 max  2 ms or later
    [InlineData(new long[] { }, 0, 0, 0, 0)]
    [InlineData(new long[] { 3 }, 3, 3, 3, 1)]
    [InlineData(new long[] { 0, 0, 0, 1, 1, 2, 2, 2, 2, 40 }, 1, 40, 40, 5)]
    [InlineData(new long[] { -1, 0, 5000 }, 0, 1000, 5000, 1)]
    public void A_window_tells_the_median_the_tail_and_the_worst_of_its_ticks(long[] late, long p50, long p99, long max, long lateTicks)
    {
        var stats = new RoomTickStats();
        foreach (long ms in late)
        {
            stats.Record(ms, 1);
        }

        RoomTickStats.Window window = stats.Take();

        Assert.Equal((late.Length, p50, p99, max, lateTicks), (window.Ticks, window.LateP50, window.LateP99, window.LateMax, window.LateTicks));
        Assert.Equal(late.Length == 0 ? 0 : 1, window.DurationP99);
    }

    [Fact]
    public void Each_window_starts_empty_and_ticks_from_many_threads_all_count()
    {
        var stats = new RoomTickStats();
        stats.Record(90, 90);
        Assert.Equal(90, stats.Take().LateMax);

        // Eight loops of 10,000 records share one collector, so a lost update would show as fewer
        // than 80,000 ticks. Each lateness from 0 to 9 comes 8,000 times: 0 to 4 fill the first
        // 40,000 ranks, which makes the median 4.
        Parallel.For(0, 8, _ =>
        {
            for (int i = 0; i < 10_000; i++)
            {
                stats.Record(i % 10, i % 3);
            }
        });

        RoomTickStats.Window window = stats.Take();
        Assert.Equal((80_000L, 4L, 9L, 9L, 2L), (window.Ticks, window.LateP50, window.LateP99, window.LateMax, window.DurationMax));
        Assert.Equal(0, stats.Take().Ticks);
    }

    [Fact]
    public void The_load_line_tells_rooms_players_tick_lateness_cpu_and_memory()
    {
        var stats = new RoomTickStats();
        stats.Record(2, 1);
        stats.Record(7, 3);
        stats.Record(1, 1);
        stats.Record(0, 1);
        var reporter = new LoadReporter(0, stats, () => 12, () => 30);
        using LogCapture log = LogCapture.Begin();

        reporter.Report();

        LogCapture.Line line = Assert.Single(log.Lines);
        Match m = LoadLine().Match(line.Message);
        Assert.True(m.Success, line.Message);
        // The lateness values sort to 0, 1, 2, 7, so p50 is 1 and p99 is 7. Two of the four are 2
        // ms or more, hence 50.00 percent.
        Assert.Equal(("12", "30", "4", "1", "7", "7", "3", "50.00"), (m.Groups[1].Value, m.Groups[2].Value, m.Groups[3].Value, m.Groups[4].Value, m.Groups[5].Value, m.Groups[6].Value, m.Groups[7].Value, m.Groups[11].Value));
        Assert.True(long.Parse(m.Groups[10].Value, CultureInfo.InvariantCulture) > 0, "a working set");
        Assert.True(double.Parse(m.Groups[12].Value, CultureInfo.InvariantCulture) >= 0, "an allocation rate");
    }

    [Fact]
    public void The_server_program_writes_its_load_line_at_the_interval_it_is_given()
    {
        using var server = new ServerProcess(extraArgs: new[] { "--load-report-seconds", "1" });

        string? first = server.WaitLine(l => l.Contains(LoadReporter.LINE_PREFIX, StringComparison.Ordinal), TimeSpan.FromSeconds(20));
        Assert.NotNull(first);
        Assert.Matches(LoadLine(), first);
        Assert.Contains("rooms 0, online 0, ticks 0", first);
    }

    /// <summary>
    /// The groups are read by number above, so a new one shifts those after it: 10 is the working
    /// set, 11 the share of late ticks, 12 the allocation rate.
    /// </summary>
    [GeneratedRegex(@"^Load: rooms (\d+), online (\d+), ticks (\d+), tick late ms p50 (\d+) p99 (\d+) max (\d+), tick run ms p99 (\d+) max \d+, cpu (\d+)%, heap (\d+) MB, heap after gc \d+ MB, working set (\d+) MB, gc \d+/\d+/\d+ paused \d+ ms, ticks 2\+ ms late (\d+\.\d\d)%, allocated (\d+\.\d) MB/s$")]
    private static partial Regex LoadLine();
}
