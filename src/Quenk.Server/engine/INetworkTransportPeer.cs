using Quenk.Network;

namespace Quenk.Server.Network;

/// <summary>One transport connection as the server peer sees it.</summary>
public interface INetworkTransportPeer
{
    ConnectionProtocol Protocol { get; }

    /// <summary>The pools of the engine that accepted the connection.</summary>
    ServerThreads Threads { get; }

    string RemoteAddress { get; }

    /// <summary>Hands one datagram to the transport, which copies what it keeps; called on the sender's thread.</summary>
    void Send(ReadOnlySpan<byte> data, DeliveryMode mode);

    /// <summary>Closes the connection; the disconnection is reported through the handlers later.</summary>
    void Disconnect();

    /// <summary>Wires the receiver of the connection's events; called once, before the connection is reported.</summary>
    void SetHandlers(ITransportEvents events);

    /// <summary>Forgets the callbacks and the connection's resources once the server peer is disposed.</summary>
    void Release();
}
