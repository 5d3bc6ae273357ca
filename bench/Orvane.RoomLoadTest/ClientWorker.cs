using System.Diagnostics;
using System.Globalization;
using System.Net;
using MySqlConnector;
using Orvane.General.DB;
using Orvane.Network;
using Orvane.Tests.Players;
using Quenk.Network.GameServer;

namespace Orvane.RoomLoadTest;

/// <summary>
/// The simulated players of one client process: every <c>workers</c>-th player of the run from its index on, each
/// started at its place in the ramp, pumped by a few driver threads (its transport too, unless the options keep the
/// library's own threads) until all are done or failed or the run's limit passes. The result is printed as lines the
/// coordinator reads (or kept, when the players run in its process).
/// </summary>
internal sealed class ClientWorker
{
    public const string PROGRESS = "PROGRESS ";
    public const string HISTOGRAM = "HISTOGRAM ";
    public const string PLAYER = "PLAYER ";

    // How often a driver updates the transports of its players when they run on it: every update polls the
    // player's socket whether a datagram waits or not, so a pass every millisecond kept a thousand players' sockets
    // busy for more cores than the library's own threads took. Every 5 ms still sends what a player queued sooner than
    // the library's threads do (every 15 ms) and sees each snapshot (one every 33 ms) within 5 ms of its arrival.
    private const int TRANSPORT_PASS_MS = 5;

    private readonly LoadOptions _options;
    private readonly List<SimulatedPlayer> _players = new();
    private readonly string _connection;
    private List<PlayerRecord>? _records;

    /// <param name="beginUnixMs">When the ramp began (wall clock), shared by every worker.</param>
    public ClientWorker(LoadOptions options, int index, int count, string tag, DatabaseSettings database, long beginUnixMs)
    {
        _options = options;
        NetworkOperationFactory factory = ProtocolCatalogue.Register(new NetworkOperationFactory());
        long begin = Stopwatch.GetTimestamp() + ((beginUnixMs - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()) * Stopwatch.Frequency / 1000);
        long until = options.Seconds > 0 ? begin + (options.Seconds * Stopwatch.Frequency) : 0;
        string connection = ConnectionBuilder.GetMysqlConnection(database);
        _connection = connection;
        for (int g = index; g < options.Clients; g += Math.Max(1, count))
        {
            var player = new SimulatedPlayer(g, factory, tag, key => UnlockFirstCharacter(connection, key), options.Matches, 20_000)
            {
                StartAt = begin + (long)(g * (double)Stopwatch.Frequency / options.Rate),
                SessionsUntil = until,
                Sessions = options.Sessions,
                OpenGift = true,
                CloseWhenDone = true,
                Figures = Figures,

                // A thousand players with two threads each would take the cores of the server they measure. Sent from
                // the address they always came from, each has one socket to poll, without the IPv6 twin.
                TransportOnUpdate = !options.TransportThreads,
                LocalAddress = options.TransportThreads ? null : IPAddress.Loopback,
            };
            _players.Add(player);
        }

        LimitAt = begin + (long)(options.Limit.TotalSeconds * Stopwatch.Frequency);
    }

    public LoadFigures Figures { get; } = new();

    public IReadOnlyList<SimulatedPlayer> Players => _players;

    private long LimitAt { get; }

    private void Drive(int driver, int drivers, CancellationToken stop)
    {
        List<SimulatedPlayer> mine = _players.Where((_, i) => i % drivers == driver).ToList();
        long period = Stopwatch.Frequency * TRANSPORT_PASS_MS / 1000;
        long next = Stopwatch.GetTimestamp();
        while (!stop.IsCancellationRequested)
        {
            foreach (SimulatedPlayer p in mine)
            {
                p.Pump(ServerPort);
            }

            if (_options.TransportThreads)
            {
                // The library's threads receive and send; a pass only hands over what they queued.
                Thread.Sleep(1);
                continue;
            }

            // Behind schedule (a pass longer than the period, or the thread kept from its core): the next pass at once.
            next = Math.Max(next + period, Stopwatch.GetTimestamp());
            TimeSpan wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
        }
    }

    /// <summary>Runs the players to their end; <paramref name="progress"/> gets a line every few seconds.</summary>
    public void Run(Action<string>? progress)
    {
        using var stop = new CancellationTokenSource();
        int drivers = Math.Min(_options.Drivers, Math.Max(1, _players.Count));
        var threads = Enumerable.Range(0, drivers).Select(d => new Thread(() => Drive(d, drivers, stop.Token)) { IsBackground = true, Name = "driver " + d }).ToList();
        threads.ForEach(t => t.Start());
        long nextProgress = 0;
        while (Stopwatch.GetTimestamp() < LimitAt && _players.Any(p => p.Current is not (SimulatedPlayer.Stage.Done or SimulatedPlayer.Stage.Failed)))
        {
            Thread.Sleep(200);
            if (Stopwatch.GetTimestamp() >= nextProgress)
            {
                nextProgress = Stopwatch.GetTimestamp() + (5 * Stopwatch.Frequency);
                progress?.Invoke(ProgressLine());
            }
        }

        stop.Cancel();
        threads.ForEach(t => t.Join());
        progress?.Invoke(ProgressLine());
        _players.ForEach(p => p.Close());

        // The books of every player that finished: it was told its balance after the last match's reward was
        // stored, and nothing changes its money after that, so what it was told last is what the database holds.
        _records = _players.Select(p =>
        {
            bool finished = p.Current == SimulatedPlayer.Stage.Done && p.ToldMatchEnd && p.Key != null && p.ToldSoft >= 0;
            return new PlayerRecord(
                p.Current, p.MatchesPlayed, p.SessionsPlayed, p.Requeues, p.GiftsOpened, p.FailReason, p.ToldSoft,
                finished ? StoredSoft(p.Key!) : null, finished, p.History.ToString().TrimEnd());
        }).ToList();
    }

    /// <summary>One record per player, after <see cref="Run"/>.</summary>
    public IReadOnlyList<PlayerRecord> Records => _records ?? throw new InvalidOperationException("not run yet");

    public int ServerPort { get; set; }

    /// <summary>Players playing, done and failed, and matches and sessions so far.</summary>
    public string ProgressLine() => string.Create(CultureInfo.InvariantCulture, $"{PROGRESS}{_players.Count(p => p.Current is not (SimulatedPlayer.Stage.Done or SimulatedPlayer.Stage.Failed or SimulatedPlayer.Stage.Idle))} {_players.Count(p => p.Current == SimulatedPlayer.Stage.Done)} {_players.Count(p => p.Current == SimulatedPlayer.Stage.Failed)} {_players.Sum(p => p.MatchesPlayed)} {_players.Sum(p => p.SessionsPlayed)}");

    /// <summary>The result as lines: one per histogram, one per player.</summary>
    public IEnumerable<string> ResultLines()
    {
        foreach ((string name, Histogram histogram) in Figures.All)
        {
            yield return HISTOGRAM + name + " " + histogram.Encode();
        }

        foreach (PlayerRecord p in Records)
        {
            yield return PLAYER + p.Encode();
        }
    }

    /// <summary>Worker-process entry: runs, then prints its result.</summary>
    public static int RunProcess(LoadOptions options, int index, string tag, string databaseFile, long beginUnixMs, int port)
    {
        DatabaseSettings database = LocalDatabase.TryRead(databaseFile) ?? throw new InvalidOperationException("cannot read " + databaseFile);
        var worker = new ClientWorker(options, index, options.Workers, tag, database, beginUnixMs) { ServerPort = port };
        worker.Run(Console.WriteLine);
        foreach (string line in worker.ResultLines())
        {
            Console.WriteLine(line);
        }

        return 0;
    }

    private long StoredSoft(string key)
    {
        using var db = new MySqlConnection(_connection);
        db.Open();
        using var command = new MySqlCommand(
            "SELECT w.VALUE FROM PLAYERS_WALLET w JOIN Players p ON p.ID = w.ID WHERE p.SECRET_KEY = @k AND w.COIN_TYPE = 1", db);
        command.Parameters.AddWithValue("@k", PlayerParamExtension.HashAccountKey(key));
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static void UnlockFirstCharacter(string connection, string key)
    {
        using var db = new MySqlConnection(connection);
        db.Open();
        using var command = new MySqlCommand(
            "UPDATE PlayerCharacterGrade SET UNLOCKED = TRUE WHERE CHARACTER_ID = 0 AND ID = (SELECT ID FROM Players WHERE SECRET_KEY = @k)", db);
        command.Parameters.AddWithValue("@k", PlayerParamExtension.HashAccountKey(key));
        command.ExecuteNonQuery();
    }
}
