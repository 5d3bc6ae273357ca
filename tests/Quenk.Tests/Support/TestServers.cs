using Quenk.Network;
using Quenk.Network.GameServer;

namespace Quenk.Tests.Support;

/// <summary>The one place that decides which server the client tests talk to.</summary>
internal static class TestServers
{
    /// <summary>A server on a free port of 127.0.0.1 that knows <paramref name="factory"/>'s messages.</summary>
    public static ITestServer Start(NetworkOperationFactory factory, string? connectionKey = null) =>
        new LoopbackServerHost(factory, NetworkSecurity.TransportKey, connectionKey ?? NetworkSecurity.ConnectionKey);
}
