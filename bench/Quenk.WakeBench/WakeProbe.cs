using System.Diagnostics;

namespace Quenk.WakeBench;

/// <summary>
/// How late a sleeping thread runs after it should, in the two ways a room thread wakes: at the due time of its next
/// tick (a timed wait on its lock, as the shared fiber threads wait) and when another thread posts work to it (a
/// pulse of that lock). Each sample is the time from the due time, or from the pulse, to the thread running again.
/// </summary>
internal sealed class WakeProbe
{
    private readonly object _lock = new();
    private readonly Action? _setUp;
    private long _pulsedAt;
    private bool _pulsed;

    public WakeProbe(Action? setUp)
    {
        _setUp = setUp;
    }

    /// <summary>Waits <paramref name="samples"/> times for a due time <paramref name="periodMs"/> ahead; lateness in microseconds.</summary>
    public double[] Timed(int samples, int periodMs)
    {
        var late = new double[samples];
        RunOnThread(() =>
        {
            long next = Stopwatch.GetTimestamp();
            for (int i = 0; i < samples; i++)
            {
                next += periodMs * Stopwatch.Frequency / 1000;
                lock (_lock)
                {
                    while (true)
                    {
                        long left = next - Stopwatch.GetTimestamp();
                        if (left <= 0)
                        {
                            break;
                        }

                        // Whole milliseconds, rounded up, as the fiber threads wait.
                        Monitor.Wait(_lock, (int)Math.Ceiling(left * 1000.0 / Stopwatch.Frequency));
                    }
                }

                late[i] = Stopwatch.GetElapsedTime(next).TotalMicroseconds;
            }
        });
        return late;
    }

    /// <summary>Pulses the waiting thread <paramref name="samples"/> times, <paramref name="gapMs"/> apart; wake-up time in microseconds.</summary>
    public double[] Signalled(int samples, int gapMs)
    {
        var wake = new double[samples];
        using var ready = new SemaphoreSlim(0);
        Thread waiter = StartThread(() =>
        {
            for (int i = 0; i < samples; i++)
            {
                lock (_lock)
                {
                    ready.Release();
                    while (!_pulsed)
                    {
                        Monitor.Wait(_lock);
                    }

                    _pulsed = false;
                    wake[i] = Stopwatch.GetElapsedTime(_pulsedAt).TotalMicroseconds;
                }
            }
        });
        for (int i = 0; i < samples; i++)
        {
            ready.Wait();
            Thread.Sleep(gapMs);
            lock (_lock)
            {
                _pulsed = true;
                _pulsedAt = Stopwatch.GetTimestamp();
                Monitor.Pulse(_lock);
            }
        }

        waiter.Join();
        return wake;
    }

    private void RunOnThread(Action work) => StartThread(work).Join();

    private Thread StartThread(Action work)
    {
        var thread = new Thread(() =>
        {
            _setUp?.Invoke();
            work();
        })
        {
            IsBackground = true,
            Name = "wake probe",
        };
        thread.Start();
        return thread;
    }
}
