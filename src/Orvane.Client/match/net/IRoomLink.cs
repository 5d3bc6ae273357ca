using Quenk.Network.GameServer;

namespace Orvane.Client;

/// <summary>
/// What the match scene needs of the connection: room events delivered on the main thread, fire-and-forget
/// requests, and whether the client is connected and authorized. The network side goes through the client's
/// network engine; tests may play a recorded stream of room events through the same seam.
/// </summary>
public interface IRoomLink
{
    /// <summary>Calls <paramref name="handler"/> for every room event of class <typeparamref name="T"/> until the result is disposed.</summary>
    IDisposable Observe<T>(Action<T> handler)
        where T : class, INetworkEvent;

    /// <summary>Sends <paramref name="request"/> without waiting for an answer.</summary>
    void Send(INetworkRequest request);

    bool ConnectedProperly { get; }

    /// <summary>Drops the connection (the leave protocol's last resort).</summary>
    void Disconnect();
}

/// <summary>The room link of the running client: its network engine and its connection manager.</summary>
public static class RoomLinks
{
    private static IRoomLink? _override;

    /// <summary>The link match scenes use: the one set by <see cref="Use"/>, else the client's network engine.</summary>
    public static IRoomLink Current => _override ??= new NetworkRoomLink(Quenk.Client.Network.NetworkEngine.Instance, () => ConnectionManager.Instance.ConnectedProperly);

    /// <summary>Sets the link later match scenes use; null goes back to the client's own.</summary>
    public static void Use(IRoomLink? link) => _override = link;
}
