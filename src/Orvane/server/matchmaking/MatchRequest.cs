using Quenk.Server.Context;

namespace Orvane.Server.Matchmaking;

/// <summary>A lobby player waiting for a room, with what to do once the room has taken the player in.</summary>
public sealed class MatchRequest
{
    public MatchRequest(BaseContext baseContext, Actor actor, MatchChoice choice, Action<int>? onRoomJoinCompleteAction, Action? onDropped = null)
    {
        Choice = choice;
        BaseContext = baseContext;
        Actor = actor;
        OnRoomJoinCompleteAction = onRoomJoinCompleteAction;
        OnDropped = onDropped;
    }

    /// <summary>The lobby that queued the request; a new room is made from it.</summary>
    public BaseContext BaseContext { get; }

    public Actor Actor { get; }

    /// <summary>The round type, map, league, character and the bet taken when it was queued.</summary>
    public MatchChoice Choice { get; }

    /// <summary>Called with the room id once the room's fiber has taken the player in.</summary>
    public Action<int>? OnRoomJoinCompleteAction { get; }

    /// <summary>Called when the request leaves the queue without a room (the player is gone or cannot move).</summary>
    public Action? OnDropped { get; }
}
