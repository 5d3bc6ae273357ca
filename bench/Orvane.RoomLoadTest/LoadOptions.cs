using System.Globalization;

namespace Orvane.RoomLoadTest;

/// <summary>The run's options; the coordinator hands the same ones to its worker processes.</summary>
internal sealed class LoadOptions
{
    private static readonly string[] Names =
    {
        "--clients", "--matches", "--sessions", "--seconds", "--rate", "--drivers", "--workers", "--stage-ms", "--room-size", "--bots", "--report-seconds", "--full-gc-seconds",
        "--server-cores", "--client-cores", "--first-core", "--transport-threads",
    };

    private readonly Dictionary<string, int> _values = new()
    {
        ["--clients"] = 200, ["--matches"] = 2, ["--sessions"] = 1, ["--seconds"] = 0, ["--rate"] = 100, ["--drivers"] = 4,
        ["--workers"] = 4, ["--stage-ms"] = 3000, ["--room-size"] = 2, ["--bots"] = 1, ["--report-seconds"] = 5, ["--full-gc-seconds"] = 0,
        ["--server-cores"] = 0, ["--client-cores"] = 0, ["--first-core"] = 0, ["--transport-threads"] = 0,
    };

    public int Clients => _values["--clients"];

    /// <summary>Matches per session.</summary>
    public int Matches => Math.Max(1, _values["--matches"]);

    /// <summary>Sessions per player when no duration is given.</summary>
    public int Sessions => Math.Max(1, _values["--sessions"]);

    /// <summary>When above 0, players start sessions until this many seconds after the run began (a soak).</summary>
    public int Seconds => _values["--seconds"];

    /// <summary>Players started per second over all workers (the ramp).</summary>
    public int Rate => Math.Max(1, _values["--rate"]);

    /// <summary>Threads pumping the players in each client process.</summary>
    public int Drivers => Math.Max(1, _values["--drivers"]);

    /// <summary>
    /// Each player's transport on the two threads the library starts for every connection, as the players ran
    /// before their transports moved onto the driver threads; kept so the two ways can be compared on one build.
    /// </summary>
    public bool TransportThreads => _values["--transport-threads"] != 0;

    /// <summary>Client processes; 0 runs the players in the coordinator's own process.</summary>
    public int Workers => Math.Max(0, _values["--workers"]);

    public int StageMs => _values["--stage-ms"];

    public int RoomSize => _values["--room-size"];

    /// <summary>Bots a room may take: a player left waiting gets them after the room type's wait, as in the shipped game.</summary>
    public int Bots => Math.Max(0, _values["--bots"]);

    /// <summary>
    /// When above 0, the server's console is told to collect garbage at this interval, so the next load line's heap
    /// after gc is what stays alive (a soak's memory), not the young garbage a lazy collector has not yet swept.
    /// </summary>
    public int FullGcSeconds => Math.Max(0, _values["--full-gc-seconds"]);

    /// <summary>
    /// When above 0, the server process runs on <see cref="FirstCore"/> and the N-1 cores after it only, and the client
    /// processes on the cores after those (as with the clients on other machines); 0 leaves every process free to use
    /// every core.
    /// </summary>
    public int ServerCores => Math.Max(0, _values["--server-cores"]);

    /// <summary>With <see cref="ServerCores"/>: the number of cores after the server's that the client processes get; 0 for every core but the server's.</summary>
    public int ClientCores => Math.Max(0, _values["--client-cores"]);

    /// <summary>With <see cref="ServerCores"/>: the first of the server's cores.</summary>
    public int FirstCore => Math.Max(0, _values["--first-core"]);

    /// <summary>The server's cores as a list for taskset ("0-5"); null when it is not pinned.</summary>
    public string? ServerCpuList => ServerCores > 0 ? Range(FirstCore, FirstCore + ServerCores - 1) : null;

    /// <summary>The client processes' cores as a list for taskset; null when they are not pinned.</summary>
    public string? ClientCpuList
    {
        get
        {
            if (ServerCores == 0)
            {
                return null;
            }

            int first = FirstCore + ServerCores;
            int last = Environment.ProcessorCount - 1;
            if (ClientCores > 0)
            {
                return Range(first, Math.Min(first + ClientCores - 1, last));
            }

            var parts = new List<string>();
            if (FirstCore > 0)
            {
                parts.Add(Range(0, FirstCore - 1));
            }

            if (first <= last)
            {
                parts.Add(Range(first, last));
            }

            return string.Join(",", parts);
        }
    }

    private static string Range(int first, int last) =>
        first.ToString(CultureInfo.InvariantCulture) + "-" + last.ToString(CultureInfo.InvariantCulture);

    /// <summary>Seconds between the server's load lines.</summary>
    public int ReportSeconds => Math.Max(1, _values["--report-seconds"]);

    /// <summary>Parses the known options; false with a message for anything else.</summary>
    public static LoadOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new LoadOptions();
        error = null;
        for (int i = 0; i < args.Count; i += 2)
        {
            if (!options._values.ContainsKey(args[i]) || i + 1 >= args.Count
                || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            {
                error = "unknown or incomplete argument " + args[i] + "; known: " + string.Join(" ", Names.Select(n => n + " N"));
                return null;
            }

            options._values[args[i]] = value;
        }

        return options;
    }

    /// <summary>The options as arguments again, for a worker process.</summary>
    public IEnumerable<string> ToArgs() => _values.SelectMany(p => new[] { p.Key, p.Value.ToString(CultureInfo.InvariantCulture) });

    /// <summary>How long a run may take before it is cut short: the ramp, the sessions or the soak, and a margin.</summary>
    public TimeSpan Limit
    {
        get
        {
            double ramp = Clients / (double)Rate;
            double match = (StageMs * 2 / 1000.0) + 30;
            double play = Seconds > 0 ? Seconds + (Matches * match) : Sessions * Matches * match;
            return TimeSpan.FromSeconds(60 + ramp + play);
        }
    }
}
