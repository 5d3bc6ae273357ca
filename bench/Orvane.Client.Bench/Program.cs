using System.Diagnostics;
using System.Globalization;
using Orvane.Client;
using Orvane.Client.Gameplay;
using Orvane.Client.UI;
using Orvane.Network;
using Quenk.Client;
using Quenk.Client.Network;
using Quenk.Engine;
using Quenk.Engine.Bench;
using Quenk.Network.GameServer;

namespace Orvane.Client.Bench;

/// <summary>
/// Frame cost of the main menu's home screen with its animated character view, as a logged-in player sees it.
/// "window" draws into a real Raylib window (run it under xvfb-run; vsync off), "headless" runs the same scene
/// on the headless side of the seam. Prints the median and 99th percentile of the frame and the bytes allocated
/// per frame once warm.
/// </summary>
public static class Program
{
    private const int WARMUP_FRAMES = 300;
    private const int MEASURED_FRAMES = 3000;

    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "window";
        string folder = Path.Combine(Path.GetTempPath(), "orvane-menu-bench-" + Environment.ProcessId);
        ClientPaths.UseRoot(folder);
        Preferences.Open(Path.Combine(folder, "config", Preferences.FILE_NAME));
        var network = new NetworkEngine();
        network.Init(ProtocolCatalogue.Register(new NetworkOperationFactory()));
        using var hero = new Hero();
        using var connection = new ConnectionManager(network, hero, new NetworkSettings());
        MenuServices.Use(new MenuServices(network, connection, () => null, () => { }));
        ClientExtendedInfo.LocalPlayerName = "Bencher";
        var backend = new TimedBackend(mode switch
        {
            "headless" => new HeadlessBackend(),
            "window" => new RaylibBackend(1280, 720, "Menu benchmark", vsync: false),
            _ => throw new ArgumentException("mode is window or headless"),
        });

        using (var host = new EngineHost(backend))
        {
            host.Scenes.Register(new SceneDefinition(1, "Menu", _ => { }));
            host.Scenes.LoadScene(1);
            host.RunFrame(1f / 60f);
            MainMenu menu = MainMenu.Create(host.Scenes.CreateNode("MainMenuCanvas"));
            menu.UI.Navigation_SetState(MainMenuNavigationStates.LoginIn);
            for (int i = 0; i < WARMUP_FRAMES; i++)
            {
                host.RunFrame(1f / 60f);
            }

            int shotAt = Array.IndexOf(args, "--shot");
            if (shotAt >= 0 && shotAt + 1 < args.Length)
            {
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
                "{0}: main menu, {1} widgets drawn, {2} frames: whole frame median {3:F3} ms, p99 {4:F3} ms; " +
                "without the flush and swap median {5:F3} ms, p99 {6:F3} ms; {7:F1} B/frame, {8} gen-0 collections",
                mode,
                host.Ui.Drawn.Count,
                MEASURED_FRAMES,
                times[MEASURED_FRAMES / 2],
                times[(int)(MEASURED_FRAMES * 0.99)],
                engineTimes[MEASURED_FRAMES / 2],
                engineTimes[(int)(MEASURED_FRAMES * 0.99)],
                allocated / (double)MEASURED_FRAMES,
                collections));
        }

        MenuServices.Use(null);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
        return 0;
    }
}
