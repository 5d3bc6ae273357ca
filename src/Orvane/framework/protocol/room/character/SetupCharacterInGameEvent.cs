using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room.Character;

/// <summary>A player's character and its abilities.</summary>
public sealed class SetupCharacterInGameEvent : NetworkEvent<SetupCharacterInGameEvent>
{
    public readonly StringParam UserName = new();

    public readonly IntParam PlayerUserId = new();

    public readonly IntParam PlayerCharacterObjectId = new();

    /// <summary>A two-byte length prefix, as the limit is 255.</summary>
    public readonly DynamicByteArrayParam AbilityIds = new(255);

    public SetupCharacterInGameEvent()
        : base(Event.OperationCode.SetupCharacterIngame)
    {
        AddParam(UserName);
        AddParam(PlayerUserId);
        AddParam(PlayerCharacterObjectId);
        AddParam(AbilityIds);
    }
}
