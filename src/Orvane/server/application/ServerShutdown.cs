using Quenk;

namespace Orvane.Server;

/// <summary>
/// The clean stop of a serving process: clients are disconnected, login and registration work under way and
/// the database statements it started are let finish and the credits and tournament scores waiting to be made again
/// are written, then pools and timers end and the log is complete.
/// </summary>
public static class ServerShutdown
{
    public static readonly TimeSpan DRAIN_TIMEOUT = TimeSpan.FromSeconds(10);

    /// <summary>Waits until no database statement runs, up to the given time; true when none is left. The database layer sets it.</summary>
    public static Func<TimeSpan, bool> WaitForStatements { get; set; } = static timeout => Orvane.General.DB.SQLHelper.Instance.WaitForQueries(timeout);

    public static void Run(ServerApplication? application)
    {
        Log.Info("Server stopping ...", Log.Type.Server);
        Context.LobbyContext? lobby = application?.LobbyContext;
        if (lobby != null)
        {
            // New logins and registrations are refused; those under way finish and are answered while the clients are still here.
            lobby.IsClosing = true;
            if (!lobby.Pending.Wait(DRAIN_TIMEOUT))
            {
                Log.Warning("Logins or registrations still under way after " + DRAIN_TIMEOUT.TotalSeconds + " s; stopping anyway.");
            }
        }

        application?.Shutdown();

        // Credits waiting to be made again would be lost with the process: they are written now, within the same limit.
        var drain = System.Diagnostics.Stopwatch.StartNew();
        if (lobby != null && !lobby.Credits.WriteAllNow(DRAIN_TIMEOUT))
        {
            Log.Warning("Credits written at the stop still under way after " + DRAIN_TIMEOUT.TotalSeconds + " s; stopping anyway.");
        }

        // So would tournament scores waiting to be tried again, with the score a player earned.
        if (!ActorParts.TournamentScores.WriteAllNow(Left(drain)))
        {
            Log.Warning("Tournament scores written at the stop still under way after " + DRAIN_TIMEOUT.TotalSeconds + " s; stopping anyway.");
        }

        if (!WaitForStatements(Left(drain)))
        {
            Log.Warning("Database statements still running after " + DRAIN_TIMEOUT.TotalSeconds + " s; stopping anyway.");
        }

        ServerApplication.Stop();
        Log.Info("Server stopped.", Log.Type.Server);
        Log.Flush(DRAIN_TIMEOUT);
    }

    private static TimeSpan Left(System.Diagnostics.Stopwatch drain)
    {
        TimeSpan left = DRAIN_TIMEOUT - drain.Elapsed;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }
}
