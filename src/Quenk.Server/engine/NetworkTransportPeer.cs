using Quenk.Network;
using Quenk.Network.TransmitProtocol;

namespace Quenk.Server.Network;

/// <summary>What both transports share: the callbacks, the incoming size check and a disconnection reported once.</summary>
public abstract class NetworkTransportPeer : INetworkTransportPeer
{
    // One reference, not three delegates: a flood of connections makes and drops hundreds of peers a second.
    private ITransportEvents? _events;
    private volatile bool _released;
    private int _disconnected;

    protected NetworkTransportPeer(ServerThreads threads)
    {
        Threads = threads;
    }

    public abstract ConnectionProtocol Protocol { get; }

    public ServerThreads Threads { get; }

    public abstract string RemoteAddress { get; }

    public bool IsDisconnected => Volatile.Read(ref _disconnected) != 0;

    public abstract void Send(ReadOnlySpan<byte> data, DeliveryMode mode);

    public abstract void Disconnect();

    public void SetHandlers(ITransportEvents events) => _events = events;

    /// <summary>From here on only the disconnection is still reported.</summary>
    public virtual void Release() => _released = true;

    internal void RaiseConnected()
    {
        if (!_released)
        {
            _events?.OnConnected();
        }
    }

    /// <summary>
    /// Refuses a datagram above the protocol's size limit before anything copies or decodes it;
    /// the connection stays. The line is written once per interval of the listener's <paramref name="line"/>.
    /// </summary>
    internal static bool IsAcceptedSize(long length, INetworkTransportPeer remote, LogThrottle line)
    {
        if (length <= NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE)
        {
            return true;
        }

        if (line.Pass(out long held))
        {
            Log.Warning("Refused a datagram of " + length + " bytes from " + remote.RemoteAddress + ": the limit is "
                + NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE + LogThrottle.Tail(held), Log.Type.Server);
        }

        return false;
    }

    internal void RaiseReceived(ReadOnlySpan<byte> data)
    {
        if (data.Length > 0 && !IsDisconnected && !_released)
        {
            _events?.OnReceived(data);
        }
    }

    /// <summary>Reports the disconnection once, however many paths notice it.</summary>
    internal void RaiseDisconnected()
    {
        if (Interlocked.Exchange(ref _disconnected, 1) == 0)
        {
            Interlocked.Exchange(ref _events, null)?.OnDisconnected();
        }
    }
}
