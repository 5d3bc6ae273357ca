using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.World.Transmit;
using Orvane.General.MetaGame;

namespace Orvane.Client;

/// <summary>How the next match scene is entered.</summary>
public enum ClientInGameType
{
    Spectator = 0,
    Player = 1,
}

/// <summary>A spectator's wish for another room when the menu starts.</summary>
public enum SpectatorChangeRoomType
{
    None = 0,
    AutoNext = 1,
    AutoPrev = 2,
}

/// <summary>Per-process client state shared by the menu and match scenes; start-up never resets it.</summary>
public static class ClientExtendedInfo
{
    public static string[] BotNames = Array.Empty<string>();
    public static bool IsShowBotFakeName = true;
    public static string LocalPlayerName = "Player";

    /// <summary>The account key in memory, sent with every login; never logged.</summary>
    public static string AccountCryptedSecretKey = string.Empty;
    public static DateTime? PlayerEnterDate;

    /// <summary>Map chosen in the lobby; sent in the find-room request.</summary>
    public static MapConfig.Identifier SelectedMapId = MapConfig.Identifier.VestanLikeMap;
    public static ClientInGameType InGameType = ClientInGameType.Player;
    public static int CurrentRoomId = -1;
    public static bool IsPlayAgainPressed;
    public static bool IsPlayPressedFromNotMainScene;
    public static PlayerJoinData SelectedPlayerJoinData = new();
    public static SpectatorChangeRoomType SpectatorChangeRoom = SpectatorChangeRoomType.None;
    public static Dictionary<byte, CharactersData> CharactersToSelect = new();
    public static List<DailyGiftInfo> DailyGiftData = new();
    public static Dictionary<byte, DailyQuestTransmitParam> DailyQuestData = new();
    public static int GiftDay;
    public static int GiftWeek;

    /// <summary>The player's match choice.</summary>
    public sealed class PlayerJoinData
    {
        public GameRoundType GameRoundType;
        public BetTypes BetType;
        public byte LeagueId;
        public byte CharacterId;
        public string FormattedBetPrize = string.Empty;
    }

    /// <summary>A character offered by the login answer.</summary>
    public sealed class CharactersData
    {
        public CharactersData(byte id, bool isAvaliable, byte[] abilityIds)
        {
            Id = id;
            IsAvaliable = isAvaliable;
            AbilityIds = abilityIds;
        }

        public byte Id;
        public bool IsAvaliable;
        public byte[] AbilityIds;
    }

    /// <summary>One day of the gift calendar.</summary>
    public sealed class DailyGiftInfo
    {
        public int Day;
        public int Week;
        public GiftTypes GiftType;
        public int Value;
    }
}
