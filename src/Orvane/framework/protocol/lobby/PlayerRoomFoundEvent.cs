using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>The matchmaker's answer: found, or why not.</summary>
public sealed class PlayerRoomFoundEvent : NetworkEvent<PlayerRoomFoundEvent>
{
    /// <summary>Outcomes of a room search.</summary>
    public enum ResultVariants : byte
    {
        Found = 0,
        NotFound = 1,
        NotEnoughMoney = 2,
        CharacterLocked = 4,
    }

    /// <summary>A <see cref="ResultVariants"/>.</summary>
    public readonly ByteParam Result = new();

    /// <summary>-1 until a room is found.</summary>
    public readonly IntParam RoomId = new();

    /// <summary>Empty until a room is found.</summary>
    public readonly StringParam SceneName = new();

    public PlayerRoomFoundEvent()
        : base(Event.OperationCode.RoomFound)
    {
        AddParam(Result);
        AddParam(RoomId);
        AddParam(SceneName);

        RoomId.Value = -1;
        SceneName.Value = string.Empty;
    }
}
