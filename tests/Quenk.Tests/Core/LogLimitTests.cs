/*
 * Tests LogThrottle against a clock moved by hand, and LogWriter against real files in a temporary
 * folder. The throttle must count what it holds back and hand that count to the next line it
 * passes; the writer must stop near its limit whether lines come singly or in batches.
 */
namespace Quenk.Tests.Core;

/// <summary>The bounds on what a flood can write: one line per interval of a repeated kind, and a size per log file.</summary>
public sealed class LogLimitTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and theory row, so each gets its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quenk-loglimit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    [Fact]
    public void A_repeated_line_passes_once_per_interval_and_the_next_one_carries_the_count_held_back()
    {
        // The lambda captures this variable, so assigning to it moves the throttle's clock.
        long now = 5_000;
        var throttle = new LogThrottle(1000, () => now);

        Assert.True(throttle.Pass(out long held));
        Assert.Equal(0, held);
        for (int i = 0; i < 499; i++)
        {
            Assert.False(throttle.Pass(out _));
            now += 1;
        }

        // The loop ends at 5,499, still inside the interval; 6,000 is exactly 1000 after the first
        // pass, so the boundary itself already lets a line through.
        now = 6_000;
        Assert.True(throttle.Pass(out held));
        Assert.Equal(499, held);
        Assert.Contains("499 more like it", LogThrottle.Tail(held), StringComparison.Ordinal);
        Assert.Equal(string.Empty, LogThrottle.Tail(0));
        // Total counts passed and held lines alike: 1 + 499 + 1.
        Assert.Equal(501, throttle.Total);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_log_file_stops_at_its_size_limit_with_one_line_saying_so(bool inBatches)
    {
        var writer = new LogWriter(Path.Combine(_dir, "log.txt")) { MaxBytes = 1000 };
        for (int i = 0; i < 200; i += 10)
        {
            // The background writer hands the file its lines in batches.
            string[] batch = Enumerable.Range(i, 10).Select(n => "line " + n + " of a flood of lines").ToArray();
            if (inBatches)
            {
                writer.WriteLines(batch);
                continue;
            }

            foreach (string line in batch)
            {
                writer.Write(line);
            }
        }

        string[] lines = File.ReadAllLines(writer.Path);
        Assert.True(writer.Full);
        // The flood is over 5,000 bytes, so a missing limit would show; the range leaves room for
        // the closing notice.
        Assert.InRange(new FileInfo(writer.Path).Length, 900, 1200);
        Assert.StartsWith("Log file size limit of 1000 bytes reached", lines[^1], StringComparison.Ordinal);
        Assert.Single(lines, l => l.StartsWith("Log file size limit", StringComparison.Ordinal));
    }
}
