using System.Globalization;

namespace Orvane.RoomLoadTest;

/// <summary>
/// Load test of whole matches against the real server program on the checkout's own database (a fresh schema,
/// dropped afterwards), with the shipped content cut to short stages and rooms of a given size. The
/// simulated players run in worker processes of this program (or in its own with --workers 0) and ramp up at a
/// given rate; each plays sessions: connect, authorize, register or log in, open the daily gift, matches with
/// input, disconnect. Prints the server's load lines (tick lateness against schedule, CPU, memory) over the run,
/// the snapshot interval as clients receive them, connect, login, gift and find-room latency, and the ledger check:
/// every stored soft balance equals the last one its client was told, and none is negative.
/// Options: --clients N (200), --matches M per session (2), --sessions S (1), --seconds T (0: S sessions; else
/// sessions until T s after the start), --rate R players started per second (100), --workers W (4), --drivers D
/// threads per worker (4), --stage-ms S (3000), --room-size P (2), --bots B per room (1: a player left waiting gets
/// one), --report-seconds N between load lines (5), --full-gc-seconds N (0; else the server's console is told to
/// collect garbage every N s, so the heap after gc of a soak shows what stays alive), --server-cores N (0; else the
/// server runs on cores F to F+N-1 only, F given by --first-core F (0), and the client processes on the cores after
/// those, --client-cores M of them (0: every core but the server's), as if the clients ran on other machines),
/// --transport-threads 1 (0: each player's transport runs on its worker's driver threads; 1: on the two threads the
/// library starts for each connection, the way the players ran before, for comparison).
/// Exit code 0 when every player finished and the books balance.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The clients' own log lines (connection changes) would drown the figures; errors still show.
        int errors = 0;
        Quenk.Log.SetEngineLog((level, line) =>
        {
            if (level == Quenk.Log.Level.Error && Interlocked.Increment(ref errors) <= 5)
            {
                Console.WriteLine("client error: " + line);
            }
        });
        Quenk.Log.SetForceEngineLog(true);

        if (args.Length > 0 && args[0] == "--worker")
        {
            // --worker INDEX TAG DATABASE-FILE BEGIN-UNIX-MS PORT, then the run's options.
            LoadOptions? workerOptions = LoadOptions.Parse(args[6..], out string? workerError)
                ?? throw new ArgumentException(workerError);
            return ClientWorker.RunProcess(
                workerOptions,
                int.Parse(args[1], CultureInfo.InvariantCulture),
                args[2],
                args[3],
                long.Parse(args[4], CultureInfo.InvariantCulture),
                int.Parse(args[5], CultureInfo.InvariantCulture));
        }

        LoadOptions? options = LoadOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        return new LoadRun(options).Execute() ? 0 : 1;
    }
}
