namespace Quenk.Client.Network;

/// <summary>Launched on every change of the engine's status.</summary>
public sealed class NetworkEngineEvent : Event
{
    public NetworkEngineEvent(NetworkEngine.Status status)
    {
        Status = status;
    }

    public NetworkEngine.Status Status { get; }
}
