/*
 * Carries the match scene's calls to one network engine, wrapping each observed event type in its
 * own observer whose subscription ends when the returned object is disposed.
 */
using Quenk.Client.Network;
using Quenk.Network.GameServer;

namespace Orvane.Client;

/// <summary>A room link over a client network engine: server event observers and request tasks.</summary>
public sealed class NetworkRoomLink : IRoomLink
{
    private readonly NetworkEngine _engine;
    /// <summary>
    /// Asked anew on each read of ConnectedProperly, so the answer is not frozen at construction.
    /// </summary>
    private readonly Func<bool> _connectedProperly;

    public NetworkRoomLink(NetworkEngine engine, Func<bool> connectedProperly)
    {
        _engine = engine;
        _connectedProperly = connectedProperly;
    }

    public bool ConnectedProperly => _connectedProperly();

    public void Disconnect() => _engine.CloseConnection();

    public IDisposable Observe<T>(Action<T> handler)
        where T : class, INetworkEvent
    {
        var observer = new ServerEventObserver<T>(_engine);
        observer.Subscribe(handler);
        return new Subscription<T>(observer);
    }

    public void Send(INetworkRequest request)
    {
        // While the engine is not connected the request is dropped: it is neither queued nor
        // reported to the caller.
        if (_engine.IsConnected())
        {
            new SendRequestTask(request, null, _engine).Launch();
        }
    }

    private sealed class Subscription<T> : IDisposable
        where T : class, INetworkEvent
    {
        private readonly ServerEventObserver<T> _observer;

        public Subscription(ServerEventObserver<T> observer)
        {
            _observer = observer;
        }

        /// <summary>
        /// Ends only this subscription; other observers on the same engine have their own.
        /// </summary>
        public void Dispose() => _observer.Unsubscribe();
    }
}
