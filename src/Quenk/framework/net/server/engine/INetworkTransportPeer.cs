using Quenk.Network;

namespace Quenk.Server.Network;

/// <summary>One transport connection as the server peer sees it.</summary>
public interface INetworkTransportPeer
{
    ConnectionProtocol Protocol { get; }

    /// <summary>The pools of the engine that accepted the connection.</summary>
    ServerThreads Threads { get; }

    string RemoteAddress { get; }

    /// <summary>Hands one datagram to the transport; called on a write thread.</summary>
    void Send(byte[] data, DeliveryMode mode);

    /// <summary>Closes the connection; the disconnection is reported through the handlers later.</summary>
    void Disconnect();

    /// <summary>Wires the callbacks; called once, before the connection is reported.</summary>
    void SetHandlers(Action onConnected, Action<byte[]> onReceived, Action onDisconnected);

    /// <summary>Forgets the callbacks and the connection's resources once the server peer is disposed.</summary>
    void Release();
}
