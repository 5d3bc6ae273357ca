/*
 * Measures running time by summing the finished spans between Start and Stop and adding the
 * current one when read; a repeated Start or Stop changes nothing.
 */
namespace Quenk.Engine;

/// <summary>A millisecond stopwatch on the process clock, so manual-clock tests see it move with their frames.</summary>
public sealed class ClockStopwatch
{
    private long _startedAt;
    private long _elapsedBeforeStart;

    public bool IsRunning { get; private set; }

    /// <summary>
    /// After a 300 ms span and a restart 50 ms ago this reads 350; when stopped it holds still.
    /// </summary>
    public long ElapsedMilliseconds => _elapsedBeforeStart + (IsRunning ? TimeInfo.LocalTimestamp - _startedAt : 0);

    public static ClockStopwatch StartNew()
    {
        var watch = new ClockStopwatch();
        watch.Start();
        return watch;
    }

    public void Start()
    {
        if (!IsRunning)
        {
            _startedAt = TimeInfo.LocalTimestamp;
            IsRunning = true;
        }
    }

    public void Stop()
    {
        if (IsRunning)
        {
            _elapsedBeforeStart += TimeInfo.LocalTimestamp - _startedAt;
            IsRunning = false;
        }
    }

    public void Reset()
    {
        IsRunning = false;
        _elapsedBeforeStart = 0;
    }
}
