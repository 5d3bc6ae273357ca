using System.Globalization;
using Quenk.WakeBench;

// How late a sleeping thread wakes on this machine, as a room thread does: at its tick's due time and when work is
// posted to it; plain, pinned to one core, and in the real-time FIFO class (each only for the measuring thread).
//   dotnet run -c Release --project bench/Quenk.WakeBench -- [samples, default 1000] [core to pin, default the last]
int samples = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
int core = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : Math.Min(63, Environment.ProcessorCount - 1);

Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{samples} samples per row, {Environment.ProcessorCount} cores, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
Row("plain", null);
Row("pinned to core " + core.ToString(CultureInfo.InvariantCulture), () => Report("pin", LinuxScheduling.TryPin(core)));
Row("SCHED_FIFO 10", () => Report("real-time", LinuxScheduling.TryRealTime(10)));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load average at the end {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
return 0;

void Row(string name, Action? setUp)
{
    var probe = new WakeProbe(setUp);
    double[] timed = probe.Timed(samples, 5);
    double[] signalled = probe.Signalled(samples, 2);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{name}: due-time wake late us {Figures(timed)}; posted-work wake us {Figures(signalled)}"));
}

static string Figures(double[] values)
{
    double[] sorted = values.Order().ToArray();
    double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    return string.Create(CultureInfo.InvariantCulture, $"p50 {At(0.5):F0} p99 {At(0.99):F0} max {sorted[^1]:F0}");
}

static void Report(string what, string? error)
{
    if (error != null)
    {
        Console.WriteLine(what + " refused: " + error);
    }
}
