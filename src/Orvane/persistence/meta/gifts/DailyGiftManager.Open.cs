using System.Data;
using System.Globalization;
using Orvane.General.DB;
using Orvane.Network.Lobby;
using Orvane.Server;
using Orvane.Server.ActorData;
using Quenk;

namespace Orvane.General.MetaGame;

public sealed partial class DailyGiftManager
{
    private const string SELECT_GIFT_FOR_OPENING =
        "SELECT DAY, WEEK, TIMESTAMPDIFF(SECOND, LAST_RECIEVED_DATE, NOW()) FROM PlayerDailyGift WHERE ID = @id FOR UPDATE;";

    /// <summary>
    /// Opens the player's gift when it is ready: its money, its characters and the move to the next day land in one
    /// transaction, so a failure pays nothing and keeps the gift, and success pays exactly once. One opening of a
    /// player runs at a time; another one meanwhile answers <see cref="DailyGiftOpenResult.NotOpen"/>. Exactly one
    /// callback runs: <paramref name="onSucces"/> with Successful or NotOpen (not ready), or <paramref name="onFail"/>.
    /// <paramref name="onCharacterUnlocked"/> sets each unlocked character's flag in memory.
    /// </summary>
    public void OpenGift(DailyGiftData data, long dbId, Wallet wallet, Action<byte>? onCharacterUnlocked, Action<DailyGiftOpenResult>? onSucces, Action<DailyGiftOpenResult>? onFail)
    {
        if (!_loaded)
        {
            // An unread calendar would pay nothing and still move the player on: the gift waits for the calendar.
            Log.Warning(Log.Format("Daily gift of {0} not opened: the gift calendar is not loaded yet.", dbId));
            onSucces?.Invoke(DailyGiftOpenResult.NotOpen);
            return;
        }

        if (!data.TryBeginOpening())
        {
            onSucces?.Invoke(DailyGiftOpenResult.NotOpen);
            return;
        }

        (int day, int week) = data.Next;
        bool isFirstTime = data.IsFirstTime;
        bool hadRow = data.Param != null;
        var money = new List<(MoneyType, int)>();
        var characters = new List<byte>();
        foreach (DailyGiftInfoParam gift in Select(week, day))
        {
            switch (gift.GiftType)
            {
                case GiftTypes.HardMoney:
                    money.Add((MoneyType.Hard, gift.Value));
                    break;
                case GiftTypes.SoftMoney:
                    money.Add((MoneyType.Soft, gift.Value));
                    break;
                case GiftTypes.Character:
                    characters.Add((byte)gift.Value);
                    break;
                default:
                    Log.Warning("AddGiftToPlayer: Unknown gift type!");
                    break;
            }
        }

        foreach ((MoneyType type, int value) in money)
        {
            if (value < 0 || !wallet.IsContainMoney(type))
            {
                Log.Error(Log.Format("Daily gift of {0} not opened: the gift pays {1} {2} to a wallet that cannot take it.", dbId, value, type));
                data.EndOpening();
                onFail?.Invoke(DailyGiftOpenResult.NotOpen);
                return;
            }
        }

        (int nextDay, int nextWeek) = NextDay(day, week);
        bool notReady = false;
        (int Day, int Week)? storedAhead = null;
        wallet.Apply(
            money,
            async (tx, credits) =>
            {
                notReady = false;
                storedAhead = null;
                bool found = false;
                int storedDay = 0;
                int storedWeek = 0;
                long? elapsed = null;
                if (hadRow && isFirstTime)
                {
                    // The first gift is ready whatever the clock says, so its check rides in the command of its writes
                    // and money (a round trip fewer): what that command did is taken back unless the row read says it
                    // stands. A later gift is checked first on its own, as most tries of it find it not ready yet.
                    credits.WriteWithMove(Queries.CheckAndOpenGiftWrites(dbId, characters, nextDay, nextWeek), 1, ReadRow, Stands);
                    return true;
                }

                await tx.ReadAsync(SELECT_GIFT_FOR_OPENING, ReadRow, ("id", dbId));
                if (!Stands())
                {
                    return false;
                }

                // With no row to move on, the opening writes the player's first one, so the next gift waits its turn.
                // They travel in the command that moves the gift's money.
                credits.WriteWithMove(Queries.OpenGiftWrites(dbId, characters, nextDay, nextWeek, rowStored: found));
                return true;

                void ReadRow(IDataRecord r)
                {
                    found = true;
                    storedDay = Convert.ToInt32(r.GetValue(0), CultureInfo.InvariantCulture);
                    storedWeek = Convert.ToInt32(r.GetValue(1), CultureInfo.InvariantCulture);
                    elapsed = r.IsDBNull(2) ? null : Convert.ToInt64(r.GetValue(2), CultureInfo.InvariantCulture);
                }

                // The stored row is the authority: it must still be where memory says, and ready by the database's clock.
                bool Stands()
                {
                    if (found != hadRow || (found && (storedDay != day || storedWeek != week)) || !IsReady(isFirstTime, found ? elapsed : null))
                    {
                        notReady = true;
                        if (found && (!hadRow || storedDay != day || storedWeek != week))
                        {
                            storedAhead = (storedDay, storedWeek);
                        }

                        return false;
                    }

                    return true;
                }
            },
            () =>
            {
                PlayerDailyGiftParam param = data.Param ?? new PlayerDailyGiftParam { Id = dbId };
                data.SetDailyGiftParam(new PlayerDailyGiftParam
                {
                    Id = param.Id,
                    SocialId = param.SocialId,
                    LastRecievedDate = DateTime.Now,
                    RecieveCount = param.RecieveCount + 1,
                    Day = nextDay,
                    Week = nextWeek,
                });
                foreach (byte character in characters)
                {
                    onCharacterUnlocked?.Invoke(character);
                }

                data.EndOpening();
                onSucces?.Invoke(DailyGiftOpenResult.Successful);
            },
            () =>
            {
                if (storedAhead is (int aheadDay, int aheadWeek))
                {
                    // An earlier opening landed although its answer was lost: memory catches up with the stored row,
                    // so the next opening is judged on the right day instead of failing for the rest of the session.
                    PlayerDailyGiftParam param = data.Param ?? new PlayerDailyGiftParam { Id = dbId };
                    data.SetDailyGiftParam(new PlayerDailyGiftParam
                    {
                        Id = param.Id,
                        SocialId = param.SocialId,
                        LastRecievedDate = param.LastRecievedDate,
                        RecieveCount = param.RecieveCount,
                        Day = aheadDay,
                        Week = aheadWeek,
                    });
                }

                data.EndOpening();
                if (notReady)
                {
                    onSucces?.Invoke(DailyGiftOpenResult.NotOpen);
                }
                else
                {
                    onFail?.Invoke(DailyGiftOpenResult.NotOpen);
                }
            });
    }
}
