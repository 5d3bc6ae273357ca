using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room;

/// <summary>A goal was scored, with the new score.</summary>
public sealed class GoalEvent : NetworkEvent<GoalEvent>
{
    public readonly ByteParam ScoreFirst = new();

    public readonly ByteParam ScoreSecond = new();

    public readonly BoolParam IsAutoGoal = new();

    public readonly BoolParam SyncEvent = new();

    public readonly StringParam GoalOwnerName = new();

    public readonly ByteParam GoalTeamId = new();

    public GoalEvent()
        : base(Event.OperationCode.Goal)
    {
        AddParam(ScoreFirst);
        AddParam(ScoreSecond);
        AddParam(IsAutoGoal);
        AddParam(SyncEvent);
        AddParam(GoalOwnerName);
        AddParam(GoalTeamId);
    }
}
