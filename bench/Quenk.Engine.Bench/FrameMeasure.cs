using System.Diagnostics;
using System.Globalization;

namespace Quenk.Engine.Bench;

/// <summary>
/// Runs a scene's frames warm, optionally captures the measured screen (--shot FILE.png), then times each frame
/// whole and without the backend's flush and swap, and counts the bytes allocated per frame.
/// </summary>
internal static class FrameMeasure
{
    public const int WARMUP_FRAMES = 300;
    public const int MEASURED_FRAMES = 3000;

    /// <summary>The figures of one run, as one line; <paramref name="beforeFrame"/> runs before each frame (a manual clock's step).</summary>
    public static string Run(EngineHost host, TimedBackend backend, string[] args, Action? beforeFrame = null)
    {
        for (int i = 0; i < WARMUP_FRAMES; i++)
        {
            beforeFrame?.Invoke();
            host.RunFrame(1f / 60f);
        }

        int shotAt = Array.IndexOf(args, "--shot");
        if (shotAt >= 0 && shotAt + 1 < args.Length)
        {
            // A picture of the measured screen, to see what the figures are for.
            host.CaptureNextFrame(args[shotAt + 1]);
            beforeFrame?.Invoke();
            host.RunFrame(1f / 60f);
        }

        var times = new double[MEASURED_FRAMES];
        var engineTimes = new double[MEASURED_FRAMES];
        var watch = new Stopwatch();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < MEASURED_FRAMES; i++)
        {
            beforeFrame?.Invoke();
            watch.Restart();
            host.RunFrame(1f / 60f);
            times[i] = watch.Elapsed.TotalMilliseconds;
            engineTimes[i] = times[i] - backend.LastEndFrameMs;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        int collections = GC.CollectionCount(0) - gcBefore;
        Array.Sort(times);
        Array.Sort(engineTimes);
        return string.Format(
            CultureInfo.InvariantCulture,
            "{0} drawn, {1} frames: whole frame median {2:F3} ms, p99 {3:F3} ms; " +
            "without the flush and swap median {4:F3} ms, p99 {5:F3} ms; {6:F1} B/frame, {7} gen-0 collections",
            host.Ui.Drawn.Count,
            MEASURED_FRAMES,
            times[MEASURED_FRAMES / 2],
            times[(int)(MEASURED_FRAMES * 0.99)],
            engineTimes[MEASURED_FRAMES / 2],
            engineTimes[(int)(MEASURED_FRAMES * 0.99)],
            allocated / (double)MEASURED_FRAMES,
            collections);
    }
}
