namespace Orvane.Gameplay.Contracts;

/// <summary>Who a room is, as the match reads it.</summary>
public interface IRoomIdentity
{
    /// <summary>The room id; match log lines carry it as "[Room:{0}]".</summary>
    int Id { get; }

    bool IsTestRoom { get; }

    /// <summary>The league every player of the room chose.</summary>
    byte LeagueId { get; }

    GameRoundType GameRoundType { get; }
}
