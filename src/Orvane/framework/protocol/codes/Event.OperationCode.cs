/*
 * Numbers the server's events as bytes, which the event classes hand to their base constructor and
 * the receiver uses to choose the type to decode. The values fall into blocks: 0 to 19 for account
 * and lobby, 50 to 69 for play, 100 to 105 for joining, leaving and world information, and 200 to
 * 202. Each number occurs once here, but may mean something else as a request: 100 is PlayerJoined
 * here and PlayerInput there. As constants they are compiled into the code that uses them, so both
 * programs must be rebuilt after a change.
 */
namespace Orvane.Network.Event;

/// <summary>Codes of the events, server to client.</summary>
public static class OperationCode
{
    public const byte Auth = 0;
    public const byte RoomFound = 1;
    public const byte SpectatorCallback = 2;
    public const byte TournamentInfo = 3;
    public const byte LeagueInfoCallback = 4;
    public const byte PlayerAskBalanceCallback = 5;
    public const byte LoginCallback = 6;
    public const byte CharacterGradeDataEvent = 7;
    /// <summary>
    /// Carried by CharacterUpgradeCallbackEvent, whose name differs from the constant's.
    /// </summary>
    public const byte CharacterUpgradeResultEvent = 8;
    public const byte DailyGiftState = 9;
    public const byte DailyGiftOpenResult = 10;
    /// <summary>
    /// The numbering skips 11, which is unassigned.
    /// </summary>
    public const byte RegistrationCallback = 12;
    public const byte DailyGiftDataEvent = 13;
    public const byte DailyGiftTimeCheckEvent = 14;
    public const byte Notification = 15;
    public const byte UpdateQuestProgressCallback = 16;
    public const byte QuestDataCallback = 17;
    /// <summary>
    /// The numbering skips 18, which is unassigned.
    /// </summary>
    public const byte DailyQuestTimeEvent = 19;
    public const byte Goal = 50;
    public const byte ObjectHideEvent = 51;
    public const byte ObjectSetScaleEvent = 52;
    public const byte ObjectFreezeEvent = 53;
    public const byte AbilityActivated = 54;
    public const byte AbilityStateChanged = 55;
    public const byte AbilityDeactivated = 56;
    public const byte AbilityReloaded = 57;

    /// <summary>Reserved: no message carries it.</summary>
    public const byte StunWallActivated = 58;

    /// <summary>Reserved: no message carries it.</summary>
    public const byte StunWallDeactivated = 59;
    public const byte DestroyObject = 60;

    /// <summary>Carried by both the spawn and the new-position event; receivers decode it as a spawn.</summary>
    public const byte SpawnObject = 61;
    public const byte ObjectStateChange = 62;
    public const byte PlayerSelectTeamEvent = 63;
    public const byte NextStage = 64;
    public const byte RoundStartCounter = 65;
    public const byte RoundOver = 66;
    public const byte SetupCharacterIngame = 67;
    public const byte CharacterStunned = 68;
    public const byte AbilityNotActivated = 69;
    public const byte PlayerJoined = 100;
    public const byte WorldInfo = 101;
    public const byte SpectatorJoined = 102;

    /// <summary>Reserved: no message carries it.</summary>
    public const byte SpectatorLeaved = 103;

    /// <summary>Reserved: no message carries it.</summary>
    public const byte OtherPlayerLeave = 104;
    public const byte PlayerLeaveApprove = 105;
    public const byte KickOut = 200;

    /// <summary>Reserved: no message carries it.</summary>
    public const byte SyncProperty = 201;
    /// <summary>
    /// Differs from the request code for time sync, 200, which in this table is KickOut.
    /// </summary>
    public const byte TimeSync = 202;
}
