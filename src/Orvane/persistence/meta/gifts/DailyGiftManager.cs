using System.Globalization;
using Orvane.General.DB;
using Orvane.Gameplay.World.Transmit;
using Orvane.MetaGame;
using Orvane.Network.Lobby;
using Orvane.Server.ActorData;
using Quenk;

namespace Orvane.General.MetaGame;

/// <summary>
/// The daily gift calendar and its rules: one gift per reload period, measured on the database's clock from the
/// last opening; opening pays every gift of the player's day and moves the player on (week 0 once, then week 1
/// for ever). The calendar is read once, when the manager is made.
/// </summary>
public sealed partial class DailyGiftManager : IDailyGiftManager
{
    private const int DAYS_PER_WEEK = 7;
    private const string SELECT_ELAPSED =
        "SELECT TIMESTAMPDIFF(SECOND, LAST_RECIEVED_DATE, NOW()) FROM PlayerDailyGift WHERE ID = @id;";

    private readonly IMetaDatabase _database;
    private readonly Func<int> _reloadMinutes;
    private volatile DailyGiftInfoParam[] _giftInfos = Array.Empty<DailyGiftInfoParam>();
    private volatile bool _loaded;

    /// <summary>
    /// A manager that loads the calendar at once (unless <paramref name="loadNow"/> is false: then
    /// <see cref="Load"/> does); <paramref name="reloadMinutes"/> is read at every check (by default
    /// <see cref="MetaGameConfig.TimeToReloadDailyInMin"/>). <paramref name="onLoaded"/> runs after that first load,
    /// whether it succeeded or not.
    /// </summary>
    public DailyGiftManager(IMetaDatabase database, Func<int>? reloadMinutes = null, Action? onLoaded = null, bool loadNow = true)
    {
        _database = database;
        _reloadMinutes = reloadMinutes ?? (() => MetaGameConfig.Instance.TimeToReloadDailyInMin);
        if (loadNow)
        {
            Load(onLoaded, onLoaded);
        }
    }

    /// <summary>True once the calendar has been read; until then no gift is opened.</summary>
    public bool IsLoaded => _loaded;

    /// <summary>Reads the calendar; exactly one of the callbacks runs.</summary>
    public void Load(Action? onLoaded, Action? onFailed) => LoadGiftInfos(onLoaded, onFailed);

    /// <summary>Every gift of the calendar, ordered by week, then day.</summary>
    public IReadOnlyList<DailyGiftInfoParam> GetGiftInfos() => _giftInfos;

    /// <summary>The gifts of one week, in calendar order.</summary>
    public List<DailyGiftInfoParam> GetGiftInfos(int week) => Select(week, null);

    public List<DailyGiftInfoTransmitParam> GetGiftInfosTransmit() => ToTransmit(_giftInfos);

    public List<DailyGiftInfoTransmitParam> GetGiftInfosTransmit(int week) => ToTransmit(GetGiftInfos(week));

    /// <summary>The reload period in seconds (sent with every open result).</summary>
    public int GetDailyGiftReloadTimeInSec() => _reloadMinutes() * 60;

    /// <summary>
    /// Whether the player's gift can be opened now (database clock): ready once the reload period has passed since
    /// the last opening, or at once before the first. <paramref name="sendStateEvent"/>, when given, receives the
    /// state event for the player.
    /// </summary>
    public void CheckGiftState(DailyGiftData data, long dbId, Action<DailyGiftStateEvent>? sendStateEvent, Action<DailyGiftStateEventResult>? onSucces, Action? onFail)
    {
        ReadElapsed(dbId, elapsed =>
        {
            bool ready = IsReady(data.IsFirstTime, elapsed);
            DailyGiftStateEventResult result = ready ? DailyGiftStateEventResult.ReadyToOpen : DailyGiftStateEventResult.WaitForOpen;
            if (sendStateEvent != null)
            {
                (int day, int week) = data.Next;
                var stateEvent = new DailyGiftStateEvent();
                stateEvent.Day.Value = day;
                stateEvent.Week.Value = week;
                stateEvent.Result.Value = (byte)result;
                stateEvent.SecondsToOpen.Value = ready || data.IsFirstTime ? 0 : SecondsLeft(elapsed);
                sendStateEvent(stateEvent);
            }

            onSucces?.Invoke(result);
        }, onFail);
    }

    /// <summary>
    /// Seconds until the gift can be opened (database clock); 0 or below once it can. A player before the first
    /// gift is told 0, as the state check tells it: its gift is ready at once, whatever the stored date says.
    /// </summary>
    public void TimeToOpenCheck(DailyGiftData data, long dbId, Action<int>? onSucces, Action? onFail) =>
        ReadElapsed(dbId, elapsed => onSucces?.Invoke(data.IsFirstTime ? 0 : SecondsLeft(elapsed)), onFail);

    private bool IsReady(bool isFirstTime, long? elapsedSeconds) =>
        isFirstTime || (elapsedSeconds.HasValue && elapsedSeconds.Value >= (long)_reloadMinutes() * 60);

    private int SecondsLeft(long? elapsedSeconds)
    {
        long left = (long)GetDailyGiftReloadTimeInSec() - (elapsedSeconds ?? 0);
        return (int)Math.Clamp(left, int.MinValue, int.MaxValue);
    }

    // Elapsed whole seconds since the last opening by the database's clock; null when the player has no gift row. One
    // read that takes no locks, alone: a transaction around it would only add its commit's round trip.
    private void ReadElapsed(long dbId, Action<long?> onRead, Action? onFail)
    {
        long? elapsed = null;
        _database.RunRead(
            new SqlQuery(nameof(ReadElapsed), SELECT_ELAPSED, new SqlParam("@id", dbId)),
            r => elapsed = r.IsDBNull(0) ? null : Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture),
            () => onRead(elapsed),
            onFail);
    }

    private void LoadGiftInfos(Action? onLoaded, Action? onFailed)
    {
        var rows = new List<DailyGiftInfoParam>();
        _database.RunTransaction(
            async tx =>
            {
                rows.Clear();
                await tx.ReadAsync(Queries.SelectDailyGiftInfos(), r => rows.Add(new DailyGiftInfoParam
                {
                    Day = Convert.ToInt32(r.GetValue(0), CultureInfo.InvariantCulture),
                    Week = Convert.ToInt32(r.GetValue(1), CultureInfo.InvariantCulture),
                    GiftType = (GiftTypes)(byte)Convert.ToInt32(r.GetValue(2), CultureInfo.InvariantCulture),
                    Value = Convert.ToInt32(r.GetValue(3), CultureInfo.InvariantCulture),
                    IsRepeatable = Convert.ToBoolean(r.GetValue(4), CultureInfo.InvariantCulture),
                }));
                return true;
            },
            () =>
            {
                _giftInfos = rows.ToArray();
                _loaded = true;
                Log.Info($"Loaded {rows.Count} Daily Gift Infos!");
                onLoaded?.Invoke();
            },
            null,
            () =>
            {
                Log.Warning("Gift Infos not loaded!");
                onFailed?.Invoke();
            });
    }

    private List<DailyGiftInfoParam> Select(int week, int? day)
    {
        var list = new List<DailyGiftInfoParam>();
        foreach (DailyGiftInfoParam info in _giftInfos)
        {
            if (info.Week == week && (day == null || info.Day == day))
            {
                list.Add(info);
            }
        }

        return list;
    }

    private static List<DailyGiftInfoTransmitParam> ToTransmit(IReadOnlyList<DailyGiftInfoParam> infos)
    {
        var list = new List<DailyGiftInfoTransmitParam>(infos.Count);
        foreach (DailyGiftInfoParam info in infos)
        {
            var record = new DailyGiftInfoTransmitParam();
            record.Day.Value = info.Day;
            record.Week.Value = info.Week;
            record.GiftType.Value = (byte)info.GiftType;
            record.Value.Value = info.Value;
            record.IsRepeatable.Value = info.IsRepeatable;
            list.Add(record);
        }

        return list;
    }

    /// <summary>The day after (<paramref name="day"/>, <paramref name="week"/>): past day 6 comes day 0 of week 1.</summary>
    public static (int Day, int Week) NextDay(int day, int week) => day + 1 >= DAYS_PER_WEEK ? (0, 1) : (day + 1, week);
}
