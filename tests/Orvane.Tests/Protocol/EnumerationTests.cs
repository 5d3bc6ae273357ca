/*
 * Fixes the member names and numbers of the enumerations used in the protocol. The table pairs
 * each enum type with one text, and a single theory rebuilds that text by reflection and compares
 * the two, so adding, removing, renaming or renumbering a member fails.
 */
using Orvane.Gameplay;
using Orvane.General.MetaGame;
using Orvane.Network.Lobby;
using Orvane.Network.Room;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Tests.Protocol;

/// <summary>
/// Numbers may have gaps, which the texts keep: PlatformType goes from 3 to 5 and ResultVariants
/// from 2 to 4. Closing a gap would shift the values after it and change their meaning for the
/// other program.
/// </summary>
public class EnumerationTests
{
    /// <summary>Every enumeration the messages carry as a byte, with its members and values in declaration order.</summary>
    public static readonly TheoryData<Type, string> Enumerations = new()
    {
        { typeof(GameRoundType), "Undefined=0 DeadMatchSmall=1 DeadMatchMassive=2" },
        { typeof(PlayerRoomFoundEvent.ResultVariants), "Found=0 NotFound=1 NotEnoughMoney=2 CharacterLocked=4" },
        { typeof(LoginResult), "Failed=0 Succes=1 InvalidSecretKey=2" },
        { typeof(RegistrationResult), "Failed=0 Succes=1 InvalidNickname=2 NicknameAlreadyExist=3 SomethingWentWront=4" },
        { typeof(CharacterUpgradeType), "Grade=0 Param_Speed=1 Param_Acceleration=2 Param_Cooldown=3 Param_PunchForce=4" },
        { typeof(CharacterUpgradeResult), "Unexpected=0 GradeUpgraded=1 ParamUpgraded=2 MaximumReached=3 NoMoney=4 ConditionsNotCompleted=5" },
        { typeof(DailyGiftStateEventResult), "WaitForOpen=0 ReadyToOpen=1" },
        { typeof(DailyGiftOpenResult), "NotOpen=0 Successful=1" },
        { typeof(NotificationTypes), "Info=0 DailyTournamentReward=1 DailyQuestReward=2" },
        { typeof(MoneyType), "Hard=0 Soft=1" },
        { typeof(GiftTypes), "HardMoney=0 SoftMoney=1 Character=2 Other=3 SoftAndHardMoneyCombo=4" },
        { typeof(DailyQuestTypes), "PlayXGames=0 WinXGames=1 GoalXTimes=2 PunchEnemyXTimes=3 MakeBetXTimes=4 PlayXTime=5" },
        { typeof(RoundOverEvent.Type), "Standart=0 Draw=1 Spectator=2" },
        {
            typeof(GameplayConfig.Map.ObjectsCode),
            "Ball=0 Character=1 StunClockStick=2 StunWall=3 Teleport=4 MagneticField=5 Goal=6 GoalHolder=7 CharacterClone=8 PortableTeleportEndPoint=9"
        },
        { typeof(PlatformType), "Undefined=0 Android=1 iOS=2 Standalone=3 WebGL=5 Console=6" },
        { typeof(SocialNetworkType), "Undefined=0 Facebook=1 Vkontakte=2 Odnoklassniki=3" },
        {
            typeof(BillingType),
            "NoBilling=0 TestStore=1 AndroidStore=2 AppleStore=3 SteamStore=4 VkontakteStore=5 FacebookStore=6 OdnoklassnikiStore=7 TypesAmount=8 Undefined=255"
        },
    };

    /// <summary>
    /// An enumeration is checked only if it has a row, so a new one must be added to the table by
    /// hand.
    /// </summary>
    [Theory]
    [MemberData(nameof(Enumerations))]
    public void Each_enumeration_keeps_the_values_both_programs_agree_on(Type type, string members)
    {
        // Enum.GetNames sorts by unsigned value, so the text must list members in ascending order,
        // with Undefined=255 last for BillingType. Converting to Int64 gives the number whatever
        // the underlying type; MoneyType becomes "Hard=0 Soft=1".
        string actual = string.Join(" ", Enum.GetNames(type).Select(n => n + "=" + Convert.ToInt64(Enum.Parse(type, n), System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(members, actual);
    }
}
