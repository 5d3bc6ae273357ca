using Quenk.Network;
using Quenk.Network.GameServer;

namespace Quenk.Tests.Support;

/// <summary>The one place that decides which server the client tests talk to.</summary>
internal static class TestServers
{
    /// <summary>The framework's own server engine on a free port, serving <paramref name="factory"/>'s messages.</summary>
    public static ITestServer Start(NetworkOperationFactory factory, string? connectionKey = null) =>
        new RealServerHost(factory, connectionKey ?? NetworkSecurity.ConnectionKey);

    /// <summary>
    /// A bare transport server for tests that look below the operations: which datagrams carry which
    /// operations, their delivery modes, their bytes on the wire, and raw or broken datagrams sent to the
    /// client. The real server hides all of that behind its peers (and never sends a request), so only
    /// the datagram tests (<c>DatagramTests</c>) use this one.
    /// </summary>
    public static LoopbackServerHost StartLoopback(NetworkOperationFactory factory, string? connectionKey = null) =>
        new(factory, NetworkSecurity.TransportKey, connectionKey ?? NetworkSecurity.ConnectionKey);
}
