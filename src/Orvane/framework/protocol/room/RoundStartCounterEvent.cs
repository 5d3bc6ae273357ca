using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room;

/// <summary>The counter before the round, and who faces whom.</summary>
public sealed class RoundStartCounterEvent : NetworkEvent<RoundStartCounterEvent>
{
    public readonly BoolParam IsSyncEvent = new();

    public readonly BoolParam IsHide = new();

    public readonly BoolParam IsWaitForPlayer = new();

    /// <summary>Seconds.</summary>
    public readonly IntParam Time = new();

    public readonly ByteParam CurrentPlayersInRoom = new();

    public readonly ByteParam ReqPlayersForStart = new();

    public readonly ByteParam LeftCharacterId = new();

    public readonly ByteParam LeftCharacterGrade = new();

    public readonly ByteParam RightCharacterId = new();

    public readonly ByteParam RightCharacterGrade = new();

    public readonly BoolParam IsMyCharacterOnRightSide = new();

    public readonly BoolParam IsHaveBotInGame = new();

    public RoundStartCounterEvent()
        : base(Event.OperationCode.RoundStartCounter)
    {
        AddParam(IsSyncEvent);
        AddParam(IsHide);
        AddParam(IsWaitForPlayer);
        AddParam(Time);
        AddParam(CurrentPlayersInRoom);
        AddParam(ReqPlayersForStart);
        AddParam(LeftCharacterId);
        AddParam(LeftCharacterGrade);
        AddParam(RightCharacterId);
        AddParam(RightCharacterGrade);
        AddParam(IsMyCharacterOnRightSide);
        AddParam(IsHaveBotInGame);

        LeftCharacterId.Value = 0;
        LeftCharacterGrade.Value = 0;
        RightCharacterId.Value = 0;
        RightCharacterGrade.Value = 0;
        IsMyCharacterOnRightSide.Value = false;
    }
}
