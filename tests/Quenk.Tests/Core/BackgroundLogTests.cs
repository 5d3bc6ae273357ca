using System.Globalization;

namespace Quenk.Tests.Core;

[Collection(nameof(LogFileCollection))]
public sealed class BackgroundLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quenk-bglog-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    [Fact]
    public void Lines_logged_from_many_threads_all_reach_the_file_each_thread_s_in_its_order()
    {
        var file = new LogWriter(Path.Combine(_dir, "log.txt"));
        var sink = new BackgroundLogSink();

        Parallel.For(0, 4, t =>
        {
            for (int i = 0; i < 2000; i++)
            {
                sink.Add(file, null, t + ":" + i);
            }
        });
        Assert.True(sink.Flush(TimeSpan.FromSeconds(10)));

        string[] lines = File.ReadAllLines(file.Path);
        Assert.Equal(8000, lines.Length);
        foreach (IGrouping<string, int> thread in lines.Select(l => l.Split(':')).GroupBy(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture)))
        {
            Assert.Equal(Enumerable.Range(0, 2000), thread);
        }
    }

    [Fact]
    public void Console_lines_keep_their_order_with_the_file_lines_and_their_level_mark()
    {
        var file = new LogWriter(Path.Combine(_dir, "log.txt"));
        var sink = new BackgroundLogSink();
        string tag = Guid.NewGuid().ToString("N")[..8];
        TextWriter saved = Console.Out;
        var console = new StringWriter();
        Console.SetOut(console);
        try
        {
            sink.Add(file, Log.Level.Info, "one" + tag);
            sink.Add(null, Log.Level.Warning, "two" + tag);
            sink.Add(file, null, "three" + tag);
            sink.Add(file, Log.Level.Error, "four" + tag);
            Assert.True(sink.Flush(TimeSpan.FromSeconds(10)));
        }
        finally
        {
            Console.SetOut(saved);
        }

        // Other tests may write to the console meanwhile: only this test's lines are compared.
        Assert.Equal(
            new[] { "one" + tag, "[WARN] two" + tag, "[ERROR] four" + tag },
            console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Where(l => l.EndsWith(tag, StringComparison.Ordinal)));
        Assert.Equal(new[] { "one" + tag, "three" + tag, "four" + tag }, File.ReadAllLines(file.Path));
    }
}
