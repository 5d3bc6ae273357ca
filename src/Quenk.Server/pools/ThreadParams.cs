namespace Quenk.Server.Network;

/// <summary>The state of one pool thread; a substitute thread gets its own, so the replaced one can tell it is done.</summary>
public sealed class ThreadParams
{
    internal ThreadParams(int index, int mandatoryTimeout, int suspendTimeout)
    {
        Index = index;
        MandatoryTimeout = mandatoryTimeout;
        SuspendTimeout = suspendTimeout;
    }

    /// <summary>Cleared when a substitute takes over; the thread ends after its batch.</summary>
    public volatile bool Working = true;

    /// <summary>Set when the pool is terminated; the thread stops after its current action.</summary>
    public volatile bool Terminated;

    /// <summary>True while the thread runs a batch it has taken from the queue.</summary>
    public volatile bool PrimaryDequeued;

    public int Index { get; }

    public int MandatoryTimeout { get; }

    public int SuspendTimeout { get; }
}
