namespace Quenk.Network.TransmitProtocol;

/// <summary>Process-wide network limits; both applications raise MessageMaxSize to 32768 before any writer is made.</summary>
public static class NetworkConfig
{
    public const int APPLICATION_MESSAGE_MAX_SIZE = 32768;

    /// <summary>Milliseconds a request waits for its response.</summary>
    public static long ResponseTimeout { get; set; } = 35000;

    /// <summary>Capacity in bytes of a peer's writer, and the largest datagram accepted.</summary>
    public static int MessageMaxSize { get; set; } = 8192;
}
