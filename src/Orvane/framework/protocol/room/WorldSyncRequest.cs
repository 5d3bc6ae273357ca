using Quenk.Network.GameServer;

namespace Orvane.Network.Room;

/// <summary>Asks the room to send the spawns of all world objects again.</summary>
public sealed class WorldSyncRequest : NetworkRequest<WorldSyncRequest>, IReusableRequest
{
    public WorldSyncRequest()
        : base(Request.OperationCode.WorldSync)
    {
    }
}
