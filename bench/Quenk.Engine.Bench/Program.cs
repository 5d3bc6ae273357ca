using System.Diagnostics;
using System.Globalization;
using Quenk.Engine;

namespace Quenk.Engine.Bench;

/// <summary>
/// Frame cost of a 200-widget screen. "window" draws into a real Raylib window (run it under xvfb-run, with
/// vsync off), "headless" runs the same scene on the headless side of the seam to show the engine's own share.
/// Prints the median and 99th percentile of the whole frame and the bytes allocated per frame once warm.
/// </summary>
public static class Program
{
    private const int WARMUP_FRAMES = 300;
    private const int MEASURED_FRAMES = 3000;

    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "window";
        bool empty = args.Contains("--empty");
        var backend = new TimedBackend(mode switch
        {
            "headless" => new HeadlessBackend(),
            "window" => new RaylibBackend(1280, 720, "Widget benchmark", vsync: false),
            _ => throw new ArgumentException("mode is window or headless"),
        });

        using var host = new EngineHost(backend);
        int widgets = empty ? 0 : WidgetScene.Build(host.Scenes);
        for (int i = 0; i < WARMUP_FRAMES; i++)
        {
            host.RunFrame(1f / 60f);
        }

        int shotAt = Array.IndexOf(args, "--shot");
        if (shotAt >= 0 && shotAt + 1 < args.Length)
        {
            // A picture of the measured screen, to see what the figures are for.
            host.CaptureNextFrame(args[shotAt + 1]);
            host.RunFrame(1f / 60f);
        }

        var times = new double[MEASURED_FRAMES];
        var engineTimes = new double[MEASURED_FRAMES];
        var watch = new Stopwatch();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < MEASURED_FRAMES; i++)
        {
            watch.Restart();
            host.RunFrame(1f / 60f);
            times[i] = watch.Elapsed.TotalMilliseconds;
            engineTimes[i] = times[i] - backend.LastEndFrameMs;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        int collections = GC.CollectionCount(0) - gcBefore;
        Array.Sort(times);
        Array.Sort(engineTimes);
        Console.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "{0}: {1} widgets ({2} drawn), {3} frames: whole frame median {4:F3} ms, p99 {5:F3} ms; " +
            "without the flush and swap median {6:F3} ms, p99 {7:F3} ms; {8:F1} B/frame, {9} gen-0 collections",
            mode,
            widgets,
            host.Ui.Drawn.Count,
            MEASURED_FRAMES,
            times[MEASURED_FRAMES / 2],
            times[(int)(MEASURED_FRAMES * 0.99)],
            engineTimes[MEASURED_FRAMES / 2],
            engineTimes[(int)(MEASURED_FRAMES * 0.99)],
            allocated / (double)MEASURED_FRAMES,
            collections));
        return 0;
    }
}
