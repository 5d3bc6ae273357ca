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

    /// <summary>True when a captured line of the given level contains <paramref name="text"/>.</summary>
    public bool Contains(string text, Log.Level? level = null)
    {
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

    internal void Add(Log.Level level, Log.Type type, string msg)
    {
        lock (_lines)
        {
            _lines.Add(new Line(level, type, msg));
        }
    }
}
