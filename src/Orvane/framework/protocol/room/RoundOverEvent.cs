using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room;

/// <summary>The round ended, with the player's result and reward.</summary>
public sealed class RoundOverEvent : NetworkEvent<RoundOverEvent>
{
    /// <summary>How the round ended for the receiver. Hides the operation's kind property, which stays reachable through its interface.</summary>
    public new enum Type : byte
    {
        Standart = 0,
        Draw = 1,
        Spectator = 2,
    }

    public readonly BoolParam IsInWinnerTeam = new();

    public readonly BoolParam DrawInRound = new();

    public readonly StringParam UserName = new();

    /// <summary>A <see cref="Type"/>.</summary>
    public readonly ByteParam RoundOverType = new();

    public readonly LongParam RecievedReward = new();

    public readonly BoolParam IsLeavedGame = new();

    public RoundOverEvent()
        : base(Event.OperationCode.RoundOver)
    {
        AddParam(IsInWinnerTeam);
        AddParam(DrawInRound);
        AddParam(UserName);
        AddParam(RoundOverType);
        AddParam(RecievedReward);
        AddParam(IsLeavedGame);
    }
}
