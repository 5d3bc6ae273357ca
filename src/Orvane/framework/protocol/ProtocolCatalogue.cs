/*
 * Fills a factory with the game's message types, so that a received code can be turned back into a
 * message object. The public method passes one factory through four private helpers, grouped by
 * area, and hands the same instance back. Nothing here scans for types, so a new message has to be
 * added to a helper by hand. AuthRequest, AuthResponse and AuthEvent carry code 0, so a code
 * identifies a message only together with its kind.
 */
using Orvane.Network.Lobby;
using Orvane.Network.Room;
using Orvane.Network.Room.Character;
using Orvane.Network.Room.Gameplay;
using Orvane.Network.Room.Spectator;
using Orvane.TimeSync.Network;
using Quenk.Network.GameServer;

namespace Orvane.Network;

/// <summary>The game's messages, registered explicitly so both programs decode exactly the same set.</summary>
public static class ProtocolCatalogue
{
    /// <summary>Registers every message of the game with <paramref name="factory"/>; call once before connecting or listening.</summary>
    public static NetworkOperationFactory Register(NetworkOperationFactory factory)
    {
        // A null factory is refused before the first registration, so the failure names the
        // argument instead of surfacing inside a helper.
        ArgumentNullException.ThrowIfNull(factory);
        RegisterAuthorization(factory);
        RegisterLobby(factory);
        RegisterRoom(factory);
        RegisterTimeSync(factory);
        // Returning the argument lets a caller create and fill a factory in one expression.
        return factory;
    }

    /// <summary>
    /// The result of the chain is dropped here and in the other helpers; the registrations last
    /// because they are stored in the factory that was passed in.
    /// </summary>
    private static void RegisterAuthorization(NetworkOperationFactory factory) => factory
        .Register<AuthRequest>()
        .Register<AuthResponse>()
        .Register<AuthEvent>()
        .Register<LoginRequest>()
        .Register<LoginCallbackEvent>()
        .Register<RegistrationRequest>()
        .Register<RegistrationCallback>()
        .Register<KickOutEvent>();

    /// <summary>
    /// The order within this list matters only if two messages of one kind share a code, because
    /// the later registration then replaces the earlier one. Give a new message an unused code from
    /// the table of its kind.
    /// </summary>
    private static void RegisterLobby(NetworkOperationFactory factory) => factory
        .Register<FindMeRoomRequest>()
        .Register<PlayerRoomFoundEvent>()
        .Register<PlayerAsksSpectateRequest>()
        .Register<SpectatorAsksCallbackEvent>()
        .Register<CharacterUpgradeRequest>()
        .Register<CharacterUpgradeCallbackEvent>()
        .Register<PlayerAskBalanceRequest>()
        .Register<PlayerAskBalanceCallbackEvent>()
        .Register<CharacterGradeDataRequest>()
        .Register<CharacterGradeDataEvent>()
        .Register<OnPlayerGiftCheckRequest>()
        .Register<DailyGiftStateEvent>()
        .Register<OnPlayerGiftTryOpenRequest>()
        .Register<DailyGiftOpenResultEvent>()
        .Register<LeagueInfoRequest>()
        .Register<LeagueInfoCallbackEvent>()
        .Register<CharacterSelectedRequest>()
        .Register<TournamentInfoRequest>()
        .Register<TournamentInfoCallbackEvent>()
        .Register<DailyGiftDataRequest>()
        .Register<DailyGiftDataEvent>()
        .Register<DailyGiftTimeCheckRequest>()
        .Register<DailyGiftTimeCheckEvent>()
        .Register<QuestDataRequest>()
        .Register<QuestDataCallbackEvent>()
        .Register<UpdateQuestProgressRequest>()
        .Register<UpdateQuestProgressCallbackEvent>()
        .Register<DailyQuestTimeRequest>()
        .Register<DailyQuestTimeEvent>()
        .Register<NotificationEvent>()
        .Register<ResetProgress>();

    /// <summary>
    /// Keep the last two registrations in their order: swapped, code 61 would decode as a new
    /// position and spawned objects would arrive as the wrong event type.
    /// </summary>
    private static void RegisterRoom(NetworkOperationFactory factory) => factory
        .Register<PlayerLeaveRequest>()
        .Register<PlayerLeaveApproveEvent>()
        .Register<PlayerReadyToPlay>()
        .Register<WorldSyncRequest>()
        .Register<PlayerJoinedEvent>()
        .Register<SpectatorJoinedEvent>()
        .Register<PlayerInputRequest>()
        .Register<PlayerInputGetDownRequest>()
        .Register<SetupCharacterInGameRequest>()
        .Register<SetupCharacterInGameEvent>()
        .Register<CharacterStunnedEvent>()
        .Register<AbilityActivatedEvent>()
        .Register<AbilityStateChangedEvent>()
        .Register<AbilityDeactivatedEvent>()
        .Register<AbilityReloadedEvent>()
        .Register<AbilityNotactivatedEvent>()
        .Register<GoalEvent>()
        .Register<ObjectHideEvent>()
        .Register<ObjectSetScaleEvent>()
        .Register<ObjectFreezeEvent>()
        .Register<ObjectDestroyEvent>()
        .Register<ObjectStateChangeEvent>()
        .Register<PlayerSelectTeamEvent>()
        .Register<NextStageEvent>()
        .Register<RoundStartCounterEvent>()
        .Register<RoundOverEvent>()
        .Register<WorldInfoEvent>()
        // Both carry event code 61 and the later registration takes the code: every receiver decodes 61 as a
        // spawn. The layouts are the same, so a new-position event arrives as a spawn with empty arguments.
        .Register<ObjectNewPositionEvent>()
        .Register<ObjectSpawnEvent>();

    /// <summary>
    /// The code tables give time sync 200 for the request and its response, but 202 for the event.
    /// </summary>
    private static void RegisterTimeSync(NetworkOperationFactory factory) => factory
        .Register<TimeSyncRequest>()
        .Register<TimeSyncResponse>()
        .Register<TimeSyncEvent>();
}
