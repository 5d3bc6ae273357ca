using System.Diagnostics;
using System.Globalization;
using Orvane.General.DB;
using Orvane.Tests.Database;

// Registration- and login-shaped load on the real database the scripts run, through the facade, with
// the server's own statement flow: every command its own pool task and pooled connection (a registration one
// transaction, a login the player by key, then its wallet and its session command).
//   dotnet run -c Release --project bench/Orvane.DbBench -- [players] [in-flight] [pool size] [reset: 1 or 0, default the server's]
// Prints per registration and login the rate, latency, CPU of both sides and what the client allocated.
int players = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5000;
int inFlight = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 64;
int poolSize = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 100;
bool reset = args.Length > 3 ? args[3] != "0" : new DatabaseSettings().ResetSessionOnOpen;
int[] characters = { 0, 1, 2, 3, 4 };

// Every statement logs a success line; at this rate the console would be the thing measured.
Console.SetOut(TextWriter.Null);
TextWriter report = new StreamWriter(Console.OpenStandardError()) { AutoFlush = true };

using TestDatabase db = TestDatabase.Create("bench");
var settings = new DatabaseSettings
{
    Host = db.Settings.Host,
    Port = db.Settings.Port,
    User = db.Settings.User,
    Password = db.Settings.Password,
    Catalog = db.Settings.Catalog,
    MaxPoolSize = poolSize,
    ResetSessionOnOpen = reset,
};
var facade = new SQLQueriesFacade(new SQLHelper(settings));
var keys = new string[players];
int failures = 0;

report.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{players} players, {inFlight} in flight, pool {poolSize}, session reset {(reset ? "on" : "off")}, schema {db.Name}, {Environment.ProcessorCount} cores, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));

Measure("registrations", players, inFlight, (i, done) =>
{
    // As the server's registration: the whole account in one transaction (player row, balances, a grade row per
    // character, the key's stored form).
    string nick = "bench_" + i.ToString(CultureInfo.InvariantCulture);
    keys[i] = Convert.ToHexString(Guid.NewGuid().ToByteArray()) + Convert.ToHexString(Guid.NewGuid().ToByteArray());
    Action fail = () => { Interlocked.Increment(ref failures); done(); };
    facade.RegisterPlayer("-1", nick, keys[i], 100, 1000, characters, done, fail, fail);
});

Measure("logins", players, inFlight, (i, done) =>
{
    // As the server's login: the player by key, then its wallet and its session (records and count, one command).
    Action fail = () => { Interlocked.Increment(ref failures); done(); };
    facade.SelectPlayer(keys[i], Names.Players.SECRET_KEY, player =>
    {
        long id = player.Id;
        int left = 2;
        Action one = () =>
        {
            if (Interlocked.Decrement(ref left) == 0)
            {
                done();
            }
        };
        facade.SelectPlayerWallet(id, _ => one(), fail);
        facade.LoadSession(id, _ => one(), fail);
    }, fail, fail);
});

report.WriteLine($"failures: {failures}");
return failures == 0 ? 0 : 1;

// CPU seconds of the database server so far (user + system), from /proc; the figure that load on the
// machine does not bend, unlike the rate.
double ServerCpuSeconds()
{
    string pidFile = Path.Combine(TestDatabase.Checkout, ".run", db.Instance, "mariadbd.pid");
    string stat = File.ReadAllText("/proc/" + File.ReadAllText(pidFile).Trim() + "/stat");
    string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
    return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
}

void Measure(string what, int count, int parallel, Action<int, Action> run)
{
    double serverCpu = ServerCpuSeconds();
    TimeSpan clientCpu = Process.GetCurrentProcess().TotalProcessorTime;
    long allocated = GC.GetTotalAllocatedBytes(true);
    using var gate = new SemaphoreSlim(parallel);
    using var finished = new CountdownEvent(count);
    var latencies = new double[count];
    var watch = Stopwatch.StartNew();
    for (int i = 0; i < count; i++)
    {
        gate.Wait();
        int n = i;
        long start = Stopwatch.GetTimestamp();
        run(n, () =>
        {
            latencies[n] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            gate.Release();
            finished.Signal();
        });
    }

    finished.Wait();
    double seconds = watch.Elapsed.TotalSeconds;
    double serverMs = (ServerCpuSeconds() - serverCpu) * 1000 / count;
    double clientMs = (Process.GetCurrentProcess().TotalProcessorTime - clientCpu).TotalMilliseconds / count;

    // What the client side allocates per operation (our statements and the client library's), the figure behind the
    // database's share of the server's garbage; the benchmark's own bookkeeping is a few bytes of it.
    double allocatedKb = (GC.GetTotalAllocatedBytes(true) - allocated) / 1024.0 / count;
    Array.Sort(latencies);
    report.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{what}: {count / seconds:F0}/s ({count} in {seconds:F2} s), latency p50 {latencies[count / 2]:F1} ms, p99 {latencies[(int)(count * 0.99)]:F1} ms, "
        + $"CPU per {what[..^1]}: database {serverMs:F2} ms, client {clientMs:F2} ms, client allocated {allocatedKb:F1} KB"));
}
