using System.Buffers;
using System.Collections.Concurrent;

namespace Quenk;

/// <summary>
/// Takes the log's file and console writes off the threads that log: a line is queued, and one thread of its own
/// writes the queued lines in order, the file's in one append per batch. A room's tick that logs a line then
/// waits for neither the disk nor the console's reader, nor for the other rooms logging at the same moment.
/// The queue is bounded: past <see cref="MAX_QUEUED_LINES"/> lines the newest are dropped and their number is
/// written once the writer catches up, so a stuck disk costs lines, never the server's memory.
/// A line handed over as characters (an info line built in place) travels in a pooled buffer that goes back to the
/// pool once its file batch and console write are done, so such a line makes no text of its own.
/// </summary>
internal sealed class BackgroundLogSink
{
    public const int MAX_QUEUED_LINES = 100_000;
    private const int IDLE_WAIT_MS = 10;

    private readonly ConcurrentQueue<Line> _queue = new();
    private readonly List<ReadOnlyMemory<char>> _fileBatch = new();

    // Buffers of the lines taken so far whose writes are not all done yet: given back after the next file write.
    private readonly List<char[]> _taken = new();
    private int _queued;
    private long _dropped;

    public BackgroundLogSink()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "Log writer" };
        thread.Start();
    }

    /// <summary>Queues a line for the file (when given a writer) and the console (when <paramref name="level"/> is set).</summary>
    public void Add(LogWriter? file, Log.Level? console, string text)
    {
        if (Interlocked.Increment(ref _queued) > MAX_QUEUED_LINES)
        {
            Interlocked.Decrement(ref _queued);
            Interlocked.Increment(ref _dropped);
            return;
        }

        _queue.Enqueue(new Line(file, console, text, null, 0));
    }

    /// <summary>As <see cref="Add(LogWriter?, Log.Level?, string)"/>, for a line given as characters: they are copied into a pooled buffer.</summary>
    public void Add(LogWriter? file, Log.Level? console, ReadOnlySpan<char> text)
    {
        if (Interlocked.Increment(ref _queued) > MAX_QUEUED_LINES)
        {
            Interlocked.Decrement(ref _queued);
            Interlocked.Increment(ref _dropped);
            return;
        }

        char[] chars = ArrayPool<char>.Shared.Rent(text.Length);
        text.CopyTo(chars);
        _queue.Enqueue(new Line(file, console, null, chars, text.Length));
    }

    /// <summary>Waits until every line queued before the call is written, or the timeout passes; true when written.</summary>
    public bool Flush(TimeSpan timeout)
    {
        long until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (Volatile.Read(ref _queued) > 0)
        {
            if (Environment.TickCount64 >= until)
            {
                return false;
            }

            Thread.Sleep(1);
        }

        return true;
    }

    private void Run()
    {
        while (true)
        {
            if (_queue.IsEmpty)
            {
                Thread.Sleep(IDLE_WAIT_MS);
                continue;
            }

            WriteBatch();
        }
    }

    /// <summary>Writes what is queued now: the file lines of a run of one writer in one append, console lines one by one.</summary>
    private void WriteBatch()
    {
        LogWriter? batchFile = null;
        int taken = 0;
        while (_queue.TryDequeue(out Line line))
        {
            taken++;
            if (line.File != batchFile)
            {
                FlushFile(batchFile);
                batchFile = line.File;
            }

            if (line.Chars != null)
            {
                _taken.Add(line.Chars);
            }

            if (line.File != null)
            {
                _fileBatch.Add(line.Memory);
            }

            if (line.Console is Log.Level level)
            {
                if (line.Text != null)
                {
                    Log.WriteConsoleNow(level, line.Text);
                }
                else
                {
                    Log.WriteConsoleNow(level, line.Memory.Span);
                }
            }
        }

        FlushFile(batchFile);
        long dropped = Interlocked.Exchange(ref _dropped, 0);
        if (dropped > 0)
        {
            Log.WriteConsoleNow(Log.Level.Warning, dropped + " log lines dropped: the log could not be written fast enough");
        }

        Interlocked.Add(ref _queued, -taken);
    }

    private void FlushFile(LogWriter? file)
    {
        if (file != null && _fileBatch.Count > 0)
        {
            file.WriteLines(_fileBatch);
        }

        _fileBatch.Clear();

        // Every line taken so far has had its console write, and its file write was this batch or an earlier one.
        foreach (char[] chars in _taken)
        {
            ArrayPool<char>.Shared.Return(chars);
        }

        _taken.Clear();
    }

    /// <summary>A queued line: its text, or the pooled buffer holding its first <see cref="Length"/> characters.</summary>
    private readonly record struct Line(LogWriter? File, Log.Level? Console, string? Text, char[]? Chars, int Length)
    {
        public ReadOnlyMemory<char> Memory => Text != null ? Text.AsMemory() : Chars.AsMemory(0, Length);
    }
}
