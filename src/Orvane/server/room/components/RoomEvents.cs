using Orvane.Network.Room;
using Orvane.Network.Room.Character;
using Orvane.Network.Room.Gameplay;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Server.Room.Components;

/// <summary>
/// The records of the events a room sends, one set per thread. A room fills a record and sends it before the call
/// returns (a peer encodes an event before its send returns, <see cref="Quenk.Server.IClientPeer.Send(Quenk.Network.GameServer.INetworkEvent)"/>),
/// all on the thread running the room's work at that moment, so every room that thread runs can fill the same
/// records: a room made makes none of its own, and no two threads ever fill one record.
/// </summary>
internal sealed class RoomEvents
{
    [ThreadStatic]
    private static RoomEvents? _ofThread;

    private RoomEvents()
    {
    }

    /// <summary>The set of the calling thread; fill a record and send it before giving the thread up.</summary>
    public static RoomEvents OfThisThread => _ofThread ??= new RoomEvents();

    public NextStageEvent NextStage { get; } = new();

    public CharacterStunnedEvent Stunned { get; } = new();

    public ObjectStateChangeEvent StateChange { get; } = new();

    public ObjectNewPositionEvent Moved { get; } = new();

    public ObjectDestroyEvent Destroyed { get; } = new();

    public AbilityStateChangedEvent AbilityState { get; } = new();

    public AbilityActivatedEvent AbilityActivated { get; } = new();

    public AbilityDeactivatedEvent AbilityDeactivated { get; } = new();

    public AbilityReloadedEvent AbilityReloaded { get; } = new();

    public ObjectSetScaleEvent Scale { get; } = new();

    public ObjectFreezeEvent Freeze { get; } = new();

    public ObjectHideEvent Hide { get; } = new();

    public RoundStartCounterEvent Counter { get; } = new();

    /// <summary>The spawn event; a room's sync sends one for every map object to each joining peer.</summary>
    public ObjectSpawnEvent Spawn { get; } = new();

    /// <summary>The texts of the spawn event's arguments, grown to the most a spawn has had.</summary>
    public List<StringParam> SpawnArgs { get; } = new();

    // Sent to one receiver at a time and refilled for each: a team choice and a round's end go to every member.
    public PlayerSelectTeamEvent Team { get; } = new();

    public RoundOverEvent RoundOver { get; } = new();

    public GoalEvent Goal { get; } = new();

    public AbilityNotactivatedEvent Refused { get; } = new();

    public PlayerJoinedEvent Joined { get; } = new();

    public SetupCharacterInGameEvent Setup { get; } = new();

    /// <summary>A leave's answer, sent from the lobby's join of the leaving peer: on the lobby's thread then.</summary>
    public PlayerLeaveApproveEvent LeaveApproved { get; } = new();

    /// <summary>The setup's ability ids: always 255 bytes.</summary>
    public byte[] SetupAbilityIds { get; } = new byte[255];
}
