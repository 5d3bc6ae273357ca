using System.Globalization;
using System.Runtime.InteropServices;
using Orvane.Client.UI;
using Quenk.Client;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>The desktop client: a resizable window that runs the start-up scene, then the main menu.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        ClientOptions options;
        try
        {
            options = ClientOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(ClientOptions.USAGE);
            return 2;
        }

        Preferences.ApplicationFolderName = ClientPaths.APPLICATION_FOLDER;
        try
        {
            ClientPaths.EnsureFolders();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("cannot make the client's folders " + ClientPaths.ConfigFolder + " and " + ClientPaths.DataFolder + ": " + ex.Message);
        }

        if (options.Port != null)
        {
            NetworkSettings.Instance.ServerPort = options.Port.Value;
        }

        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(1280, 720, "Orvane");
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 3;
        }

        if (options.Local)
        {
            LocalPlay.Arm(options.DatabaseClientFile);
        }

        using var host = new EngineHost(backend, new RaylibAudio());

        // Ctrl+C or SIGTERM ends the program as closing the window does: the loop ends, the preferences are saved.
        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => QuitOnSignal(c, host));
        using PosixSignalRegistration term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => QuitOnSignal(c, host));
        ClientScenes.Register(host.Scenes);
        bool captured = options.ScreenshotPath == null;
        if (options.TourFolder != null)
        {
            MenuTour.Arm(host, options.TourFolder, ok => captured = ok);
            captured = false;
        }

        if (options.WalkFolder != null)
        {
            MatchWalk.Arm(host, options.WalkFolder, ok => captured = ok);
            captured = false;
        }

        if (options.ScreenshotPath != null)
        {
            ScreenshotTimer.Arm(host, options.ScreenshotPath, options.AfterSeconds, options.AfterConnected, ok => captured = ok);
        }

        host.Scenes.LoadScene(StartupScene.INDEX);
        host.RunWindowLoop();
        GameLauncher.StopLocalServer();
        Preferences.Storage.Save();
        return captured ? 0 : 1;
    }

    private static void QuitOnSignal(PosixSignalContext context, EngineHost host)
    {
        context.Cancel = true;
        Console.Error.WriteLine("Orvane: " + context.Signal + " received, closing.");
        host.Quit();
    }
}

/// <summary>Command-line options of the client.</summary>
public sealed class ClientOptions
{
    public const string USAGE = "usage: Orvane.Client [--port N] [--local [--db-client-file FILE]] [--screenshot FILE.png [--after-connected] --after-seconds N] [--tour FOLDER] [--walk FOLDER]";

    /// <summary>Starts a game server inside the client for the "LOC" server.</summary>
    public bool Local { get; private set; }

    /// <summary>The database settings file the in-process server serves from.</summary>
    public string? DatabaseClientFile { get; private set; }

    /// <summary>A folder for the scripted walk through the menus, one screenshot per screen.</summary>
    public string? TourFolder { get; private set; }

    /// <summary>A folder for the scripted walk from first run through a match and back, with screenshots of the match.</summary>
    public string? WalkFolder { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public double AfterSeconds { get; private set; } = 5;

    /// <summary>The screenshot's seconds count from when the menu is ready for the player (see <see cref="ScreenshotTimer"/>).</summary>
    public bool AfterConnected { get; private set; }

    public int? Port { get; private set; }

    public static ClientOptions Parse(string[] args)
    {
        var options = new ClientOptions();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--local")
            {
                options.Local = true;
                continue;
            }

            if (args[i] == "--after-connected")
            {
                options.AfterConnected = true;
                continue;
            }

            string value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException("missing value after " + args[i]);
            switch (args[i])
            {
                case "--screenshot":
                    options.ScreenshotPath = value;
                    break;
                case "--after-seconds":
                    options.AfterSeconds = double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0
                        ? s
                        : throw new ArgumentException("--after-seconds takes a number of seconds");
                    break;
                case "--db-client-file":
                    options.DatabaseClientFile = Path.GetFullPath(value);
                    break;
                case "--tour":
                    options.TourFolder = Path.GetFullPath(value);
                    break;
                case "--walk":
                    options.WalkFolder = Path.GetFullPath(value);
                    break;
                case "--port":
                    options.Port = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is > 0 and < 65536
                        ? p
                        : throw new ArgumentException("--port takes a port number");
                    break;
                default:
                    throw new ArgumentException("unknown option " + args[i]);
            }

            i++;
        }

        return options;
    }
}

/// <summary>
/// Writes one screenshot after a number of seconds of real time, then ends the window loop. The seconds count from
/// the start or, with <c>--after-connected</c>, from when the main menu is ready for the player: connected and
/// authorized, nothing to wait for on screen, and the nickname window or a logged-in screen shown (however long
/// start-up, the connection and the login take; past <see cref="READY_LIMIT_SECONDS"/> it shoots anyway and reports a
/// failure). The menu's state at the shot is written to the output.
/// </summary>
public sealed class ScreenshotTimer : Component
{
    public const double READY_LIMIT_SECONDS = 180;

    private string _path = string.Empty;
    private Action<bool>? _done;
    private float _afterSeconds;
    private bool _waitingForMenu;
    private bool _ready = true;
    private double _elapsed;

    public static void Arm(EngineHost host, string path, double afterSeconds, bool afterConnected, Action<bool> done)
    {
        Node node = host.Scenes.CreateNode("ScreenshotTimer");
        node.KeepAcrossScenes();
        ScreenshotTimer timer = node.AddComponent<ScreenshotTimer>();
        timer._path = path;
        timer._done = done;
        timer._afterSeconds = (float)afterSeconds;
        host.Captured += timer.OnCaptured;
        if (afterConnected)
        {
            timer._waitingForMenu = true;
        }
        else
        {
            timer.Invoke(timer.Capture, timer._afterSeconds);
        }
    }

    /// <summary>The menu waits for nothing: connected, no wait screen, and the nickname window or a logged-in screen.</summary>
    public static bool MenuReady()
    {
        // The connection exists once the main menu has started the client; asking before would make it early.
        if (!MenuServices.ClientStarted || MainMenu.Current is not { IsDestroyed: false } menu || !MenuServices.Current.ConnectedProperly
            || PleaseStandByWindow.PleaseStandBy.Instance?.IsShown == true)
        {
            return false;
        }

        return menu.Launcher.NicknameWindow != null
            || menu.UI.CurrentState is MainMenuNavigationStates.LoginIn or MainMenuNavigationStates.DailyGiftWindow;
    }

    protected override void Update()
    {
        _elapsed += Host.DeltaTime;
        if (!_waitingForMenu)
        {
            return;
        }

        if (MenuReady())
        {
            _waitingForMenu = false;
            Log.Info("Connected; screenshot in " + _afterSeconds.ToString(CultureInfo.InvariantCulture) + " s");
            Invoke(Capture, _afterSeconds);
        }
        else if (_elapsed > READY_LIMIT_SECONDS)
        {
            _waitingForMenu = false;
            _ready = false;
            Log.Warning("Screenshot taken with the menu not ready after " + READY_LIMIT_SECONDS + " s");
            Capture();
        }
    }

    private void Capture()
    {
        if (MainMenu.Current is { IsDestroyed: false } menu)
        {
            Log.Info("Screenshot of the menu in state " + menu.UI.CurrentState + (menu.Launcher.NicknameWindow != null ? " with the nickname window" : string.Empty));
        }

        Host.CaptureNextFrame(_path);
    }

    private void OnCaptured(string path, bool ok)
    {
        Log.Info(ok ? "Screenshot written to " + path : "Screenshot could not be written to " + path);
        _done?.Invoke(ok && _ready);
        Host.Quit();
    }
}
