/*
 * Puts a game server and a crowd of simulated players under one chosen fault and turns what is
 * left afterwards into an exit code. Main reads the options and calls one scenario method of
 * FaultRun. Each scenario builds a database, match content, a server and then the crowd, applies
 * its fault, and hands over to Finish, which waits for the players, checks the ledger and prints
 * the figures. The server lives in this process through InProcessRun, except in the kill scenario,
 * where it is a child process that can die without taking the run with it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Orvane.Network;
using Orvane.Server;
using Orvane.Tests.Database;
using Orvane.Tests.Players;
using Quenk.Network.GameServer;

namespace Orvane.FaultRun;

/// <summary>
/// Full-size fault runs against the real server and database, one scenario per run, each ending with the ledger
/// check (stored balances against the last ones told, none negative, none above what the rules give):
///   --scenario pause   the database (an instance of the run's own) stopped with SIGSTOP for --pause-s seconds (30)
///                      once --clients players (200) are playing, then resumed
///   --scenario kill    the server program (a child process) killed with SIGKILL while its players are mid-match,
///                      started again on the same port; players reconnect and log in with their keys
///   --scenario lossy   every datagram through a relay dropped with --loss (0.05) and delayed by --delay-ms (50)
///   --scenario storm   every player dropped at the same moment after its first match; all reconnect at once
/// Other options: --matches M (2), --stage-ms S (3000), --room-size P (2), --rate R players started per second (50),
/// --seed N (18).
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 0 when the run passes, 1 when Finish finds something unsettled, and 2 for an unknown
    /// option or scenario.
    /// </summary>
    public static int Main(string[] args)
    {
        // The defaults double as the list of accepted options: a name without an entry here is
        // refused below, so a new option needs its default added.
        var o = new Dictionary<string, string>
        {
            ["--scenario"] = "pause", ["--clients"] = "200", ["--matches"] = "2", ["--stage-ms"] = "3000", ["--room-size"] = "2",
            ["--rate"] = "50", ["--pause-s"] = "30", ["--loss"] = "0.05", ["--delay-ms"] = "50", ["--seed"] = "18",
        };
        // Arguments are read as name and value pairs, and a repeated option keeps its last value.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (!o.ContainsKey(args[i]))
            {
                Console.Error.WriteLine("unknown argument " + args[i]);
                return 2;
            }

            o[args[i]] = args[i + 1];
        }

        int Int(string key) => int.Parse(o[key], CultureInfo.InvariantCulture);
        var run = new FaultRun(o["--scenario"], Int("--clients"), Int("--matches"), Int("--stage-ms"), Int("--room-size"), Int("--rate"));
        // Only the chosen scenario's own options are parsed here, so a malformed --loss stops a
        // lossy run and goes unnoticed in the others.
        return o["--scenario"] switch
        {
            "pause" => run.Pause(TimeSpan.FromSeconds(Int("--pause-s"))),
            "kill" => run.Kill(),
            "lossy" => run.Lossy(double.Parse(o["--loss"], CultureInfo.InvariantCulture), Int("--delay-ms"), Int("--seed")),
            "storm" => run.Storm(),
            _ => Unknown(o["--scenario"]),
        };
    }

    private static int Unknown(string scenario)
    {
        Console.Error.WriteLine("unknown scenario " + scenario + " (pause, kill, lossy, storm)");
        return 2;
    }
}

/// <summary>One scenario's run: its content, database, server and players, and the figures it prints.</summary>
internal sealed class FaultRun
{
    private const string OWN_INSTANCE = "faultrun";
    private readonly string _scenario;
    private readonly int _clients;
    private readonly int _matches;
    private readonly int _stageMs;
    private readonly int _roomSize;
    private readonly int _rate;
    private readonly ClientErrorLines _errors;

    /// <summary>
    /// Error lines are counted from here on, before any scenario has started its server or players.
    /// </summary>
    public FaultRun(string scenario, int clients, int matches, int stageMs, int roomSize, int rate)
    {
        _scenario = scenario;
        _clients = clients;
        _matches = matches;
        _stageMs = stageMs;
        _roomSize = roomSize;
        _rate = rate;
        _errors = ClientErrorLines.Install();
    }

    /// <summary>
    /// The longest wait for the crowd, growing with the load. With the defaults it is 120 + 200 /
    /// 50 + 2 * (3 * 3000 / 1000 + 40) = 222 seconds. The divisions are whole-number ones, and
    /// Math.Max keeps a rate of 0 from dividing by zero.
    /// </summary>
    private TimeSpan MatchLimit => TimeSpan.FromSeconds(120 + _clients / Math.Max(1, _rate) + _matches * (3 * _stageMs / 1000 + 40));

    /// <summary>
    /// Works on a database instance of its own because SIGSTOP halts the whole database process,
    /// which would also freeze other users of a shared one. The claim on the instance is taken
    /// outside the try, so it is released only after the finally block has stopped the instance.
    /// </summary>
    public int Pause(TimeSpan pause)
    {
        using IDisposable exclusive = TestDatabase.TakeInstance(OWN_INSTANCE);
        try
        {
            using var database = TestDatabase.Create("faultrun", OWN_INSTANCE);
            using var content = new MatchContent(_stageMs, _roomSize, bots: true);
            using var server = new InProcessRun(database, content);
            using var crowd = new PlayerCrowd(_clients, database, server.UdpPort, _matches, reconnect: true, startPerSecond: _rate);
            Header(database);
            // The fault waits for a third of the crowd to be in a match, 66 of 200. After 120
            // seconds the run goes on regardless, and the summary taken next shows the state the
            // pause really hit.
            crowd.WaitUntil(() => crowd.Players.Count(p => p.Current == SimulatedPlayer.Stage.Playing) >= _clients / 3, TimeSpan.FromSeconds(120));
            string at = crowd.Summary();
            var watch = Stopwatch.StartNew();
            database.Pause(pause);
            Console.WriteLine($"paused the database (SIGSTOP) for {watch.Elapsed.TotalSeconds:F1} s, from {at}");
            return Finish(crowd, database, server.Rooms);
        }
        finally
        {
            // Runs after the crowd, server, content and database of the try block have been
            // disposed, and also when the scenario throws.
            TestDatabase.RunScript("db-stop", OWN_INSTANCE);
        }
    }

    public int Kill()
    {
        using var database = TestDatabase.Create("faultrun");
        using var content = new MatchContent(_stageMs, _roomSize, bots: true);
        // Both server processes get this same folder, so it must outlive the first one. The random
        // name keeps parallel runs apart.
        string folder = Path.Combine(Path.GetTempPath(), "orvane-faultrun", Guid.NewGuid().ToString("N"));
        var first = new ServerChild(database.Settings, content.Root, folder);
        // Declared outside the try so that the finally block can dispose it if it was started.
        ServerChild? second = null;
        try
        {
            using var crowd = new PlayerCrowd(_clients, database, first.UdpPort, _matches, reconnect: true, startPerSecond: _rate);
            Header(database);
            // Two thirds of the crowd must be playing, 133 of 200, so that the kill lands on
            // running matches.
            crowd.WaitUntil(() => crowd.Players.Count(p => p.Current == SimulatedPlayer.Stage.Playing) >= _clients * 2 / 3, TimeSpan.FromSeconds(120));
            string at = crowd.Summary();
            first.KillHard();
            var down = Stopwatch.StartNew();
            // The new server takes over the first one's port, the one the players were given, so
            // it can only start once the old process is gone.
            second = new ServerChild(database.Settings, content.Root, folder, first.UdpPort);
            Console.WriteLine($"killed the server (SIGKILL) from {at}; the new one listened {down.Elapsed.TotalSeconds:F1} s later");
            // Rooms in a child process cannot be counted from here. The -1 meets Finish's test for
            // no rooms left at once and is printed as 0.
            int result = Finish(crowd, database, () => -1);
            // The count above zero is needed because All is true for an empty list, which would
            // count players that never dropped. The figure is only printed and does not change the
            // result.
            int unchanged = crowd.Players.Count(p => p.SoftAcrossDrops.Count > 0 && p.SoftAcrossDrops.All(d => d.Before == d.After));
            Console.WriteLine($"balances told after the new login equal those told before the kill: {unchanged} of {crowd.Players.Count(p => p.SoftAcrossDrops.Count > 0)} players");
            return result;
        }
        finally
        {
            // Both processes are disposed before their shared folder is deleted.
            second?.Dispose();
            first.Dispose();
            Directory.Delete(folder, true);
        }
    }

    public int Lossy(double loss, int delayMs, int seed)
    {
        using var database = TestDatabase.Create("faultrun");
        using var content = new MatchContent(_stageMs, _roomSize, bots: true);
        using var server = new InProcessRun(database, content);
        using var relay = new UdpRelay(server.UdpPort, loss, delayMs, seed);
        // The players are given the relay's port instead of the server's, which is what puts their
        // traffic under loss and delay. Reconnecting is off here, unlike in the other scenarios.
        using var crowd = new PlayerCrowd(_clients, database, relay.Port, _matches, reconnect: false, startPerSecond: _rate);
        Header(database);
        int result = Finish(crowd, database, server.Rooms);
        // For example, 950 forwarded and 50 dropped print as 5.0%. Math.Max avoids dividing by
        // zero when nothing passed through.
        Console.WriteLine($"relay: {relay.Forwarded} datagrams forwarded {delayMs} ms late, {relay.Dropped} dropped ({relay.Dropped * 100.0 / Math.Max(1, relay.Forwarded + relay.Dropped):F1}%), seed {seed}");
        return result;
    }

    public int Storm()
    {
        using var database = TestDatabase.Create("faultrun");
        using var content = new MatchContent(_stageMs, _roomSize, bots: true);
        using var server = new InProcessRun(database, content);
        // The crowd starts with one match each, and Rejoin below asks for the remaining _matches -
        // 1, so the total is still --matches.
        using var crowd = new PlayerCrowd(_clients, database, server.UdpPort, 1, reconnect: true, startPerSecond: _rate);
        Header(database);
        crowd.WaitUntil(() => crowd.AllThrough, MatchLimit);
        Console.WriteLine("after the first match: " + crowd.Summary());
        crowd.ForEach(p => p.Rejoin(_matches - 1));
        Console.WriteLine($"dropped all {_clients} connections at once; every player reconnects and logs in with its key");
        int result = Finish(crowd, database, server.Rooms);
        int unchanged = crowd.Players.Count(p => p.SoftAcrossDrops.Count > 0 && p.SoftAcrossDrops.All(d => d.Before == d.After));
        // The actor count can be read directly because the server shares this process. A number
        // above the crowd's size would show actors kept from the dropped connections.
        Console.WriteLine($"balances told after the new login equal those told before: {unchanged} of {crowd.Players.Count(p => p.SoftAcrossDrops.Count > 0)}; actors held {ActorStorage.Instance.Count} for {_clients} connected");
        return result;
    }

    private void Header(TestDatabase database) =>
        Console.WriteLine($"{_scenario}: {_clients} players x {_matches} matches, rooms of {_roomSize}, stages {_stageMs} ms, {_rate} players/s, database {database.Name}");

    /// <summary>
    /// Shared ending of the scenarios. It passes only if each player reached Done, the ledger
    /// agrees and no room is left; timings, error lines and lost connections are reported without
    /// affecting the result.
    /// </summary>
    private int Finish(PlayerCrowd crowd, TestDatabase database, Func<int> rooms)
    {
        var watch = Stopwatch.StartNew();
        bool through = crowd.WaitUntil(() => crowd.AllThrough, MatchLimit);
        Console.WriteLine($"{(through ? "all through" : "time up")} {watch.Elapsed.TotalSeconds:F1} s later: {crowd.Summary()}");
        List<SimulatedPlayer> players = crowd.Players;
        Console.WriteLine($"matches played {players.Sum(p => p.MatchesPlayed)}, requeues {players.Sum(p => p.Requeues)}, refusals asked again {players.Sum(p => p.Retries)}, lost connections {players.Sum(p => p.Drops)}");
        Console.WriteLine("reconnect (lost connection to balances told after the new login) ms: " + Percentiles(players.SelectMany(p => p.ReconnectMs).ToList()));
        Console.WriteLine("snapshot interval ms: " + Percentiles(players.SelectMany(p => p.SnapshotIntervalsMs).ToList()) + "; login ms: " + Percentiles(players.SelectMany(p => p.LoginMs).ToList()));

        // The last balances sent may still be on their way.
        Ledger ledger = Ledger.Check(database, players);
        // Checks again up to 50 times, 100 ms apart, and stops at the first agreement, so a real
        // mismatch costs about five seconds before it is reported.
        for (int i = 0; i < 50 && !ledger.Agrees; i++)
        {
            Thread.Sleep(100);
            ledger = Ledger.Check(database, players);
        }

        // Rooms may close a little after their players finish, so they get up to ten seconds
        // before being counted.
        crowd.WaitUntil(() => rooms() <= 0, TimeSpan.FromSeconds(10));
        Console.WriteLine("ledger: " + ledger);
        ledger.Shortfalls.Take(5).ToList().ForEach(s => Console.WriteLine("  short: " + s));
        Console.WriteLine($"rooms left {Math.Max(0, rooms())}; error lines {_errors.Count}");
        bool done = players.All(p => p.Current == SimulatedPlayer.Stage.Done);
        return done && ledger.Agrees && rooms() <= 0 ? 0 : 1;
    }

    /// <summary>
    /// Sorts the list it is given in place, so callers pass a fresh copy.
    /// </summary>
    private static string Percentiles(List<double> values)
    {
        if (values.Count == 0)
        {
            return "none";
        }

        values.Sort();
        // Picks a stored value without interpolating: of 10 values, 0.5 takes index 5 and 0.99
        // takes index 9, the largest. Math.Min keeps the index inside the list for a q of 1.
        double At(double q) => values[Math.Min(values.Count - 1, (int)(q * values.Count))];
        return $"p50 {At(0.5):F1}, p99 {At(0.99):F1}, max {values[^1]:F1} ({values.Count})";
    }
}

/// <summary>The server in this process (its rooms can be counted) on the run's database and content.</summary>
internal sealed class InProcessRun : IDisposable
{
    private readonly ServerApplication _app;

    public InProcessRun(TestDatabase database, MatchContent content)
    {
        // The map configuration is a process-wide instance and is filled before the server starts.
        Orvane.Config.MapTool.MapConfigStorage.Instance.InitConfigsFromFile(content.MapsFile);
        // Port 0 lets the system choose free ports, so runs do not collide; the chosen one is read
        // back through UdpPort. Loopback keeps the server reachable from this machine only.
        var options = new ServerStartOptions
        {
            UdpPort = 0, TcpPort = 0, BindAddress = IPAddress.Loopback, ContextWarmUpMs = 0, Database = database.Settings, ContentRoot = content.Root,
            OperationFactory = ProtocolCatalogue.Register(new NetworkOperationFactory()),
        };
        var launcher = new Server.Launcher.Launcher(options);
        launcher.Start(false);
        _app = launcher.ServerApplication!;
        // Waiting here means UdpPort is read, and players are started, only once the server
        // listens.
        if (!_app.WaitUntilListening(TimeSpan.FromSeconds(30)))
        {
            throw new InvalidOperationException("server did not listen");
        }
    }

    public int UdpPort => _app.UdpPort;

    /// <summary>
    /// Without a lobby context the count is 0, which Finish takes as no rooms left.
    /// </summary>
    public int Rooms() => _app.LobbyContext?.Matchmaker.RoomsCount ?? 0;

    public void Dispose() => _app.Shutdown();
}
