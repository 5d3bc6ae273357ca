using Quenk.Network;
using Quenk.Network.GameServer;

namespace Quenk.Tests.Support;

/// <summary>One datagram as a server saw it: how it travelled, its bytes on the wire and after decryption, and what it held.</summary>
internal sealed record ReceivedDatagram(DeliveryMode Mode, byte[] Wire, byte[] Plain, IReadOnlyList<INetworkOperation> Operations);
