using Quenk.Network.GameServer;
using Quenk.Server.Context;

namespace Quenk.Server;

/// <summary>A connected client on the server: its id, its context and the player data attached to it.</summary>
public interface IClientPeer
{
    int PeerId { get; }

    object? PeerData { get; set; }

    /// <summary>Milliseconds since the peer last received or sent an operation.</summary>
    long LastNetworkOperationTimeElapsed { get; }

    bool Destroying { get; }

    /// <summary>The active context; none while the peer moves between contexts. Setting one hands it the waiting requests.</summary>
    IContext? Context { get; set; }

    /// <summary>True when the peer was not already switching; from then on a second join is refused.</summary>
    bool OnStartSwitchingContext();

    void OnFinishSwitchingContext();

    INetworkOperationFactory NetworkOperationFactory { get; }

    /// <summary>Sends the event; it is encoded before this returns, so the caller may refill and send it again.</summary>
    void Send(INetworkEvent networkEvent);

    void Send(INetworkResponse response);

    /// <summary>Closes the transport connection.</summary>
    void Disconnect();

    /// <summary>Closes the connection once everything sent before this call has been handed to the transport.</summary>
    void DisconnectAfterSends() => Disconnect();

    void OnStartHandleRequest();

    void OnEndHandleRequest();
}
