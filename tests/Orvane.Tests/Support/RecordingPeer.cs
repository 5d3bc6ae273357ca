using Quenk.Network.GameServer;
using Quenk.Server;
using Quenk.Server.Context;

namespace Orvane.Tests.Support;

/// <summary>A client peer that keeps what the server sends it, for the world's messages to one client.</summary>
public sealed class RecordingPeer : IClientPeer
{
    public List<INetworkEvent> SentEvents { get; } = new();

    private readonly int _peerId;

    public int PeerId
    {
        get
        {
            PeerIdRead?.Invoke();
            return _peerId;
        }

        init => _peerId = value;
    }

    /// <summary>Runs on every read of <see cref="PeerId"/>, on the reading thread: a test's way into the moment the server looks at the peer.</summary>
    public Action? PeerIdRead { get; set; }

    public object? PeerData { get; set; }

    public long LastNetworkOperationTimeElapsed => 0;

    public bool Destroying => false;

    public IContext? Context { get; set; }

    public INetworkOperationFactory NetworkOperationFactory => throw new NotSupportedException("A recording peer decodes nothing.");

    public bool OnStartSwitchingContext() => true;

    public void OnFinishSwitchingContext()
    {
    }

    /// <summary>Runs on every event sent, on the sending thread, once the event is kept: a test's way into the middle of a send.</summary>
    public Action<INetworkEvent>? Sending { get; set; }

    /// <summary>Kept under the list's lock: a room's own thread and a test's may send at once.</summary>
    public void Send(INetworkEvent networkEvent)
    {
        lock (SentEvents)
        {
            SentEvents.Add(networkEvent);
        }

        Sending?.Invoke(networkEvent);
    }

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
