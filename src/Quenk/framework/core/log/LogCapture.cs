namespace Quenk;

/// <summary>
/// Collects the lines logged by the current flow of execution (and the tasks it starts),
/// so a caller can inspect what a piece of work reported. Diagnostics and tests use it.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private static readonly AsyncLocal<LogCapture?> _current = new();
    private readonly LogCapture? _outer;
    private readonly List<Line> _lines = new();
    private readonly List<string> _expected = new();
    private bool _errorsCounted;

    private LogCapture(bool swallow)
    {
        Swallow = swallow;
        _outer = _current.Value;
        _current.Value = this;
    }

    /// <summary>One captured line.</summary>
    public readonly record struct Line(Log.Level Level, Log.Type Type, string Message);

    /// <summary>When true captured lines are not written anywhere else.</summary>
    public bool Swallow { get; }

    /// <summary>A copy of the lines captured so far.</summary>
    public IReadOnlyList<Line> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }

    internal static LogCapture? Current => _current.Value;

    /// <summary>Starts capturing the lines of this flow until disposed.</summary>
    public static LogCapture Begin(bool swallow = true) => new(swallow);

    /// <summary>
    /// Declares that error lines containing <paramref name="text"/>, logged in this capture's flow, are expected:
    /// a watcher of unexpected error lines (the tests' one) lets them pass. Asking <see cref="Contains"/> for an
    /// error text, or <see cref="Count"/> for the number of error lines, acknowledges them the same way.
    /// </summary>
    public LogCapture Expect(string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        lock (_expected)
        {
            _expected.Add(text);
        }

        return this;
    }

    /// <summary>True when a captured line of the given level contains <paramref name="text"/>.</summary>
    public bool Contains(string text, Log.Level? level = null)
    {
        if (level is null or Log.Level.Error)
        {
            Expect(text);
        }

        lock (_lines)
        {
            foreach (Line line in _lines)
            {
                if ((level == null || line.Level == level) && line.Message.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Number of captured lines of the given level.</summary>
    public int Count(Log.Level level)
    {
        if (level == Log.Level.Error)
        {
            lock (_expected)
            {
                _errorsCounted = true;
            }
        }

        int n = 0;
        lock (_lines)
        {
            foreach (Line line in _lines)
            {
                if (line.Level == level)
                {
                    n++;
                }
            }
        }

        return n;
    }

    public void Dispose() => _current.Value = _outer;

    /// <summary>
    /// True when this capture, or one it is nested in, has expected or checked <paramref name="message"/>: a text it
    /// contains was declared with <see cref="Expect"/> or asked for with <see cref="Contains"/>, or the error lines
    /// were counted.
    /// </summary>
    public bool Acknowledges(string message)
    {
        for (LogCapture? capture = this; capture != null; capture = capture._outer)
        {
            lock (capture._expected)
            {
                if (capture._errorsCounted)
                {
                    return true;
                }

                foreach (string text in capture._expected)
                {
                    if (message.Contains(text, StringComparison.Ordinal))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    internal void Add(Log.Level level, Log.Type type, string msg)
    {
        lock (_lines)
        {
            _lines.Add(new Line(level, type, msg));
        }
    }
}
