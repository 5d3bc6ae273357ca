using System.Diagnostics;
using System.Globalization;
using System.Net;
using Orvane.General.DB;
using Orvane.Network;
using Orvane.Server;
using Orvane.Server.Room.Components;
using Orvane.Tests.Database;
using Quenk.Network.GameServer;

namespace Orvane.RoomLoadTest;

/// <summary>
/// Load test of whole matches: the server in this process (so its tick lateness can be read) on the checkout's own
/// database (a fresh schema, dropped afterwards) and the shipped content with short stages, N simulated players
/// over reliable UDP that register, log in and play M matches each in two-player rooms. Prints the tick lateness
/// (actual start against schedule), the snapshot interval as clients receive them, login and find-room latency,
/// process CPU and memory, and the ledger check: every balance stored equals the last one its client was told,
/// and none is negative.
/// Options: --clients N (200), --matches M (2), --rate R players started per second (100), --drivers D (4),
/// --stage-ms S (3000), --room-size P (2).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var o = new Dictionary<string, int>
        {
            ["--clients"] = 200, ["--matches"] = 2, ["--rate"] = 100, ["--drivers"] = 4, ["--stage-ms"] = 3000, ["--room-size"] = 2,
        };
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (!o.ContainsKey(args[i]))
            {
                Console.Error.WriteLine("unknown argument " + args[i]);
                return 2;
            }

            o[args[i]] = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }

        int errors = 0;
        Quenk.Log.SetEngineLog((level, line) =>
        {
            if (level == Quenk.Log.Level.Error)
            {
                if (Interlocked.Increment(ref errors) <= 5)
                {
                    Console.WriteLine("error: " + line);
                }
            }
        });
        Quenk.Log.SetForceEngineLog(true);

        string content = ShortMatchContent(o["--stage-ms"], o["--room-size"]);
        Orvane.Config.MapTool.MapConfigStorage.Instance.InitConfigsFromFile(Path.Combine(content, "config", "maps.json"));
        using TestDatabase database = TestDatabase.Create("roomload");
        var lateness = new List<long>();
        var durations = new List<long>();
        GameplayComponent.TickObserver = (late, duration) =>
        {
            lock (lateness)
            {
                lateness.Add(late);
                durations.Add(duration);
            }
        };
        var options = new ServerStartOptions
        {
            UdpPort = 0, TcpPort = 0, BindAddress = IPAddress.Loopback, ContextWarmUpMs = 0, Database = database.Settings, ContentRoot = content,
            OperationFactory = ProtocolCatalogue.Register(new NetworkOperationFactory()),
        };
        var launcher = new Server.Launcher.Launcher(options);
        launcher.Start(false);
        ServerApplication app = launcher.ServerApplication!;
        if (!app.WaitUntilListening(TimeSpan.FromSeconds(30)))
        {
            Console.WriteLine("server did not listen");
            return 1;
        }

        int clients = o["--clients"];
        Console.WriteLine($"{clients} players x {o["--matches"]} matches, rooms of {o["--room-size"]}, stages {o["--stage-ms"]} ms, database {database.Name}");
        var factory = ProtocolCatalogue.Register(new NetworkOperationFactory());
        string tag = Guid.NewGuid().ToString("N")[..5];
        var players = Enumerable.Range(0, clients).Select(i => new RoomLoadClient(i, factory, tag, database, o["--matches"], 20_000)).ToList();
        long begin = Stopwatch.GetTimestamp();
        for (int i = 0; i < clients; i++)
        {
            players[i].StartAt = begin + (long)(i * (double)Stopwatch.Frequency / o["--rate"]);
        }

        var memory = new List<long>();
        TimeSpan cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        var stop = new CancellationTokenSource();
        var drivers = Enumerable.Range(0, o["--drivers"]).Select(d => new Thread(() =>
        {
            List<RoomLoadClient> mine = players.Where((_, i) => i % o["--drivers"] == d).ToList();
            while (!stop.IsCancellationRequested)
            {
                foreach (RoomLoadClient p in mine)
                {
                    p.Pump(app.UdpPort);
                }

                Thread.Sleep(1);
            }
        }) { IsBackground = true }).ToList();
        drivers.ForEach(t => t.Start());
        long limit = begin + Stopwatch.Frequency * (60 + clients / Math.Max(1, o["--rate"]) + o["--matches"] * (o["--stage-ms"] * 3 / 1000 + 40));
        while (Stopwatch.GetTimestamp() < limit && players.Any(p => p.Current is not (RoomLoadClient.Stage.Done or RoomLoadClient.Stage.Failed)))
        {
            Thread.Sleep(1000);
            GC.Collect();
            memory.Add(GC.GetTotalMemory(false));
        }

        stop.Cancel();
        drivers.ForEach(t => t.Join());
        double seconds = (Stopwatch.GetTimestamp() - begin) / (double)Stopwatch.Frequency;
        TimeSpan cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuStart;

        // Let the last writes land, then compare the books.
        Thread.Sleep(2000);
        int mismatched = 0, negative = 0, checkedPlayers = 0;
        foreach (RoomLoadClient p in players.Where(p => p.Key != null && p.ToldSoft >= 0 && p.Current != RoomLoadClient.Stage.Failed))
        {
            object? stored = database.Scalar(
                "SELECT w.VALUE FROM PLAYERS_WALLET w JOIN Players p ON p.ID = w.ID WHERE p.SECRET_KEY = @k AND w.COIN_TYPE = 1",
                new SqlParam("k", PlayerParamExtension.HashAccountKey(p.Key!)));
            long value = Convert.ToInt64(stored, CultureInfo.InvariantCulture);
            checkedPlayers++;
            mismatched += value == p.ToldSoft ? 0 : 1;
            negative += value < 0 ? 1 : 0;
        }

        int done = players.Count(p => p.Current == RoomLoadClient.Stage.Done);
        Console.WriteLine("stages: " + string.Join(", ", players.GroupBy(p => p.Current).Select(g => g.Key + " " + g.Count())));
        Console.WriteLine($"done {done}/{clients} in {seconds:F1} s, matches {players.Sum(p => p.MatchesPlayed)}, requeues {players.Sum(p => p.Requeues)}, failed {players.Count(p => p.Current == RoomLoadClient.Stage.Failed)}");
        foreach (IGrouping<string?, RoomLoadClient> g in players.Where(p => p.FailReason != null).GroupBy(p => p.FailReason).Take(5))
        {
            Console.WriteLine($"  failed: {g.Key} x{g.Count()}");
        }

        lock (lateness)
        {
            Console.WriteLine("tick lateness ms: " + Percentiles(lateness.Select(v => (double)v).ToList()) + $" ({lateness.Count} ticks); tick duration ms: " + Percentiles(durations.Select(v => (double)v).ToList()));
        }

        Console.WriteLine("snapshot interval ms: " + Percentiles(players.SelectMany(p => p.SnapshotIntervalsMs).ToList()));
        Console.WriteLine("login ms: " + Percentiles(players.SelectMany(p => p.LoginMs).ToList()) + "; find room ms: " + Percentiles(players.SelectMany(p => p.FindRoomMs).ToList()));
        Console.WriteLine($"process CPU {cpu.TotalSeconds:F1} s over {seconds:F1} s ({cpu.TotalSeconds / seconds * 100:F0}% of one core, server and clients together); managed heap MB first/max/last: {memory.FirstOrDefault() / 1e6:F0}/{(memory.Count > 0 ? memory.Max() : 0) / 1e6:F0}/{memory.LastOrDefault() / 1e6:F0}");
        Console.WriteLine($"ledger: {checkedPlayers} connected players checked, {mismatched} stored balances differ from the last told, {negative} negative; error lines {errors}");
        players.ForEach(p => p.Close());
        app.Shutdown();
        Directory.Delete(content, true);
        return done == clients && mismatched == 0 && negative == 0 ? 0 : 1;
    }

    private static string Percentiles(List<double> values)
    {
        if (values.Count == 0)
        {
            return "none";
        }

        values.Sort();
        double At(double q) => values[Math.Min(values.Count - 1, (int)(q * values.Count))];
        return $"p50 {At(0.5):F1}, p99 {At(0.99):F1}, max {values[^1]:F1}";
    }

    /// <summary>A copy of the shipped content with rooms of the given size without bots and a round of two short stages.</summary>
    private static string ShortMatchContent(int stageMs, int roomSize)
    {
        string source = FindContent();
        string root = Path.Combine(Path.GetTempPath(), "orvane-roomload", Guid.NewGuid().ToString("N"));
        foreach (string file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        string server = Path.Combine(root, "server.xml");
        File.WriteAllText(server, File.ReadAllText(server)
            .Replace("<max_players_amount>4</max_players_amount>", "<max_players_amount>" + roomSize + "</max_players_amount>")
            .Replace("<max_bots_amount>3</max_bots_amount>", "<max_bots_amount>0</max_bots_amount>"));
        string world = Path.Combine(root, "Configs", "gameworld.xml");
        File.WriteAllText(world, File.ReadAllText(world)
            .Replace("<stage_time>60000</stage_time>", "<stage_time>" + stageMs + "</stage_time>")
            .Replace("<stage_count>3</stage_count>", "<stage_count>2</stage_count>"));
        return root;
    }

    private static string FindContent()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "server.xml")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }
}
