namespace Quenk.Server;

/// <summary>A group of peers that may be read from any thread.</summary>
public interface IPeerContainer
{
    void ForEachPeer(Action<IClientPeer> action);

    /// <summary>A copy of the peers.</summary>
    List<IClientPeer> Peers { get; }

    int PeersAmount { get; }
}
