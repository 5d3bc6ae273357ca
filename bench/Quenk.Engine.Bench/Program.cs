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
        Console.WriteLine(mode + ": " + widgets.ToString(CultureInfo.InvariantCulture) + " widgets (" + FrameMeasure.Run(host, backend, args).Replace(" drawn,", " drawn),", StringComparison.Ordinal));
        return 0;
    }
}
