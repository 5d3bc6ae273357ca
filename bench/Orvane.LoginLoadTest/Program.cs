using System.Diagnostics;
using System.Globalization;
using Orvane.Tests.Database;

namespace Orvane.LoginLoadTest;

/// <summary>
/// Load test of authorization, registration and login: the real server program on the checkout's own database
/// (a fresh schema, dropped afterwards), N simulated clients of the client network layer over reliable UDP.
/// Phase one: every client connects, authorizes and registers; phase two: every client logs in with its key.
/// Requests are started at a steady rate (open loop), so the latencies show the server's service under that
/// load rather than a queue of one burst.
/// Options: --clients N (1000), --rate R requests started per second (250), --drivers D client threads (4),
/// --clients-per-address A players sending from one loopback address (1; past the server's max_connections_per_address an
/// address's further players are refused).
/// Exit code 0 when every client registered and logged in.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int clients = 1000;
        int rate = 250;
        int drivers = 4;
        int clientsPerAddress = 1;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            int value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--clients":
                    clients = value;
                    break;
                case "--rate":
                    rate = value;
                    break;
                case "--drivers":
                    drivers = value;
                    break;
                case "--clients-per-address":
                    clientsPerAddress = value;
                    break;
                default:
                    Console.Error.WriteLine("unknown argument " + args[i]);
                    return 2;
            }
        }

        // The clients' own log lines (connection changes) would drown the figures; errors still show.
        Quenk.Log.SetEngineLog(static (level, line) =>
        {
            if (level == Quenk.Log.Level.Error)
            {
                Console.WriteLine("client: " + line);
            }
        });
        Quenk.Log.SetForceEngineLog(true);
        using TestDatabase database = TestDatabase.Create("loginload");
        using var server = new ServerUnderTest(database.Settings);

        // Why the server turned players away (refused connections, peers dropped before authorizing): these lines
        // are written once per interval with their count, so they stay few under any load.
        server.LineReceived += static line =>
        {
            if (line.Contains("refused", StringComparison.Ordinal) || line.Contains("disconnected", StringComparison.Ordinal))
            {
                Console.WriteLine("server: " + line);
            }
        };
        Console.WriteLine($"server on udp {server.UdpPort}, database {database.Name}; {clients} clients, {rate} requests/s, {drivers} drivers, {clientsPerAddress} per address");
        var run = new LoadRun(server, clients, rate, drivers, clientsPerAddress);
        bool ok = run.Execute();
        return ok ? 0 : 1;
    }
}
