using Orvane.General.DB;
using Orvane.Gameplay.World.Transmit;
using Orvane.Network.Lobby;
using Orvane.Server;
using Orvane.Server.ActorData;

namespace Orvane.General.MetaGame;

/// <summary>The daily gifts as the lobby asks them; every callback runs on a database thread.</summary>
public interface IDailyGiftManager
{
    /// <summary>Opens the player's gift when ready; exactly one callback runs.</summary>
    void OpenGift(DailyGiftData data, long dbId, Wallet wallet, Action<byte>? onCharacterUnlocked, Action<DailyGiftOpenResult>? onSucces, Action<DailyGiftOpenResult>? onFail);

    /// <summary>Whether the gift can be opened now; <paramref name="sendStateEvent"/>, when given, receives the state event.</summary>
    void CheckGiftState(DailyGiftData data, long dbId, Action<DailyGiftStateEvent>? sendStateEvent, Action<DailyGiftStateEventResult>? onSucces, Action? onFail);

    /// <summary>Seconds until the gift can be opened; 0 or below once it can.</summary>
    void TimeToOpenCheck(DailyGiftData data, long dbId, Action<int>? onSucces, Action? onFail);

    /// <summary>True once the calendar has been read.</summary>
    bool IsLoaded { get; }

    /// <summary>Reads the calendar; exactly one of the callbacks runs.</summary>
    void Load(Action? onLoaded, Action? onFailed);

    IReadOnlyList<DailyGiftInfoParam> GetGiftInfos();

    List<DailyGiftInfoParam> GetGiftInfos(int week);

    List<DailyGiftInfoTransmitParam> GetGiftInfosTransmit();

    List<DailyGiftInfoTransmitParam> GetGiftInfosTransmit(int week);

    int GetDailyGiftReloadTimeInSec();
}
