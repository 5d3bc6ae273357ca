using Orvane.Client;
using Orvane.Client.Gameplay;
using Orvane.Client.UI;
using Orvane.General.MetaGame;
using Orvane.Network.Lobby;
using Orvane.Network;
using Quenk.Client;
using Quenk.Client.Timing;
using Quenk.Client.Network;
using Quenk.Engine;
using Quenk.Engine.Bench;
using Quenk.Network.GameServer;

namespace Orvane.Client.MenuBench;

/// <summary>
/// Frame cost of the main menu's home screen with its animated character view, as a logged-in player sees it.
/// "window" draws into a real Raylib window (run it under xvfb-run; vsync off), "headless" runs the same scene
/// on the headless side of the seam. Prints the median and 99th percentile of the frame and the bytes allocated
/// per frame once warm. With --told the server's answers are fed in first (both balances and the time to the next
/// gift), so the home screen's gift counter counts down each second as a logged-in player's does.
/// </summary>
public static class Program
{
    private const int FRAME_MS = 16;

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
        bool told = Array.IndexOf(args, "--told") >= 0;

        // Headless frames follow a manual clock, a frame of 16 ms each, so the countdown ticks as in the window.
        ManualClock? clock = mode == "headless" ? new ManualClock() : null;
        using HeadlessFrameDriver? driver = clock == null ? null : new HeadlessFrameDriver(clock, FRAME_MS);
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
            if (told)
            {
                // What the server tells a logged-in player: both balances, and a gift counter that counts down each second.
                menu.Hard.OnBalance(Balance(MoneyType.Hard, 100));
                menu.Soft.OnBalance(Balance(MoneyType.Soft, 1000));
                var time = new DailyGiftTimeCheckEvent();
                time.SecondsToOpen.Value = 86_000;
                menu.GiftCounter.OnTime(time);
            }

            Console.WriteLine(mode + (told ? ": main menu as told by the server, " : ": main menu, ") + FrameMeasure.Run(host, backend, args, clock == null ? null : () => clock.Advance(FRAME_MS)));
        }

        MenuServices.Use(null);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
        return 0;
    }

    private static PlayerAskBalanceCallbackEvent Balance(MoneyType type, long value)
    {
        var e = new PlayerAskBalanceCallbackEvent();
        e.MoneyType.Value = (byte)type;
        e.Balance.Value = value;
        return e;
    }
}
