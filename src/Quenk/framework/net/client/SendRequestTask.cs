using Quenk.Network.GameServer;

namespace Quenk.Client.Network;

/// <summary>Sends one request through the engine and hands its response to <c>handler</c>.</summary>
public sealed class SendRequestTask : BaseSendRequestTask<SendRequestTask>
{
    /// <summary>Sends through the client's registered engine; without a handler the task completes once sent.</summary>
    public SendRequestTask(INetworkRequest request, Action<INetworkResponse>? handler)
        : base(request, handler, null)
    {
    }

    /// <summary>Sends through <paramref name="engine"/>.</summary>
    public SendRequestTask(INetworkRequest request, Action<INetworkResponse>? handler, NetworkEngine engine)
        : base(request, handler, engine)
    {
    }
}
