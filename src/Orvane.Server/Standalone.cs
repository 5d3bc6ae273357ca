using System.Runtime.InteropServices;
using Quenk;
using Quenk.Server.Network;

namespace Orvane.Server.Launcher;

/// <summary>
/// The console program: starts the launcher, then reads operator commands. When the input ends (no terminal,
/// a service manager) the server goes on serving; SIGTERM or Ctrl+C stop it cleanly.
/// </summary>
public static class Standalone
{
    private static readonly TimeSpan LISTEN_TIMEOUT = TimeSpan.FromSeconds(30);
    private static readonly ManualResetEventSlim _stopRequested = new();

    public static int Main(string[] args)
    {
        StandaloneOptions? options = StandaloneOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        if (options.DatabaseClientFile != null)
        {
            options.Start.Database = Orvane.General.DB.LocalDatabase.TryRead(options.DatabaseClientFile);
            if (options.Start.Database == null)
            {
                Console.Error.WriteLine("cannot read the database client file " + options.DatabaseClientFile);
                return 2;
            }
        }

        using PosixSignalRegistration term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);

        options.Start.WebSockets = WebSocketListener.Create;
        var launcher = new Launcher(options.Start, options.RunFolder);
        launcher.Start(true);
        ServerApplication application = launcher.ServerApplication!;
        if (!application.WaitUntilListening(LISTEN_TIMEOUT))
        {
            // A server that holds no port serves nobody: say why and end, so a service manager or ./play sees it.
            string why = application.EngineFailure?.Message ?? "not listening after " + LISTEN_TIMEOUT.TotalSeconds + " s";
            Log.Error("The server cannot listen on UDP " + options.Start.UdpPort + " / WebSocket " + options.Start.TcpPort + ": " + why + ". Exiting.", Log.Type.Server);
            launcher.StopReports();
            application.Shutdown();
            Log.Flush(ServerShutdown.DRAIN_TIMEOUT);
            return 1;
        }

        var console = new Thread(() => ReadCommands(launcher)) { IsBackground = true, Name = "Console" };
        console.Start();

        _stopRequested.Wait();
        launcher.StopReports();
        ServerShutdown.Run(launcher.ServerApplication);
        return 0;
    }

    /// <summary>Reads lines until the input ends; empty lines are skipped.</summary>
    private static void ReadCommands(Launcher launcher)
    {
        while (true)
        {
            string? line;
            try
            {
                line = Console.ReadLine();
            }
            catch (IOException)
            {
                line = null;
            }

            if (line == null)
            {
                Log.Info("Console input ended; the server goes on serving until it is stopped by a signal.", Log.Type.Server);
                return;
            }

            if (line.Length > 0)
            {
                launcher.ServerApplication?.CommandHandler?.HandleCommand(line);
            }
        }
    }

    private static void OnStopSignal(PosixSignalContext context)
    {
        // The clean stop runs on the main thread; the runtime's own immediate exit is cancelled.
        context.Cancel = true;
        _stopRequested.Set();
    }
}
