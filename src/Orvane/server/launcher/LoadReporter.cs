using System.Diagnostics;
using Orvane.Server.Room;
using Quenk;

namespace Orvane.Server;

/// <summary>
/// Writes one line about the server's load to the log at a fixed interval: rooms and players, how late the rooms'
/// ticks started against their schedule and how long they ran (over the interval), the process's CPU over the
/// interval (100% is one core), its managed heap now and as the last collection left it (what stays alive), its
/// working set, the collections of each generation since the previous line with the time they held every
/// thread still (a tick due during such a pause starts late by up to its length), the share of ticks that started
/// 2 ms or more late and the rate the process allocated at. It lets an operator see a server falling behind before its players do.
/// </summary>
public sealed class LoadReporter : IReporter
{
    public const string LINE_PREFIX = "Load: ";

    private readonly RoomTickStats _ticks;
    private readonly Func<int> _rooms;
    private readonly Func<int> _online;
    private readonly IDisposable? _timer;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly object _sync = new();
    private TimeSpan _cpuBefore;
    private double _wallBefore;
    private readonly int[] _collectionsBefore = new int[3];
    private TimeSpan _pausedBefore;
    private long _allocatedBefore;

    /// <param name="intervalMs">Pause between lines; 0 or less writes a line only when <see cref="Report"/> is called.</param>
    public LoadReporter(int intervalMs, RoomTickStats ticks, Func<int> rooms, Func<int> online)
    {
        _ticks = ticks;
        _rooms = rooms;
        _online = online;
        _cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        _pausedBefore = GC.GetTotalPauseDuration();
        _allocatedBefore = GC.GetTotalAllocatedBytes(false);
        for (int g = 0; g < 3; g++)
        {
            _collectionsBefore[g] = GC.CollectionCount(g);
        }

        if (intervalMs > 0)
        {
            // The first line comes one interval after the start, so every line covers a whole interval.
            _timer = TimerSource.Platform.Start(static s => Guard.Run(((LoadReporter)s!).Report, nameof(LoadReporter), Log.Type.Server), this, intervalMs, intervalMs);
        }
    }

    /// <summary>Writes the line for the time since the previous one.</summary>
    public void Report()
    {
        lock (_sync)
        {
            double wall = _wall.Elapsed.TotalSeconds;

            TimeSpan cpu = Process.GetCurrentProcess().TotalProcessorTime;
            double span = wall - _wallBefore;
            double cpuPercent = span > 0 ? (cpu - _cpuBefore).TotalSeconds / span * 100 : 0;
            long allocated = GC.GetTotalAllocatedBytes(false);
            double allocatedMbPerSecond = span > 0 ? (allocated - _allocatedBefore) / span / 1_000_000 : 0;
            _allocatedBefore = allocated;
            _cpuBefore = cpu;
            _wallBefore = wall;
            var collections = new int[3];
            for (int g = 0; g < 3; g++)
            {
                int now = GC.CollectionCount(g);
                collections[g] = now - _collectionsBefore[g];
                _collectionsBefore[g] = now;
            }

            TimeSpan paused = GC.GetTotalPauseDuration();
            long pausedMs = (long)(paused - _pausedBefore).TotalMilliseconds;
            _pausedBefore = paused;
            RoomTickStats.Window w = _ticks.Take();
            Log.Info(Log.Format(
                LINE_PREFIX + "rooms {0}, online {1}, ticks {2}, tick late ms p50 {3} p99 {4} max {5}, tick run ms p99 {6} max {7}, cpu {8:F0}%, heap {9} MB, heap after gc {14} MB, working set {10} MB, gc {11}/{12}/{13} paused {15} ms, ticks 2+ ms late {16:F2}%, allocated {17:F1} MB/s",
                _rooms(), _online(), w.Ticks, w.LateP50, w.LateP99, w.LateMax, w.DurationP99, w.DurationMax, cpuPercent,
                GC.GetTotalMemory(false) / 1_000_000, Environment.WorkingSet / 1_000_000, collections[0], collections[1], collections[2],
                GC.GetGCMemoryInfo().HeapSizeBytes / 1_000_000, pausedMs, w.Ticks > 0 ? w.LateTicks * 100.0 / w.Ticks : 0, allocatedMbPerSecond),
                Log.Type.Server);
        }
    }

    /// <summary>Ends the lines.</summary>
    public void Stop() => _timer?.Dispose();
}
