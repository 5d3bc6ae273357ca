using System.Diagnostics;
using System.Net;
using Orvane.Network;
using Quenk.Network.GameServer;

namespace Orvane.LoginLoadTest;

/// <summary>Runs the two phases and prints throughput, latency percentiles and the server's CPU.</summary>
internal sealed class LoadRun
{
    private static readonly TimeSpan PHASE_TIMEOUT = TimeSpan.FromSeconds(180);
    private static readonly TimeSpan PROGRESS_INTERVAL = TimeSpan.FromSeconds(10);

    private readonly ServerUnderTest _server;
    private readonly int _rate;
    private readonly List<LoadClient> _clients = new();
    private readonly List<LoadClient>[] _shards;
    private volatile bool _running = true;

    /// <param name="clientsPerAddress">
    /// Players that send from one loopback address: a crowd comes from many addresses (one each, or a few behind one
    /// NAT), and the server's per-address limits are meant for one address, not for the whole crowd.
    /// </param>
    public LoadRun(ServerUnderTest server, int clients, int rate, int drivers, int clientsPerAddress)
    {
        _server = server;
        _rate = Math.Max(1, rate);
        NetworkOperationFactory factory = ProtocolCatalogue.Register(new NetworkOperationFactory());
        string tag = Guid.NewGuid().ToString("N")[..6];
        _shards = new List<LoadClient>[Math.Max(1, Math.Min(drivers, clients))];
        for (int d = 0; d < _shards.Length; d++)
        {
            _shards[d] = new List<LoadClient>();
        }

        for (int i = 0; i < clients; i++)
        {
            var client = new LoadClient(i, Address(i / Math.Max(1, clientsPerAddress)), factory, tag);
            _clients.Add(client);
            _shards[i % _shards.Length].Add(client);
        }
    }

    public bool Execute()
    {
        var threads = _shards.Select(shard => new Thread(() => Drive(shard)) { IsBackground = true }).ToList();
        threads.ForEach(t => t.Start());
        try
        {
            Phase registration = RunPhase("registration", LoadClient.Stage.Registered);
            Phase login = RunPhase("login", LoadClient.Stage.LoggedIn);
            Report("registration", registration, _clients.Where(c => c.Key != null).Select(c => c.RegistrationMs));
            Report("login", login, _clients.Where(c => c.Current == LoadClient.Stage.LoggedIn).Select(c => c.LoginMs));
            List<LoadClient> failed = _clients.Where(c => c.Current != LoadClient.Stage.LoggedIn).ToList();
            foreach (IGrouping<string?, LoadClient> reason in failed.GroupBy(c => c.FailReason ?? ("stuck at " + c.Current)))
            {
                Console.WriteLine($"failed: {reason.Count()} x {reason.Key}");
            }

            Console.WriteLine($"clients {_clients.Count}, logged in {_clients.Count - failed.Count}, failures {failed.Count}, server error lines {_server.ErrorLines}, server working set {_server.WorkingSet / (1024 * 1024)} MB");
            return failed.Count == 0;
        }
        finally
        {
            _running = false;
            threads.ForEach(t => t.Join(5000));
            _clients.ForEach(c => c.Close());
        }
    }

    private Phase RunPhase(string name, LoadClient.Stage goal)
    {
        TimeSpan cpuStart = _server.CpuTime;
        long start = Stopwatch.GetTimestamp();
        long interval = Stopwatch.Frequency / _rate;
        for (int i = 0; i < _clients.Count; i++)
        {
            _clients[i].StartAt = start + (interval * i);
        }

        var watch = Stopwatch.StartNew();
        TimeSpan progressAt = PROGRESS_INTERVAL;
        while (_clients.Any(c => c.Current != goal && c.Current != LoadClient.Stage.Failed) && watch.Elapsed < PHASE_TIMEOUT)
        {
            Thread.Sleep(20);
            if (watch.Elapsed >= progressAt)
            {
                // A phase that stops short shows here while it waits, not only once it has timed out.
                progressAt += PROGRESS_INTERVAL;
                Console.WriteLine($"{name} after {watch.Elapsed.TotalSeconds:F0} s: {_clients.Count(c => c.Current == goal)} answered, " +
                    $"{_clients.Count(c => c.Current == LoadClient.Stage.Failed)} failed, " +
                    string.Join(", ", _clients.Where(c => c.Current != goal && c.Current != LoadClient.Stage.Failed).GroupBy(c => c.Current).Select(g => g.Count() + " " + g.Key)));
            }
        }

        double cpu = (_server.CpuTime - cpuStart).TotalSeconds;
        List<LoadClient> finished = _clients.Where(c => c.Current == goal).ToList();
        int done = finished.Count;
        long last = finished.Count == 0 ? Stopwatch.GetTimestamp() : finished.Max(c => c.AnsweredAt);
        double seconds = Stopwatch.GetElapsedTime(start, last).TotalSeconds;
        Console.WriteLine($"{name}: {done} answered in {seconds:F2} s (first started to last answered)");
        return new Phase(done, seconds, cpu);
    }

    private void Report(string name, Phase phase, IEnumerable<double> latencies)
    {
        double[] sorted = latencies.OrderBy(x => x).ToArray();
        double P(double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        Console.WriteLine(
            $"{name}s: {phase.Done / phase.Seconds:F0}/s, latency p50 {P(0.50):F1} ms, p99 {P(0.99):F1} ms, max {P(1.0):F1} ms, " +
            $"server CPU {phase.CpuSeconds:F2} s = {100 * phase.CpuSeconds / phase.Seconds:F0}% of one core");
    }

    private void Drive(List<LoadClient> shard)
    {
        int port = _server.UdpPort;
        while (_running)
        {
            foreach (LoadClient client in shard)
            {
                client.Pump(port);
            }

            Thread.Sleep(1);
        }
    }

    /// <summary>The loopback address of one address slot: 127.1.0.1, 127.1.0.2, ... (every 127.x.y.z reaches this machine).</summary>
    private static IPAddress Address(int slot) => new(new byte[] { 127, 1, (byte)(slot / 250), (byte)(1 + (slot % 250)) });

    private readonly record struct Phase(int Done, double Seconds, double CpuSeconds);
}
