namespace Quenk.Server.Network;

/// <summary>What a transport tells the server peer of its connection, on the transport's threads.</summary>
public interface ITransportEvents
{
    void OnConnected();

    /// <summary>One datagram; the bytes are the transport's own and valid only during the call.</summary>
    void OnReceived(ReadOnlySpan<byte> datagram);

    void OnDisconnected();
}
