namespace Quenk.Server;

/// <summary>The data an application attaches to a peer; the peer disposes it when the connection is gone.</summary>
public interface IPeerData : IDisposable
{
}
