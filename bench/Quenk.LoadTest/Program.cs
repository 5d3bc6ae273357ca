/*
 * Runs the load test from the command line, either as the measuring parent or, with "serve", as
 * the child that hosts the server. Main parses the options and, for a measurement, has LoadRun
 * start the child, connect the clients through several driver threads, warm up, measure a window,
 * drain and report. Parent and child talk in text lines: the child announces its port, then
 * answers "mark" and "stop". With --compare the runs repeat for three servers per round, and
 * RunResult prints them in a table that relies on that order.
 */
using System.Diagnostics;
using System.Globalization;
using Quenk.Encryption;
using Quenk.Network;

namespace Quenk.LoadTest;

/// <summary>
/// Loopback load test of the server network layer. Without arguments: 1000 reliable-UDP peers, each
/// pinging every 100 ms for 30 s while the server broadcasts a 100-byte event to all every 33 ms.
/// Options: --peers N, --seconds S, --interval-ms I, --check-ms C (the server's poll period),
/// --peer-threads P, --write-threads W (the server's pools), --drivers D (client threads),
/// --server ours|bare|bare-aes (ours, or the bare transport floor without or with the cipher),
/// --compare (runs ours, bare-aes and bare in turn, --rounds R times, and prints them side by side).
/// The server runs in a child process ("serve") so its CPU and memory are its own.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = Options.Parse(args);
        if (options.Serve)
        {
            // The child allows ten connections more than the number of simulated peers.
            return options.Server == "ours"
                ? LoadServer.Run(options.CheckMs, options.Peers + 10, options.PeerThreads, options.WriteThreads)
                : BareServer.Run(options.Server == "bare-aes", options.CheckMs, options.Peers + 10);
        }

        if (!options.Compare)
        {
            new LoadRun(options).Execute();
            return 0;
        }

        var results = new List<RunResult>();
        for (int round = 1; round <= options.Rounds; round++)
        {
            // PrintSideBySide finds the results by position, so this order and the count of three
            // must stay in step with it.
            foreach (string server in new[] { "ours", "bare-aes", "bare" })
            {
                Console.WriteLine("== round " + round + ", server " + server);
                results.Add(new LoadRun(options.WithServer(server)).Execute());
            }
        }

        RunResult.PrintSideBySide(results, options.Rounds);
        return 0;
    }
}

internal sealed class Options
{
    public bool Serve { get; private set; }

    public int Peers { get; private set; } = 1000;

    public int Seconds { get; private set; } = 30;

    public int IntervalMs { get; private set; } = 100;

    /// <summary>
    /// This default and those of the two thread pools come from the engine's own configuration, so
    /// a plain run measures what the engine would use by itself.
    /// </summary>
    public int CheckMs { get; private set; } = new Quenk.Server.Network.Udp.NetworkEngineConfig().CheckPeriodInMs;

    public int Drivers { get; private set; } = 8;

    public int PeerThreads { get; private set; } = new Quenk.Server.Network.NetworkEngine.Config().PeerThreads;

    public int WriteThreads { get; private set; } = new Quenk.Server.Network.NetworkEngine.Config().WriteThreads;

    public string Server { get; private set; } = "ours";

    public bool Compare { get; private set; }

    public int Rounds { get; private set; } = 2;

    public Options WithServer(string server)
    {
        // A shallow copy is enough, since the properties are numbers, flags and strings; the
        // caller's options keep their server.
        var copy = (Options)MemberwiseClone();
        copy.Server = server;
        return copy;
    }

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            // A missing last value reads as "0": a trailing --seconds gives 0, while a trailing
            // --server throws because "0" is no known name. Options that take a value advance i
            // past it; "serve" and --compare take none.
            string value = i + 1 < args.Length ? args[i + 1] : "0";
            switch (args[i])
            {
                case "serve":
                    o.Serve = true;
                    break;
                case "--peers":
                    o.Peers = int.Parse(value, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--seconds":
                    o.Seconds = int.Parse(value, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--interval-ms":
                    o.IntervalMs = int.Parse(value, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--check-ms":
                    o.CheckMs = int.Parse(value, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--peer-threads":
                    o.PeerThreads = int.Parse(value, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--write-threads":
                    o.WriteThreads = int.Parse(value, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--server":
                    // Rejected during parsing, before a child process is started.
                    o.Server = value is "ours" or "bare" or "bare-aes" ? value : throw new ArgumentException("unknown server " + value);
                    i++;
                    break;
                case "--compare":
                    o.Compare = true;
                    break;
                case "--rounds":
                    o.Rounds = int.Parse(value, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--drivers":
                    o.Drivers = int.Parse(value, CultureInfo.InvariantCulture);
                    i++;
                    break;
                default:
                    throw new ArgumentException("unknown argument " + args[i]);
            }
        }

        return o;
    }
}

/// <summary>
/// Carries out one measurement, once per instance: Execute leaves _running false, so drivers
/// started by a second call would end at once.
/// </summary>
internal sealed class LoadRun
{
    private static readonly TimeSpan CONNECT_TIMEOUT = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Time under full load before samples count, which keeps start-up costs out of the figures.
    /// </summary>
    private static readonly TimeSpan WARM_UP = TimeSpan.FromSeconds(2);
    /// <summary>
    /// Time after the last ping for answers still under way, which would otherwise be reported as
    /// lost.
    /// </summary>
    private static readonly TimeSpan DRAIN = TimeSpan.FromSeconds(3);

    private readonly Options _options;
    /// <summary>
    /// Both flags are written by Execute and read by the driver threads on each pass, hence
    /// volatile.
    /// </summary>
    private volatile bool _sending;
    private volatile bool _running = true;

    public LoadRun(Options options)
    {
        _options = options;
    }

    public RunResult Execute()
    {
        // The first field is the one-minute load average; it shows how busy the machine was before
        // the run.
        string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        using Process server = StartServer(out int port);
        using var cipher = new AES(NetworkSecurity.TransportKey);
        // At least one driver and no more than there are peers: 8 drivers for 3 peers become 3, so
        // no thread gets an empty shard.
        int driversCount = Math.Max(1, Math.Min(_options.Drivers, _options.Peers));
        var shards = new List<LoadClient>[driversCount];
        var rtts = new List<double>[driversCount];
        for (int d = 0; d < driversCount; d++)
        {
            shards[d] = new List<LoadClient>();
            // Room for the expected samples, so the list need not grow while measuring. With the
            // defaults, 1000 peers * 30 s * 1000 / 100 ms / 8 drivers is 37,500, plus 1024 spare.
            rtts[d] = new List<double>(_options.Peers * _options.Seconds * 1000 / _options.IntervalMs / driversCount + 1024);
        }

        var clients = new List<LoadClient>();
        for (int i = 0; i < _options.Peers; i++)
        {
            // The same remainder picks the sample list and the shard, so each list is filled by a
            // single driver thread and needs no lock. The "bare" server uses no cipher, so its
            // clients must not either.
            var client = new LoadClient(_options.Server == "bare" ? null : cipher, rtts[i % driversCount]);
            clients.Add(client);
            shards[i % driversCount].Add(client);
        }

        var drivers = new Thread[driversCount];
        for (int d = 0; d < driversCount; d++)
        {
            // A local per iteration, because the lambda would otherwise capture the loop variable
            // d, which changes before the thread may read it.
            List<LoadClient> shard = shards[d];
            drivers[d] = new Thread(() => Drive(shard)) { IsBackground = true, Name = "driver" + d };
            // Drivers start before the connects, as a manager in manual mode makes no progress on
            // its handshake unless updated.
            drivers[d].Start();
        }

        Console.WriteLine($"connecting {_options.Peers} peers to 127.0.0.1:{port} ...");
        var connecting = Stopwatch.StartNew();
        foreach (List<LoadClient> shard in shards)
        {
            // Drive holds the same lock while updating, so a client is never connected and updated
            // at once.
            lock (shard)
            {
                foreach (LoadClient client in shard)
                {
                    client.Connect(port);
                }
            }
        }

        // Waits for all peers or for the timeout, then goes on with those that made it; the report
        // shows both numbers.
        while (clients.Count(c => c.Connected) < _options.Peers && connecting.Elapsed < CONNECT_TIMEOUT)
        {
            Thread.Sleep(50);
        }

        int connected = clients.Count(c => c.Connected);
        Console.WriteLine($"{connected} connected in {connecting.ElapsedMilliseconds} ms");

        server.StandardInput.WriteLine("broadcast");
        server.StandardInput.Flush();
        long start = Stopwatch.GetTimestamp();
        // Milliseconds to stopwatch ticks: at 10,000,000 ticks a second, 100 ms is 1,000,000
        // ticks. Drive uses the same formula.
        long interval = _options.IntervalMs * Stopwatch.Frequency / 1000;
        for (int i = 0; i < clients.Count; i++)
        {
            // Spreads the first pings evenly over one interval. With 1000 clients and 100 ms,
            // client 500 begins about 50 ms after client 0, and the clients keep these offsets
            // unless a driver falls behind.
            clients[i].StartPinging(start + (interval * i / clients.Count) + 1);
        }

        _sending = true;
        Thread.Sleep(WARM_UP);
        foreach (LoadClient client in clients)
        {
            client.Measuring = true;
        }

        (long allocStart, int gen0Start) = Mark(server);
        // Process caches its figures, so it must be refreshed before CPU time or memory is read.
        server.Refresh();
        TimeSpan cpuStart = server.TotalProcessorTime;
        var window = Stopwatch.StartNew();
        long peakWorkingSet = 0;
        // Memory is sampled twice a second, so a shorter peak can go unseen. The last sleep may
        // overrun the window, which is why rates are divided by the measured time and not by the
        // option.
        while (window.Elapsed < TimeSpan.FromSeconds(_options.Seconds))
        {
            Thread.Sleep(500);
            server.Refresh();
            peakWorkingSet = Math.Max(peakWorkingSet, server.WorkingSet64);
        }

        server.Refresh();
        TimeSpan cpuEnd = server.TotalProcessorTime;
        double windowSeconds = window.Elapsed.TotalSeconds;
        (long allocEnd, int gen0End) = Mark(server);
        foreach (LoadClient client in clients)
        {
            client.Measuring = false;
        }

        // Drivers keep updating the clients after this, so answers to earlier pings still arrive
        // during the drain.
        _sending = false;
        Thread.Sleep(DRAIN);
        server.StandardInput.WriteLine("stop");
        server.StandardInput.Flush();
        string? stats = null;
        string? line;
        // Skips other output; stats stays null if the stream ends first, and the report then says
        // it is missing.
        while ((line = server.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith("STATS", StringComparison.Ordinal))
            {
                stats = line;
                break;
            }
        }

        // The drivers must have ended before the clients are stopped and their counters read, so
        // that no update runs alongside.
        _running = false;
        foreach (Thread driver in drivers)
        {
            driver.Join();
        }

        foreach (LoadClient client in clients)
        {
            client.Stop();
        }

        // Waits at most ten seconds for the child and reports in either case.
        server.WaitForExit(10000);
        return Report(clients, rtts, connected, windowSeconds, cpuEnd - cpuStart, peakWorkingSet, stats,
            (allocEnd - allocStart) / windowSeconds, gen0End - gen0Start, load);
    }

    /// <summary>Asks the server for its allocation count and waits for the answer.</summary>
    private static (long Allocated, int Gen0) Mark(Process server)
    {
        server.StandardInput.WriteLine("mark");
        server.StandardInput.Flush();
        string? line;
        // Blocks until the answer comes, passing over other lines.
        while ((line = server.StandardOutput.ReadLine()) != null && !line.StartsWith("MARK ", StringComparison.Ordinal))
        {
        }

        string[] parts = line!.Split(' ');
        // From "MARK allocated=5000 gen0=3" the split gives the fields at 1 and 2, and cutting off
        // the names leaves 5000 and 3.
        return (long.Parse(parts[1]["allocated=".Length..], CultureInfo.InvariantCulture), int.Parse(parts[2]["gen0=".Length..], CultureInfo.InvariantCulture));
    }

    private RunResult Report(List<LoadClient> clients, List<double>[] rtts, int connected, double windowSeconds, TimeSpan cpu,
        long peakWorkingSet, string? stats, double allocatedPerSecond, int gen0, string load)
    {
        var all = rtts.SelectMany(r => r).ToArray();
        Array.Sort(all);
        // Picks a sample from the sorted array without interpolating: with 1000 samples, 0.50
        // gives index 500. The minimum keeps the index inside the array, and no samples give NaN.
        double P(double q) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        // Adds up skipped answers, skipped events and pings still unanswered after the drain.
        long lost = clients.Sum(c => c.Lost + c.Outstanding);
        long reordered = clients.Sum(c => c.Reordered);
        long events = clients.Sum(c => c.Events);
        long sent = clients.Sum(c => c.Sent);
        int failed = clients.Count(c => c.Failed);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "peers {0} (connected {1}, dropped {2}), window {3:F1} s, requests sent {4}, events received {5}",
            _options.Peers, connected, failed, windowSeconds, sent, events));
        Console.WriteLine(string.Format(inv, "round trip ms: p50 {0:F2}  p90 {1:F2}  p99 {2:F2}  max {3:F2}  (samples {4})",
            P(0.50), P(0.90), P(0.99), all.Length == 0 ? double.NaN : all[^1], all.Length));
        Console.WriteLine(string.Format(inv, "reliable messages lost {0}, reordered {1}", lost, reordered));
        // CPU time over wall time gives cores in use: 45,000 ms in 30 s is 1.5.
        Console.WriteLine(string.Format(inv, "server CPU {0:F2} cores ({1:F0} ms over {2:F1} s), peak working set {3:F0} MB",
            cpu.TotalMilliseconds / 1000.0 / windowSeconds, cpu.TotalMilliseconds, windowSeconds, peakWorkingSet / 1048576.0));
        Console.WriteLine("server " + (stats ?? "STATS missing"));
        Console.WriteLine(string.Format(inv, "server allocated {0:F1} MB/s in the window ({1} gen-0 collections); load average {2} at the start",
            allocatedPerSecond / 1048576.0, gen0, load));
        Console.WriteLine("server " + _options.Server + ", check period " + _options.CheckMs + " ms, interval " + _options.IntervalMs + " ms, peer threads "
            + _options.PeerThreads + ", write threads " + _options.WriteThreads + ", drivers " + rtts.Length);
        return new RunResult(_options.Server, cpu.TotalMilliseconds / 1000.0 / windowSeconds, P(0.50), P(0.99), lost, reordered,
            allocatedPerSecond / 1048576.0, load, failed);
    }

    /// <summary>
    /// Body of a driver thread: updates its shard's clients in turn until _running turns false.
    /// </summary>
    private void Drive(List<LoadClient> shard)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        long interval = _options.IntervalMs * Stopwatch.Frequency / 1000;
        while (_running)
        {
            double now = clock.Elapsed.TotalMilliseconds;
            // The transport has no clock of its own in manual mode, so it is told how many
            // milliseconds passed since the previous pass.
            float elapsed = (float)(now - last);
            last = now;
            // One timestamp serves the whole pass and becomes the send time of its pings, so a
            // round trip also includes the time spent on clients earlier in the shard.
            long nowTicks = Stopwatch.GetTimestamp();
            lock (shard)
            {
                foreach (LoadClient client in shard)
                {
                    client.Update(elapsed, nowTicks, interval, _sending);
                }
            }

            // Sleeps outside the lock, which gives Execute a chance to take it for connecting.
            Thread.Sleep(1);
        }
    }

    private Process StartServer(out int port)
    {
        string self = Environment.ProcessPath!;
        // Redirecting the streams requires UseShellExecute to be off; the two redirected streams
        // carry the commands and answers.
        var info = new ProcessStartInfo(self)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Under the dotnet host the process path is the host itself, so the assembly must be its
        // first argument; a native launcher needs none.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(typeof(Program).Assembly.Location);
        }

        // Passes on what the child's server uses. Duration, ping interval and driver count matter
        // only to the parent and are left out.
        info.ArgumentList.Add("serve");
        info.ArgumentList.Add("--server");
        info.ArgumentList.Add(_options.Server);
        info.ArgumentList.Add("--check-ms");
        info.ArgumentList.Add(_options.CheckMs.ToString(CultureInfo.InvariantCulture));
        info.ArgumentList.Add("--peer-threads");
        info.ArgumentList.Add(_options.PeerThreads.ToString(CultureInfo.InvariantCulture));
        info.ArgumentList.Add("--write-threads");
        info.ArgumentList.Add(_options.WriteThreads.ToString(CultureInfo.InvariantCulture));
        info.ArgumentList.Add("--peers");
        info.ArgumentList.Add(_options.Peers.ToString(CultureInfo.InvariantCulture));
        Process server = Process.Start(info)!;
        string? line;
        // Blocks until the child's engine is listening and has announced its port, so no client
        // connects too early.
        while ((line = server.StandardOutput.ReadLine()) != null && !line.StartsWith("PORT ", StringComparison.Ordinal))
        {
        }

        // Cuts off the five characters of "PORT ", so "PORT 40123" gives 40123.
        port = int.Parse(line![5..], CultureInfo.InvariantCulture);
        return server;
    }
}

/// <summary>The figures of one run, for the side-by-side table.</summary>
internal sealed record RunResult(string Server, double Cores, double P50, double P99, long Lost, long Reordered, double AllocMBps, string Load,
    int Dropped)
{
    /// <summary>
    /// Needs three results per round in the order ours, bare-aes, bare, as Main adds them.
    /// </summary>
    public static void PrintSideBySide(List<RunResult> results, int rounds)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine();
        Console.WriteLine("| round | server | load avg | CPU cores | p50 ms | p99 ms | alloc MB/s | lost / reordered / dropped |");
        Console.WriteLine("|---:|---|---:|---:|---:|---:|---:|---:|");
        for (int i = 0; i < results.Count; i++)
        {
            RunResult r = results[i];
            // Integer division finds the round: result 4 gives 4 / 3 + 1, which is round 2.
            Console.WriteLine(string.Format(inv, "| {0} | {1} | {2} | {3:F2} | {4:F1} | {5:F1} | {6:F1} | {7} / {8} / {9} |",
                (i / 3) + 1, r.Server, r.Load, r.Cores, r.P50, r.P99, r.AllocMBps, r.Lost, r.Reordered, r.Dropped));
        }

        Console.WriteLine();
        Console.WriteLine("| round | CPU ours / bare-aes | CPU ours / bare | p50 ours - bare-aes (ms) | p99 ours - bare-aes (ms) | alloc ours / bare-aes |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|");
        for (int round = 0; round < rounds; round++)
        {
            // For the second round, index 1, these are results 3, 4 and 5.
            RunResult ours = results[round * 3], aes = results[(round * 3) + 1], bare = results[(round * 3) + 2];
            // CPU is compared as a ratio, so 1.5 cores against 1.2 prints 1.25, and latency as a
            // signed difference in milliseconds. The floor of 0.01 MB/s keeps the allocation ratio
            // finite when the bare server allocates next to nothing.
            Console.WriteLine(string.Format(inv, "| {0} | {1:F2} | {2:F2} | {3:+0.0;-0.0} | {4:+0.0;-0.0} | {5:F1} |",
                round + 1, ours.Cores / aes.Cores, ours.Cores / bare.Cores, ours.P50 - aes.P50, ours.P99 - aes.P99,
                ours.AllocMBps / Math.Max(0.01, aes.AllocMBps)));
        }
    }
}
