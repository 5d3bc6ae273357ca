/*
 * Runs one load test from start to verdict. Execute makes a private copy of the content, a
 * database and a server process, lets RunPlayers drive the simulated players, then hands elapsed
 * time and server CPU to Report, whose result it returns. Players' results arrive as text lines in
 * both the in-process and the worker-process mode, and TakeResult files them into _figures and
 * _players. The server's load lines come in through OnServerLine on their own path. Report must
 * follow RunPlayers, because it reads the collected players without a lock.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Orvane.LoginLoadTest;
using Orvane.Tests.Database;
using Orvane.Tests.Players;

namespace Orvane.RoomLoadTest;

/// <summary>The coordinator: database, server process, worker processes, then the figures and the books.</summary>
internal sealed partial class LoadRun
{
    private readonly LoadOptions _options;
    /// <summary>
    /// Load lines with the second on _clock at which they came in. The list is also its own lock,
    /// since server output arrives while Progress reads the newest entry.
    /// </summary>
    private readonly List<(double At, string Line)> _loadLines = new();
    /// <summary>
    /// Started just before the players, so a load line received earlier is stamped 0 s.
    /// </summary>
    private readonly Stopwatch _clock = new();
    private readonly LoadFigures _figures = new();
    /// <summary>
    /// Locked while result lines are added. Report reads it unlocked, which holds because
    /// RunPlayers first waits until the workers' output has been drained.
    /// </summary>
    private readonly List<PlayerRecord> _players = new();

    public LoadRun(LoadOptions options)
    {
        _options = options;
    }

    public bool Execute()
    {
        string content = ShortMatchContent(_options.StageMs, _options.RoomSize, _options.Bots, _options.Clients);
        // The parent of the copied content is a folder with a fresh GUID for a name, so deleting
        // it at the end also takes client.conf and leaves other runs' folders alone.
        string runFolder = Path.GetDirectoryName(content)!;
        try
        {
            using TestDatabase database = TestDatabase.Create("roomload");
            // Workers get the path of this file as an argument and read the settings from it,
            // which keeps the password off their command lines. The in-process mode reads the same
            // file.
            string databaseFile = Path.Combine(runFolder, "client.conf");
            File.WriteAllLines(databaseFile, new[]
            {
                "host=" + database.Settings.Host, "port=" + database.Settings.Port, "user=" + database.Settings.User,
                "password=" + database.Settings.Password, "database=" + database.Settings.Catalog,
            });
            // Declared after the database, so it is disposed first: the server is gone before the
            // database it uses is disposed, and the finally block deletes the content after both.
            using var server = new ServerUnderTest(
                database.Settings,
                new[] { "--content", content, "--load-report-seconds", _options.ReportSeconds.ToString(CultureInfo.InvariantCulture) },
                _options.ServerCpuList);
            server.LineReceived += OnServerLine;
            Console.WriteLine(
                $"{_options.Clients} players at {_options.Rate}/s over {_options.Workers} client processes, "
                + (_options.Seconds > 0 ? $"sessions for {_options.Seconds} s" : $"{_options.Sessions} session(s)")
                + $" of {_options.Matches} matches, rooms of {_options.RoomSize} with up to {_options.Bots} bots, stages {_options.StageMs} ms; server udp {server.UdpPort}, database {database.Name}; "
                + (_options.ServerCpuList != null ? $"server on cores {_options.ServerCpuList}, clients on {_options.ClientCpuList}; " : "")
                + "load average " + LoadAverage());
            _clock.Start();
            // Baseline taken after the server has started, so the reported CPU time leaves out its
            // start-up work.
            TimeSpan cpuStart = server.CpuTime;
            using Timer? collector = _options.FullGcSeconds > 0
                ? new Timer(_ => server.Command("collect garbage"), null, _options.FullGcSeconds * 1000, _options.FullGcSeconds * 1000)
                : null;
            // Blocks until the players' side has ended. The elapsed time read next therefore
            // includes the lead before the start and the workers' own start and exit.
            RunPlayers(server.UdpPort, databaseFile);
            double seconds = _clock.Elapsed.TotalSeconds;
            TimeSpan cpu = server.CpuTime - cpuStart;
            return Report(seconds, cpu, server);
        }
        finally
        {
            Directory.Delete(runFolder, true);
        }
    }

    /// <summary>
    /// Plays the whole load and returns once the results are in. Zero workers means one
    /// ClientWorker inside this process; otherwise child processes of this same program are started
    /// and their standard output is read.
    /// </summary>
    private void RunPlayers(int port, string databaseFile)
    {
        string tag = Guid.NewGuid().ToString("N")[..5];
        // Common start moment, one second ahead to give the workers time to come up. Unix time is
        // used because it means the same in separate processes.
        long begin = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 1000;
        if (_options.Workers == 0)
        {
            DatabaseSettingsFile(databaseFile, out Orvane.General.DB.DatabaseSettings settings);
            // Worker 0 of 1, so it stands for the whole load. Its results still pass through the
            // text form and TakeResult, so both modes are counted by the same code.
            var worker = new ClientWorker(_options, 0, 1, tag, settings, begin) { ServerPort = port };
            worker.Run(line => Progress(0, line));
            foreach (string line in worker.ResultLines())
            {
                TakeResult(line);
            }

            return;
        }

        var workers = new List<Process>();
        for (int w = 0; w < _options.Workers; w++)
        {
            string? cpus = _options.ClientCpuList;
            // With a core list such as 4-7 the command becomes "taskset -c 4-7 dotnet" followed by
            // the program's path and arguments; without one, dotnet is started directly.
            var start = new ProcessStartInfo(cpus != null ? "taskset" : "dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            if (cpus != null)
            {
                foreach (string arg in new[] { "-c", cpus, "dotnet" })
                {
                    start.ArgumentList.Add(arg);
                }
            }

            // The order is a contract with Program.Main, which reads index, tag, file, begin and
            // port from args[1] to args[5] and the options from args[6] on. The assembly path is
            // consumed by dotnet, so args[0] is "--worker".
            foreach (string arg in new[] { typeof(Program).Assembly.Location, "--worker", w.ToString(CultureInfo.InvariantCulture), tag, databaseFile, begin.ToString(CultureInfo.InvariantCulture), port.ToString(CultureInfo.InvariantCulture) }.Concat(_options.ToArgs()))
            {
                start.ArgumentList.Add(arg);
            }

            Process process = Process.Start(start)!;
            // A copy for the handler below: the loop variable w is shared by the iterations, so a
            // captured w would name a later worker once lines arrive.
            int index = w;
            process.OutputDataReceived += (_, e) =>
            {
                // Null marks the end of the output. What TakeResult does not recognise goes to
                // Progress, which prints a line that is not a progress line either.
                if (e.Data != null && !TakeResult(e.Data))
                {
                    Progress(index, e.Data);
                }
            };
            process.BeginOutputReadLine();
            workers.Add(process);
        }

        foreach (Process process in workers)
        {
            // The workers are waited for in turn, each for the run's limit plus a minute, counted
            // from the moment its turn comes.
            if (!process.WaitForExit((int)_options.Limit.TotalMilliseconds + 60_000))
            {
                Console.WriteLine("a client process did not end; killed");
                process.Kill(true);
            }

            // The wait with a timeout can return before the last output has been handled; this one
            // without arguments also waits for the redirected output to end, so the final result
            // lines are in before Report counts.
            process.WaitForExit();
            process.Dispose();
        }
    }

    private static void DatabaseSettingsFile(string file, out Orvane.General.DB.DatabaseSettings settings) =>
        settings = Orvane.General.DB.LocalDatabase.TryRead(file) ?? throw new InvalidOperationException("cannot read " + file);

    /// <summary>
    /// Newest progress text by worker index. It is also the lock for _lastProgressAt, as several
    /// workers may report at once.
    /// </summary>
    private readonly Dictionary<int, string> _progress = new();
    /// <summary>
    /// Far enough below zero for the first progress line to be printed: at 2 s the gap is 102, over
    /// the 30 s threshold.
    /// </summary>
    private double _lastProgressAt = -100;

    private void Progress(int worker, string line)
    {
        if (!line.StartsWith(ClientWorker.PROGRESS, StringComparison.Ordinal))
        {
            Console.WriteLine($"client process {worker}: {line}");
            return;
        }

        lock (_progress)
        {
            // Stored before the 30 s check, so a line that prints nothing still counts in the next
            // total. It replaces the worker's previous line, so no worker is summed twice.
            _progress[worker] = line[ClientWorker.PROGRESS.Length..];
            double at = _clock.Elapsed.TotalSeconds;
            if (at - _lastProgressAt < 30)
            {
                return;
            }

            _lastProgressAt = at;
            // Adds the workers' counts position by position: "10 5 0 20 5" and "8 7 1 18 6" give
            // playing 18, done 12, failed 1, matches 38, sessions 11. A progress text needs at
            // least five integers parted by single spaces.
            int[] sum = new int[5];
            foreach (string p in _progress.Values)
            {
                int[] f = p.Split(' ').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                for (int i = 0; i < sum.Length; i++)
                {
                    sum[i] += f[i];
                }
            }

            string load;
            // Taken inside the _progress lock. OnServerLine takes this lock alone, so the two
            // cannot wait for each other.
            lock (_loadLines)
            {
                load = _loadLines.Count > 0 ? _loadLines[^1].Line : "no load line yet";
            }

            Console.WriteLine($"{at,5:F0} s: playing {sum[0]}, done {sum[1]}, failed {sum[2]}, matches {sum[3]}, sessions {sum[4]}; load average {LoadAverage()}; server {load}");
        }
    }

    /// <summary>Takes a result line of a worker; false for any other line.</summary>
    private bool TakeResult(string line)
    {
        if (line.StartsWith(ClientWorker.HISTOGRAM, StringComparison.Ordinal))
        {
            // The rest is a figure's name, a space and the encoded histogram. The split is at the
            // first space, so a name must not contain one. Merging adds this worker's values to
            // the figure of that name.
            string rest = line[ClientWorker.HISTOGRAM.Length..];
            int space = rest.IndexOf(' ');
            _figures[rest[..space]].Merge(rest[(space + 1)..]);
            return true;
        }

        if (line.StartsWith(ClientWorker.PLAYER, StringComparison.Ordinal))
        {
            // Output handlers of different worker processes can run at the same time, and List is
            // not made for concurrent adds.
            lock (_players)
            {
                _players.Add(PlayerRecord.Decode(line[ClientWorker.PLAYER.Length..]));
            }

            return true;
        }

        return false;
    }

    private void OnServerLine(string line)
    {
        // The prefix may stand anywhere, so whatever the server's log puts before it is cut off.
        // Lines without it are ignored here.
        int at = line.IndexOf(Orvane.Server.LoadReporter.LINE_PREFIX, StringComparison.Ordinal);
        if (at >= 0)
        {
            lock (_loadLines)
            {
                // The load average goes behind the server's text, where it does not disturb
                // LoadLine.Parse: the pattern is not tied to the end of the line.
                _loadLines.Add((_clock.Elapsed.TotalSeconds, line[(at + Orvane.Server.LoadReporter.LINE_PREFIX.Length)..] + "; load average " + LoadAverage()));
            }
        }
    }

    /// <summary>
    /// Prints the figures and decides the verdict. Expects the players' results to be complete and
    /// the server still alive, since it reads its error count.
    /// </summary>
    private bool Report(double seconds, TimeSpan cpu, ServerUnderTest server)
    {
        int done = _players.Count(p => p.Stage == SimulatedPlayer.Stage.Done);
        int failed = _players.Count(p => p.Stage == SimulatedPlayer.Stage.Failed);
        Console.WriteLine("stages: " + string.Join(", ", _players.GroupBy(p => p.Stage).Select(g => g.Key + " " + g.Count())));
        Console.WriteLine($"done {done}/{_options.Clients} in {seconds:F1} s, matches {_players.Sum(p => p.Matches)}, sessions {_players.Sum(p => p.Sessions)}, gifts opened {_players.Sum(p => p.Gifts)}, requeues {_players.Sum(p => p.Requeues)}, failed {failed}");
        foreach (IGrouping<string?, PlayerRecord> g in _players.Where(p => p.FailReason != null).GroupBy(p => p.FailReason).Take(5))
        {
            Console.WriteLine($"  failed: {g.Key} x{g.Count()}");
        }

        List<LoadLine> lines;
        lock (_loadLines)
        {
            // Parse gives null for a line that does not fit the pattern, and such lines drop out
            // of the figures.
            lines = _loadLines.Select(l => LoadLine.Parse(l.At, l.Line)).Where(l => l != null).Select(l => l!).ToList();
        }

        Console.WriteLine("server load lines (every " + _options.ReportSeconds + " s; tick lateness of the window):");
        int every = Math.Max(1, lines.Count / 24);
        for (int i = 0; i < lines.Count; i++)
        {
            if (i % every == 0 || i == lines.Count - 1)
            {
                Console.WriteLine($"  {lines[i].At,5:F0} s: {lines[i].Text}");
            }
        }

        // Windows near full load, so the ramp up and the tail do not flatter the lateness: with
        // 200 clients a window needs 180 online.
        List<LoadLine> busy = lines.Where(l => l.Online >= _options.Clients * 0.9).ToList();
        if (busy.Count > 0)
        {
            // The medians are taken over the windows' own percentiles, so they are not percentiles
            // of the ticks as a whole.
            Console.WriteLine(
                $"tick lateness ms at >= 90% of the players ({busy.Count} windows, {busy.Sum(l => l.Ticks)} ticks): "
                + $"p50 median {Median(busy.Select(l => l.LateP50))}, p99 median {Median(busy.Select(l => l.LateP99))} worst {busy.Max(l => l.LateP99)}, max {busy.Max(l => l.LateMax)}; "
                + $"tick run p99 worst {busy.Max(l => l.RunP99)}, max {busy.Max(l => l.RunMax)}; rooms up to {busy.Max(l => l.Rooms)}, cpu median {Median(busy.Select(l => l.Cpu))}%");
            // Weight for the late share: 1% of 100 ticks and 4% of 300 make 1300 / 400 = 3.25%,
            // not the plain mean of 2.5%. At least 1, so windows without ticks do not divide by
            // zero.
            long ticks = Math.Max(1, busy.Sum(l => l.Ticks));
            Console.WriteLine(
                $"at >= 90% of the players: ticks 2+ ms late {busy.Sum(l => l.LatePercent * l.Ticks) / ticks:F2}%, "
                + $"allocated MB/s median {MedianOf(busy.Select(l => l.AllocatedMbPerSecond)):F1} max {busy.Max(l => l.AllocatedMbPerSecond):F1}, "
                + $"working set MB max {busy.Max(l => l.WorkingSetMb)}, collections paused {busy.Sum(l => l.PausedMs)} ms in {busy.Count * _options.ReportSeconds} s; "
                + $"allocated MB/s by window {string.Join(' ', busy.Select(l => l.AllocatedMbPerSecond.ToString("F1", CultureInfo.InvariantCulture)))}");
        }

        if (lines.Count > 0)
        {
            Console.WriteLine($"server heap MB first/max/last {lines[0].HeapMb}/{lines.Max(l => l.HeapMb)}/{lines[^1].HeapMb}, after gc {lines[0].LiveMb}/{lines.Max(l => l.LiveMb)}/{lines[^1].LiveMb}, working set MB first/max/last {lines[0].WorkingSetMb}/{lines.Max(l => l.WorkingSetMb)}/{lines[^1].WorkingSetMb}");
        }

        foreach ((string name, Histogram histogram) in _figures.All)
        {
            Console.WriteLine($"{(name == "snapshot" ? "snapshot interval" : name)} ms: {histogram.Summary()}");
        }

        // A player without a stored balance was not checked against the database, so it must not
        // count as a difference.
        List<PlayerRecord> checkedPlayers = _players.Where(p => p.StoredSoft != null).ToList();
        List<PlayerRecord> differing = checkedPlayers.Where(p => p.StoredSoft != p.ToldSoft).ToList();
        int negative = checkedPlayers.Count(p => p.StoredSoft < 0);
        List<PlayerRecord> untold = _players.Where(p => p.Stage == SimulatedPlayer.Stage.Done && !p.Finished).ToList();
        // Can exceed 100%, as the base is one core: 90 CPU seconds over 60 s is 150%.
        Console.WriteLine($"server CPU {cpu.TotalSeconds:F1} s over {seconds:F1} s ({cpu.TotalSeconds / seconds * 100:F0}% of one core), server error lines {server.ErrorLines}; load average {LoadAverage()}");
        Console.WriteLine($"ledger: {checkedPlayers.Count} players checked, {differing.Count} stored balances differ from the last told, {negative} negative; {untold.Count} done without being told the last match's balance in time (not checked)");
        foreach (PlayerRecord p in untold.Take(3))
        {
            Console.WriteLine($"  not told after the last match; history: {p.History}");
        }

        foreach (PlayerRecord p in differing.Take(10))
        {
            // F: a room found (its bet charged), R+n: a round over announcing n, Q: left to ask again, B=n: a balance told.
            Console.WriteLine($"  stored {p.StoredSoft}, told last {p.ToldSoft}; history: {p.History}");
        }

        // A player whose record never arrived lowers done and so fails the run. Players done but
        // not told their balance in time are listed above without affecting the verdict.
        return done == _options.Clients && differing.Count == 0 && negative == 0;
    }

    /// <summary>
    /// Takes the upper middle value of an even count: 3, 5, 9, 11 gives index 2, so 9. An empty
    /// input gives 0.
    /// </summary>
    private static long Median(IEnumerable<long> values)
    {
        List<long> sorted = values.OrderBy(v => v).ToList();
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }

    // The upper of the two middle values of an even count: of two windows, the larger (the ramp's last logins
    // against the steady play after them), which is why the line lists the windows too.
    private static double MedianOf(IEnumerable<double> values)
    {
        List<double> sorted = values.OrderBy(v => v).ToList();
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }

    /// <summary>
    /// First three fields of the Linux file, the averages over 1, 5 and 15 minutes. On a system
    /// without it the read throws an IOException and the figure becomes "?".
    /// </summary>
    private static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "?";
        }
    }

    /// <summary>
    /// A copy of the shipped content with rooms of the given size and bots, a round of two short stages, and room for
    /// every simulated player's connection from the one address they all come from.
    /// </summary>
    private static string ShortMatchContent(int stageMs, int roomSize, int bots, int clients)
    {
        string source = FindContent();
        string root = Path.Combine(Path.GetTempPath(), "orvane-roomload", Guid.NewGuid().ToString("N"), "content");
        // The edits below touch this copy, so the source content stays as it is and runs side by
        // side do not share files.
        foreach (string file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        string server = Path.Combine(root, "server.xml");
        // Matches the whole element including its shipped value. Replace leaves the text unchanged
        // when nothing matches, so these literals must be kept equal to the shipped file, as must
        // those for gameworld.xml below.
        File.WriteAllText(server, File.ReadAllText(server)
            .Replace("<max_players_amount>4</max_players_amount>", "<max_players_amount>" + roomSize + "</max_players_amount>")
            .Replace("<max_bots_amount>3</max_bots_amount>", "<max_bots_amount>" + bots + "</max_bots_amount>"));
        string text = File.ReadAllText(server);
        // Leaves 16 connections to spare and does not go below 256: 200 clients give 256, 1000
        // give 1016.
        File.WriteAllText(server, ConnectionsPerAddress().Replace(text, "<max_connections_per_address>" + Math.Max(256, clients + 16).ToString(CultureInfo.InvariantCulture) + "</max_connections_per_address>"));
        string world = Path.Combine(root, "Configs", "gameworld.xml");
        File.WriteAllText(world, File.ReadAllText(world)
            .Replace("<stage_time>60000</stage_time>", "<stage_time>" + stageMs + "</stage_time>")
            .Replace("<stage_count>3</stage_count>", "<stage_count>2</stage_count>"));
        return root;
    }

    /// <summary>
    /// Accepts any number, or none, between the tags, so this edit does not depend on the shipped
    /// value.
    /// </summary>
    [GeneratedRegex("<max_connections_per_address>[0-9]*</max_connections_per_address>")]
    private static partial Regex ConnectionsPerAddress();

    /// <summary>
    /// Climbs from the program's folder towards the root and takes the first "content" that holds a
    /// server.xml, so an unrelated folder of that name is passed over.
    /// </summary>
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

    /// <summary>The figures of one of the server's load lines.</summary>
    private sealed partial record LoadLine(double At, string Text, int Rooms, int Online, long Ticks, long LateP50, long LateP99, long LateMax, long RunP99, long RunMax, long Cpu, long HeapMb, long LiveMb, long WorkingSetMb, long PausedMs, double LatePercent, double AllocatedMbPerSecond)
    {
        /// <summary>
        /// Reads the captured groups by position: groups 1 to 15 fill the record's fields from
        /// Rooms on, in order. A new group in the pattern shifts the numbers after it.
        /// </summary>
        public static LoadLine? Parse(double at, string text)
        {
            Match m = Pattern().Match(text);
            if (!m.Success)
            {
                return null;
            }

            long G(int i) => long.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
            double D(int i) => double.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
            return new LoadLine(at, text, (int)G(1), (int)G(2), G(3), G(4), G(5), G(6), G(7), G(8), G(9), G(10), G(11), G(12), G(13), D(14), D(15));
        }

        /// <summary>
        /// Has to follow the wording of the server's load line, or Parse returns null. Lateness may
        /// carry a minus sign, the run times may not. The three gc counts are matched without being
        /// captured, so they take no group number.
        /// </summary>
        [GeneratedRegex(@"rooms (\d+), online (\d+), ticks (\d+), tick late ms p50 (-?\d+) p99 (-?\d+) max (-?\d+), tick run ms p99 (\d+) max (\d+), cpu (\d+)%, heap (\d+) MB, heap after gc (\d+) MB, working set (\d+) MB, gc \d+/\d+/\d+ paused (\d+) ms, ticks 2\+ ms late ([\d.]+)%, allocated ([\d.]+) MB/s")]
        private static partial Regex Pattern();
    }
}
