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
    public void Lines_given_as_characters_reach_their_files_intact_though_the_caller_reuses_its_buffer_at_once()
    {
        // Two files taken in turns make the writer finish a file's batch (and give its buffers back) mid-queue.
        var files = new[] { new LogWriter(Path.Combine(_dir, "a.txt")), new LogWriter(Path.Combine(_dir, "b.txt")) };
        var sink = new BackgroundLogSink();

        // Other users of the shared pool write over whatever buffer it hands them, as the program's other code may.
        bool stop = false;
        Thread[] others = Enumerable.Range(0, 2).Select(_ => new Thread(() =>
        {
            var taken = new char[8][];
            while (!Volatile.Read(ref stop))
            {
                // Several at a time: past the first the pool hands out buffers others gave back.
                for (int i = 0; i < taken.Length; i++)
                {
                    taken[i] = System.Buffers.ArrayPool<char>.Shared.Rent(8 << (i % 4));
                    taken[i].AsSpan().Fill('#');
                }

                Array.ForEach(taken, t => System.Buffers.ArrayPool<char>.Shared.Return(t));
            }
        })).ToArray();
        Array.ForEach(others, t => t.Start());

        Parallel.For(0, 4, t =>
        {
            Span<char> buffer = stackalloc char[64];
            for (int i = 0; i < 3000; i++)
            {
                // Lines of many lengths, so the pooled buffers of several sizes are taken and given back.
                string text = t + ":" + i + ":" + new string((char)('a' + t), i % 40);
                text.AsSpan().CopyTo(buffer);
                sink.Add(files[i % 2], null, buffer[..text.Length]);
                buffer.Fill('#');
            }
        });
        Assert.True(sink.Flush(TimeSpan.FromSeconds(10)));
        Volatile.Write(ref stop, true);
        Array.ForEach(others, t => t.Join());

        for (int f = 0; f < 2; f++)
        {
            string[] lines = File.ReadAllLines(files[f].Path);
            Assert.Equal(6000, lines.Length);
            foreach (IGrouping<int, string[]> thread in lines.Select(l => l.Split(':')).GroupBy(p => int.Parse(p[0], CultureInfo.InvariantCulture)))
            {
                int[] numbers = thread.Select(p => int.Parse(p[1], CultureInfo.InvariantCulture)).ToArray();
                Assert.Equal(Enumerable.Range(0, 1500).Select(n => (n * 2) + f), numbers);
                Assert.All(thread, p => Assert.Equal(new string((char)('a' + thread.Key), int.Parse(p[1], CultureInfo.InvariantCulture) % 40), p[2]));
            }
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
            sink.Add(file, Log.Level.Info, ("five" + tag).AsSpan());
            sink.Add(file, Log.Level.Warning, ("six" + tag).AsSpan());
            Assert.True(sink.Flush(TimeSpan.FromSeconds(10)));
        }
        finally
        {
            Console.SetOut(saved);
        }

        // Other tests may write to the console meanwhile: only this test's lines are compared.
        Assert.Equal(
            new[] { "one" + tag, "[WARN] two" + tag, "[ERROR] four" + tag, "five" + tag, "[WARN] six" + tag },
            console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Where(l => l.EndsWith(tag, StringComparison.Ordinal)));
        Assert.Equal(new[] { "one" + tag, "three" + tag, "four" + tag, "five" + tag, "six" + tag }, File.ReadAllLines(file.Path));
    }
}
