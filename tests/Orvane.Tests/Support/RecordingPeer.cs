using Quenk.Network.GameServer;
using Quenk.Server;
using Quenk.Server.Context;

namespace Orvane.Tests.Support;

/// <summary>A client peer that keeps what the server sends it, for the world's messages to one client.</summary>
public sealed class RecordingPeer : IClientPeer
{
    public List<INetworkEvent> SentEvents { get; } = new();

    public int PeerId { get; init; }

    public object? PeerData { get; set; }

    public long LastNetworkOperationTimeElapsed => 0;

    public bool Destroying => false;

    public IContext? Context { get; set; }

    public INetworkOperationFactory NetworkOperationFactory => throw new NotSupportedException("A recording peer decodes nothing.");

    public bool OnStartSwitchingContext() => true;

    public void OnFinishSwitchingContext()
    {
    }

    public void Send(INetworkEvent networkEvent) => SentEvents.Add(networkEvent);

    public void Send(INetworkResponse response) => throw new NotSupportedException("The world sends no responses.");

    public void Disconnect()
    {
    }

    public void OnStartHandleRequest()
    {
    }

    public void OnEndHandleRequest()
    {
    }
}
