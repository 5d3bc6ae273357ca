/*
 * Hosts the server under test and answers its parent process over standard input and output. Run
 * builds a room, starts the network engine on top of it and hands control to Talk, which blocks
 * reading commands until "stop" or the end of input. Meanwhile the room's handlers answer pings
 * and, once the Broadcasting flag is set, send numbered events. Talk takes its actions as
 * delegates, so it knows nothing of the engine or the room.
 */
using System.Runtime;
using Quenk.Encryption;
using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;
using Quenk.Server;
using Quenk.Server.Context;
using Quenk.Server.Network;

namespace Quenk.LoadTest;

/// <summary>The server side of the load test, run in a process of its own so its CPU and memory can be read apart.</summary>
internal static class LoadServer
{
    public static int Run(int checkPeriodMs, int maxConnections, int peerThreads, int writeThreads)
    {
        Log.SetForceEngineLog(true);
        // The callback discards its arguments, so nothing logged through it mixes with the PORT,
        // MARK and STATS lines on standard output.
        Log.SetEngineLog((_, _) => { });
        NetworkConfig.MessageMaxSize = NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE;

        var storage = new ContextStorage();
        var room = new LoadContext(storage);
        room.Init();
        room.Start();
        using var cipher = new AES(NetworkSecurity.TransportKey);
        var factory = new ClientPeerFactory(new IContext[] { room }, ExchangeType.Binary, cipher, LoadFactories.Server());
        var engine = new NetworkEngine(factory, tcp: false, udp: true);
        // Port 0 asks for any free port; the one obtained is read from UdpPort after the start and
        // told to the parent.
        engine.Start(new NetworkEngine.Config
        {
            PeerThreads = peerThreads,
            WriteThreads = writeThreads,
            UdpConfig = { Port = 0, CheckPeriodInMs = checkPeriodMs, MaxConnections = maxConnections },
        });

        // The figures delegate runs when the STATS line is built, before the engine and then the
        // room are stopped.
        return Talk(engine.UdpPort, () => room.Broadcasting = true, () => "peers=" + room.PeersAmount + " pings=" + room.Pings + " ticks=" + room.Ticks,
            () =>
            {
                engine.Stop();
                room.Terminate();
            });
    }

    /// <summary>
    /// The server side of the run's conversation on the standard streams: prints the port, starts broadcasting on
    /// "broadcast", prints the allocation count on "mark", and on "stop" prints its figures and stops.
    /// </summary>
    public static int Talk(int port, Action startBroadcast, Func<string> figures, Action stop)
    {
        // The parent blocks until it reads this line, so it must come before any command is read,
        // and be flushed.
        Console.Out.WriteLine("PORT " + port);
        Console.Out.Flush();
        string? line;
        // A null line means the parent closed the stream; it ends the loop just as "stop" does.
        // Unknown commands are ignored.
        while ((line = Console.In.ReadLine()) != null)
        {
            if (line == "broadcast")
            {
                startBroadcast();
            }
            else if (line == "mark")
            {
                // LoadRun.Mark picks these fields by position after splitting on spaces, so their
                // order and names must match it.
                Console.Out.WriteLine("MARK allocated=" + GC.GetTotalAllocatedBytes() + " gen0=" + GC.CollectionCount(0));
                Console.Out.Flush();
            }
            else if (line == "stop")
            {
                break;
            }
        }

        // Passing false takes the size without forcing a collection, so garbage not yet collected
        // is included.
        long heap = GC.GetTotalMemory(false);
        GCMemoryInfo info = GC.GetGCMemoryInfo();
        Console.Out.WriteLine("STATS heap=" + heap + " committed=" + info.TotalCommittedBytes
            + " allocated=" + GC.GetTotalAllocatedBytes() + " gen0=" + GC.CollectionCount(0) + " gen2=" + GC.CollectionCount(2)
            + " " + figures() + " gcmode=" + (GCSettings.IsServerGC ? "server" : "workstation"));
        // Flushed before stopping, so the parent gets the figures without waiting for the
        // shutdown.
        Console.Out.Flush();
        stop();
        return 0;
    }
}

/// <summary>One room of every peer: answers pings and broadcasts a 100-byte event each 33 ms tick.</summary>
internal sealed class LoadContext : BaseContext
{
    /// <summary>
    /// One instance serves all broadcasts; only its sequence number changes between ticks.
    /// </summary>
    private readonly TickEvent _tick = new();
    private int _seq;
    /// <summary>
    /// Changed and read through Interlocked, as the handler and the thread that prints the figures
    /// may differ.
    /// </summary>
    private long _pings;

    public LoadContext(ContextStorage storage)
        : base(storage)
    {
        _tick.Payload.Value = new byte[LoadCodes.PAYLOAD_BYTES];
    }

    /// <summary>
    /// Volatile because the thread reading commands sets it while the tick handler reads it.
    /// </summary>
    public volatile bool Broadcasting;

    public long Pings => Interlocked.Read(ref _pings);

    public int Ticks => _seq;

    [RequestHandler(LoadCodes.PING)]
    private PingResponse OnPing(PingRequest request, IClientPeer peer)
    {
        Interlocked.Increment(ref _pings);
        var response = new PingResponse { TemporaryIdentifier = request.TemporaryIdentifier };
        // Echoing the number lets the client find the send time and detect gaps.
        response.Seq.Value = request.Seq.Value;
        return response;
    }

    [UpdateHandler(33, true)]
    private void Tick()
    {
        if (!Broadcasting)
        {
            return;
        }

        // Incremented first, so the first event carries 1 and 0 can mean "none yet" on the client.
        _tick.Seq.Value = ++_seq;
        SendToAll(_tick);
    }
}
