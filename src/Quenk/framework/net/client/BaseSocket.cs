namespace Quenk.Client.Network;

/// <summary>
/// A client's connection to one server over some transport. It reports what happens through its callbacks,
/// and only from inside <see cref="ReceiveLoop"/>, which the owner calls once per frame.
/// </summary>
public abstract class BaseSocket
{
    protected BaseSocket(ConnectionConfig config)
    {
        ConnectionConfig = config;
    }

    public SocketState State { get; protected set; } = SocketState.Disconnected;

    public ConnectionConfig ConnectionConfig { get; }

    /// <summary>A binary datagram arrived.</summary>
    public BinaryDataHandler? OnDataReceivedBinary { get; set; }

    /// <summary>A text message arrived.</summary>
    public Action<string>? OnDataReceivedJson { get; set; }

    /// <summary>The connection was made or lost.</summary>
    public Action<NetworkStatusCode>? OnStatusCodeReceived { get; set; }

    /// <summary>Begins connecting; false (and still Disconnected) when the attempt could not even start.</summary>
    public abstract bool Connect();

    /// <summary>Ends the connection and reports <see cref="NetworkStatusCode.Disconnect"/>.</summary>
    public abstract void Disconnect();

    /// <summary>Sends one datagram; false when it could not be handed to the transport.</summary>
    public abstract bool Send(ReadOnlySpan<byte> data, bool isReliable, bool isOrdered);

    /// <summary>Sends one text message, for sockets of the Json exchange.</summary>
    public abstract bool Send(string data, bool isRelible, bool isOrdered);

    /// <summary>The per-frame receive step: delivers what the transport has queued.</summary>
    public abstract void ReceiveLoop();
}
