using Quenk.Network.GameServer;

namespace Quenk.Server.Context;

/// <summary>A group of peers served by one fiber: every handler, join, leave and update runs there, one at a time.</summary>
public interface IContext : IPeerContainer, IScheduler
{
    void Init();

    void Start();

    void Stop();

    void Reset();

    /// <summary>Disconnects every peer (their disconnections and leaves handled), stops the context and raises its termination.</summary>
    void Terminate();

    /// <summary>Queues the handling of the request on the fiber.</summary>
    void HandleRequest(INetworkRequest request, IClientPeer peer);

    /// <summary>False, changing nothing, when the peer is already switching context.</summary>
    bool Join(IClientPeer peer, Action? onJoinCompleted, object[]? data);

    void Leave(IClientPeer peer, Action? onLeaveCompleted);

    void OnDisconnect(IClientPeer peer);

    T? GetComponent<T>()
        where T : class;

    ContextStorage? ContextStorage { get; }
}
