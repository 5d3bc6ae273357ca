namespace Quenk.Server.Network;

/// <summary>The peer, write and read pools of one network engine.</summary>
public sealed class ServerThreads
{
    public const string PEER_POOL_NAME = "ClientPeer";
    public const string WRITE_POOL_NAME = "WriteThreadPool";
    public const string READ_POOL_NAME = "ReadThreadPool";

    private const int IDLE_SLEEP_MS = 10;
    private const int READ_PAUSE_AFTER_BATCH_MS = 50;

    private static volatile ServerThreads? _current;

    public ServerThreads(int peerThreads, int writeThreads, int readThreads)
    {
        PeerPool = new BaseThreadPool(PEER_POOL_NAME, peerThreads, 0, IDLE_SLEEP_MS, false);
        WritePool = new BaseThreadPool(WRITE_POOL_NAME, writeThreads, 0, IDLE_SLEEP_MS, false);
        ReadPool = new BaseThreadPool(READ_POOL_NAME, readThreads, READ_PAUSE_AFTER_BATCH_MS, IDLE_SLEEP_MS, true);
        _current = this;
    }

    /// <summary>Decodes each peer's data and encodes its sends, keyed by peer id.</summary>
    public BaseThreadPool PeerPool { get; }

    /// <summary>Hands encoded bytes to the transports, keyed by peer id.</summary>
    public BaseThreadPool WritePool { get; }

    public BaseThreadPool ReadPool { get; }

    /// <summary>The pools of the engine started last; what the static pool entry points reach.</summary>
    internal static ServerThreads? Current => _current;

    /// <summary>Lets queued work finish (up to the timeout) and ends all three pools.</summary>
    public void Terminate(TimeSpan drainTimeout)
    {
        PeerPool.Flush(drainTimeout);
        WritePool.Flush(drainTimeout);
        PeerPool.Terminate();
        WritePool.Terminate();
        ReadPool.Terminate();
        Interlocked.CompareExchange(ref _current, null, this);
    }
}
