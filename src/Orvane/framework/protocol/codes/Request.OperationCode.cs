/*
 * Numbers the client's requests as bytes, each value used once in this table. A response class
 * passes its request's constant to its base, as AuthResponse does with Auth, while an answering
 * event takes its number from the event table. The two need not match: LeagueInfo is 11, its
 * callback event 4.
 */
namespace Orvane.Network.Request;

/// <summary>Codes of the requests, client to server; a response carries the code of its request.</summary>
public static class OperationCode
{
    public const byte Auth = 0;
    public const byte FindMeRoom = 1;
    public const byte PlayerLeave = 2;
    public const byte PlayerAsksSpectate = 3;

    /// <summary>Reserved: no message carries it.</summary>
    public const byte SpectatorAsksCallback = 4;
    public const byte CharacterUpgrade = 5;
    public const byte PlayerAskBalance = 6;
    public const byte LoginRequest = 7;
    public const byte CharacterGradeData = 8;
    public const byte DailyGiftStateCheck = 9;
    public const byte DailyGiftTryOpen = 10;
    public const byte LeagueInfo = 11;
    public const byte CharacterSelected = 12;
    public const byte TournamentInfoRequest = 13;
    /// <summary>
    /// The numbering skips 14, which is unassigned.
    /// </summary>
    public const byte RegistrationRequest = 15;
    public const byte DailyGiftData = 16;
    public const byte DailyGiftTimeCheck = 17;
    public const byte DailyQuestData = 18;
    public const byte UpdateDailyQuestProgress = 19;
    /// <summary>
    /// The numbering skips 20, which is unassigned.
    /// </summary>
    public const byte DailyQuestTime = 21;
    public const byte PlayerInput = 100;
    public const byte PlayerReadyToPlay = 101;
    public const byte WorldSync = 102;
    public const byte SetupCharacterIngame = 103;
    public const byte PlayerInputGetDownRequest = 104;
    public const byte ResetProgress = 105;
    public const byte TimeSync = 200;
}
