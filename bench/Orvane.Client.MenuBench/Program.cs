using Orvane.Client;
using Orvane.Client.Gameplay;
using Orvane.Client.UI;
using Orvane.Network;
using Quenk.Client;
using Quenk.Client.Network;
using Quenk.Engine;
using Quenk.Engine.Bench;
using Quenk.Network.GameServer;

namespace Orvane.Client.MenuBench;

/// <summary>
/// Frame cost of the main menu's home screen with its animated character view, as a logged-in player sees it.
/// "window" draws into a real Raylib window (run it under xvfb-run; vsync off), "headless" runs the same scene
/// on the headless side of the seam. Prints the median and 99th percentile of the frame and the bytes allocated
/// per frame once warm.
/// </summary>
public static class Program
{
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
            Console.WriteLine(mode + ": main menu, " + FrameMeasure.Run(host, backend, args));
        }

        MenuServices.Use(null);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
        return 0;
    }
}
