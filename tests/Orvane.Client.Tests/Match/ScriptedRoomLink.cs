using Orvane.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Client.Tests.Match;

/// <summary>
/// A room link that plays a stream of room events recorded in the protocol's wire format: every event is
/// written with the protocol catalogue's factory and read back, as the client's network layer does, before
/// it reaches the observers. Requests the match scene sends are kept in order.
/// </summary>
internal sealed class ScriptedRoomLink : IRoomLink
{
    private readonly NetworkOperationFactory _factory = ProtocolCatalogue.Register(new NetworkOperationFactory());
    private readonly List<(Type Type, Action<INetworkEvent> Handler, Subscription Token)> _observers = new();

    public List<INetworkRequest> Sent { get; } = new();

    public bool ConnectedProperly { get; set; } = true;

    public int Disconnects { get; private set; }

    public IEnumerable<T> SentOf<T>() => Sent.OfType<T>();

    public IDisposable Observe<T>(Action<T> handler)
        where T : class, INetworkEvent
    {
        var token = new Subscription(this);
        _observers.Add((typeof(T), e => handler((T)e), token));
        return token;
    }

    public void Send(INetworkRequest request) => Sent.Add(request);

    public void Disconnect() => Disconnects++;

    /// <summary>Records <paramref name="networkEvent"/> to bytes, decodes it, and hands the decoded event to its observers.</summary>
    public void Play(INetworkEvent networkEvent)
    {
        var writer = new BinaryCacheWriter(NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE);
        Assert.True(_factory.Serialize(writer, networkEvent), "event could not be written: " + networkEvent.GetType().Name);
        var decoded = new List<INetworkOperation>();
        Assert.True(_factory.DecodeDatagram(writer.Data, 0, writer.Size, decoded));
        var received = (INetworkEvent)Assert.Single(decoded);
        foreach ((Type type, Action<INetworkEvent> handler, Subscription token) in _observers.ToArray())
        {
            if (!token.Disposed && type == received.GetType())
            {
                handler(received);
            }
        }
    }

    public void Play(params INetworkEvent[] events)
    {
        foreach (INetworkEvent e in events)
        {
            Play(e);
        }
    }

    private sealed class Subscription : IDisposable
    {
        private readonly ScriptedRoomLink _owner;

        public Subscription(ScriptedRoomLink owner)
        {
            _owner = owner;
        }

        public bool Disposed { get; private set; }

        public void Dispose()
        {
            Disposed = true;
            _owner._observers.RemoveAll(o => o.Token == this);
        }
    }
}
