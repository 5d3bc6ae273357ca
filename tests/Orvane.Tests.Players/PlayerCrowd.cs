using System.Diagnostics;
using Orvane.Network;
using Orvane.Tests.Database;
using Quenk.Network.GameServer;

namespace Orvane.Tests.Players;

/// <summary>
/// Simulated players pumped by a few driver threads against a port that may change (a restarted server, a relay),
/// with the waits a fault run needs: until they all reach a stage, until they are all through.
/// </summary>
public sealed class PlayerCrowd : IDisposable
{
    private readonly List<Thread> _drivers;
    private readonly CancellationTokenSource _stop = new();
    private volatile int _port;

    public PlayerCrowd(int count, TestDatabase database, int port, int matches, bool reconnect, int drivers = 4, int startPerSecond = 100, long patienceMs = 20_000)
    {
        _port = port;
        NetworkOperationFactory factory = ProtocolCatalogue.Register(new NetworkOperationFactory());
        string tag = Guid.NewGuid().ToString("N")[..5];
        Players = Enumerable.Range(0, count).Select(i => new SimulatedPlayer(i, factory, tag, database, matches, patienceMs) { Reconnect = reconnect }).ToList();
        long begin = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++)
        {
            Players[i].StartAt = begin + (long)(i * (double)Stopwatch.Frequency / startPerSecond);
        }

        _drivers = Enumerable.Range(0, drivers).Select(d => new Thread(() => Drive(d, drivers)) { IsBackground = true, Name = "players-" + d }).ToList();
        _drivers.ForEach(t => t.Start());
    }

    private void Drive(int driver, int drivers)
    {
        List<SimulatedPlayer> mine = Players.Where((_, i) => i % drivers == driver).ToList();
        while (!_stop.IsCancellationRequested)
        {
            foreach (SimulatedPlayer p in mine)
            {
                lock (p)
                {
                    p.Pump(_port);
                }
            }

            Thread.Sleep(1);
        }
    }

    public List<SimulatedPlayer> Players { get; }

    /// <summary>Where the players connect from now on (a reconnect goes there).</summary>
    public int Port
    {
        get => _port;
        set => _port = value;
    }

    /// <summary>
    /// The limit of a wait for what the server finishes by itself once the players are through (a credit made again
    /// on its timer, a balance on its way to its client): a wait ends when that happens, so the limit only stops a
    /// hang, and a loaded machine that runs the last of it late does not reach it.
    /// </summary>
    public static readonly TimeSpan HANG_LIMIT = TimeSpan.FromMinutes(5);

    public bool AllThrough => Players.All(p => p.Current is SimulatedPlayer.Stage.Done or SimulatedPlayer.Stage.Failed);

    /// <summary>Waits until the condition holds or the time is up; says which.</summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > limit)
            {
                return false;
            }

            Thread.Sleep(20);
        }

        return true;
    }

    /// <summary>Runs <paramref name="action"/> on each player while its driver keeps off it (a disconnect, a look at its state).</summary>
    public void ForEach(Action<SimulatedPlayer> action)
    {
        foreach (SimulatedPlayer p in Players)
        {
            lock (p)
            {
                action(p);
            }
        }
    }

    public string Summary() =>
        "stages: " + string.Join(", ", Players.GroupBy(p => p.Current).Select(g => g.Key + " " + g.Count()))
        + "; failures: " + string.Join(", ", Players.Where(p => p.FailReason != null).GroupBy(p => p.FailReason).Select(g => g.Key + " x" + g.Count()));

    public void Dispose()
    {
        _stop.Cancel();
        _drivers.ForEach(t => t.Join());
        Players.ForEach(p => p.Close());
    }
}
