namespace Quenk.Server.Network;

/// <summary>A listener of one transport, started and stopped by the engine beside the others.</summary>
public interface ITransportListener
{
    /// <summary>The port it is bound to; 0 before start.</summary>
    int Port { get; }

    /// <summary>Connections it holds.</summary>
    int PeersCount { get; }

    void Start();

    void Stop();
}
