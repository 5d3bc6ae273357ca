using Quenk.Network.GameServer;

namespace Orvane.Network.Room.Character;

/// <summary>Asks for the setup of the player's character.</summary>
public sealed class SetupCharacterInGameRequest : NetworkRequest<SetupCharacterInGameRequest>, IReusableRequest
{
    public SetupCharacterInGameRequest()
        : base(Request.OperationCode.SetupCharacterIngame)
    {
    }
}
