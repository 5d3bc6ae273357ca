namespace Quenk.Network;

/// <summary>
/// The shared secrets of client and server: the transport key of the datagram cipher and the
/// reliable-UDP connection key. Both are settings read from configuration; the defaults serve
/// development only and are never logged.
/// </summary>
public static class NetworkSecurity
{
    public const string DEFAULT_TRANSPORT_KEY = "q7h2m9x4c1v8b3n6k5j0w2e7r4t9y1u6";
    /// <summary>The development default: like every connection key, 32 letters and digits.</summary>
    public const string DEFAULT_CONNECTION_KEY = "Orv4neDevC0nnecti0nKey7Qp2Lm9Xz3";

    /// <summary>32 lower-case letters and digits; empty means datagrams travel unencrypted.</summary>
    public static string TransportKey { get; set; } = DEFAULT_TRANSPORT_KEY;

    public static string ConnectionKey { get; set; } = DEFAULT_CONNECTION_KEY;
}
