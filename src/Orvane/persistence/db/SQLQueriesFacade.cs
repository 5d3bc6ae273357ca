using System.Data.Common;
using Orvane.General.MetaGame;
using Orvane.MetaGame;
using Quenk;

namespace Orvane.General.DB;

/// <summary>
/// The typed front of the database: one operation per database task, taking plain values and callbacks.
/// Each read fills an accumulator of its own per call and hands it to onSucces, after which the caller owns it.
/// Every callback runs on the pool thread of its statement; onFail is passed to the helper unchanged.
/// "No row" is not a failure: readers of one row report it through notExist or an absent record.
/// </summary>
public sealed partial class SQLQueriesFacade
{
    public SQLQueriesFacade(SQLHelper helper)
    {
        Helper = helper;
    }

    /// <summary>The process's facade, on <see cref="SQLHelper.Instance"/>.</summary>
    public static SQLQueriesFacade Instance { get; } = new(SQLHelper.Instance);

    /// <summary>The helper this facade runs its statements on.</summary>
    public SQLHelper Helper { get; }

    // Players

    /// <summary>The player whose <paramref name="fieldName"/> ("SECRET_KEY" or "NICKNAME") equals <paramref name="key"/>.</summary>
    public void SelectPlayer(string key, string fieldName, Action<PlayerParam>? onSucces, Action? notExist, Action? onFail)
    {
        PlayerParam? player = null;
        Helper.Select(
            Queries.SelectPlayer(key, fieldName),
            reader => player = new PlayerParam
            {
                Id = reader.GetInt64(0),
                NickName = reader.GetString(1),
                EnterDate = reader.GetDateTime(2),
                LastSeenDate = reader.GetDateTime(3),
                SessionNumber = reader.GetInt32(4),
                SelectedCharacterId = (byte)reader.GetInt32(5),
            },
            () =>
            {
                if (player != null)
                {
                    onSucces?.Invoke(player);
                }
                else
                {
                    notExist?.Invoke();
                }
            },
            onFail);
    }

    /// <summary>Whether a player holds the nickname; a stored empty nickname counts as none.</summary>
    public void IsPlayerNicknameExist(string nickName, Action? onExist, Action? onNotExist, Action? onFail)
    {
        string found = string.Empty;
        Helper.Select(
            Queries.SelectPlayer(nickName, Names.Players.NICKNAME),
            reader => found = reader.GetString(1),
            () =>
            {
                if (found.Length == 0)
                {
                    onNotExist?.Invoke();
                }
                else
                {
                    onExist?.Invoke();
                }
            },
            onFail);
    }

    /// <summary>
    /// Registers a player row. When the nickname is taken the database refuses it: <paramref name="onNicknameTaken"/>
    /// runs when given, else <paramref name="onFail"/>.
    /// </summary>
    public void InsertPlayer(string socialId, string nickName, Action? onSucces, Action? onFail, Action? onNicknameTaken = null) =>
        Helper.ExecuteNonQuery(Queries.InsertPlayer(socialId, nickName), onSucces, onFail, onNicknameTaken);

    /// <summary>
    /// Registers a player whole (<see cref="Queries.RegisterPlayer"/>): row, balances, a locked grade row per character
    /// and the key's stored form, or nothing. A taken nickname runs <paramref name="onNicknameTaken"/>.
    /// </summary>
    public void RegisterPlayer(
        string socialId, string nickName, string secretKeyHash, long hard, long soft, IReadOnlyList<int> characterIds, Action? onSucces, Action? onFail, Action? onNicknameTaken) =>
        Helper.ExecuteNonQuery(Queries.RegisterPlayer(socialId, nickName, secretKeyHash, hard, soft, characterIds), onSucces, onFail, onNicknameTaken);

    public void UpdatePlayerSecretkey(long id, string secretKey, Action? onSucces, Action? onFail) =>
        Helper.ExecuteNonQuery(Queries.UpdatePlayerSecretkey(id, secretKey), onSucces, onFail);

    public void UpdatePlayerSelectedCharacterId(long id, int selectedCharacterId, Action? onSucces, Action? onFail) =>
        Helper.ExecuteNonQuery(Queries.UpdatePlayerSelectedCharacterId(id, selectedCharacterId), onSucces, onFail);

    public void UpdatePlayerLastSeenDateToCurrent(long id, Action? onSucces, Action? onFail) =>
        Helper.ExecuteNonQuery(Queries.UpdatePlayerLastSeenDateToCurrent(id), onSucces, onFail);

    public void UpdatePlayerSessionNumber(long id, Action? onSucces, Action? onFail) =>
        Helper.ExecuteNonQuery(Queries.UpdatePlayerSessionNumber(id), onSucces, onFail);

    // Characters

    /// <summary>The player's characters by id (cut to a byte); the first row of a character wins; possibly empty.</summary>
    public void SelectCharacterGradeData(long id, Action<Dictionary<byte, CharacterUpgradableParams>>? onSucces, Action? onFail)
    {
        var grades = new Dictionary<byte, CharacterUpgradableParams>(LoginSession.GRADE_ROWS);
        Helper.Select(
            Queries.SelectAllCharacterGrade(id),
            reader => AddGrade(reader, grades),
            () => onSucces?.Invoke(grades),
            onFail);
    }

    // A later row of a character already read is skipped: the first row wins. The small columns are read as 32-bit
    // values: the client library boxes a byte or a flag it is asked for, and hands an int over as it is.
    private static void AddGrade(DbDataReader reader, Dictionary<byte, CharacterUpgradableParams> grades)
    {
        var grade = new CharacterUpgradableParams(
            reader.GetInt32(1),
            (byte)reader.GetInt32(2),
            (byte)reader.GetInt32(3),
            (byte)reader.GetInt32(4),
            (byte)reader.GetInt32(5),
            0);
        if (grades.TryAdd((byte)reader.GetInt32(0), grade))
        {
            grade.Unlocked = reader.GetInt32(6) != 0;
        }
    }

    // Wallet

    /// <summary>The player's balances in row order; a stored money type outside the enumeration keeps its number.</summary>
    public void SelectPlayerWallet(long id, Action<Queue<PlayerWalletParam>>? onSucces, Action? onFail)
    {
        var wallet = new Queue<PlayerWalletParam>();
        Helper.Select(
            Queries.SelectPlayerWallet(id),
            reader => wallet.Enqueue(new PlayerWalletParam
            {
                Id = id,
                MoneyType = (MoneyType)reader.GetInt32(0),
                Value = reader.GetInt64(1),
            }),
            () => onSucces?.Invoke(wallet),
            onFail);
    }

    public void UpdatePlayerBalance(long id, long newBalance, MoneyType moneyType, Action? onSucces, Action? onFail) =>
        Helper.ExecuteNonQuery(Queries.UpdatePlayerBalance(id, newBalance, moneyType), onSucces, onFail);

    /// <summary>The new player's two balances, at the configured initial amounts, in one transaction.</summary>
    public void InsertPlayerWallet(long id, Action? onSucces, Action? onFail) =>
        InsertPlayerWallet(id, MetaGameConfig.Instance.InitialPlayerBalanceHard, MetaGameConfig.Instance.InitialPlayerBalanceSoft, onSucces, onFail);

    /// <summary>The new player's two balances (hard, then soft) in one transaction.</summary>
    public void InsertPlayerWallet(long id, long hard, long soft, Action? onSucces, Action? onFail) =>
        Helper.ExecuteNonQuery(
            SqlQuery.Batch(
                nameof(InsertPlayerWallet),
                Queries.InsertPlayerWallet(id, hard, MoneyType.Hard),
                Queries.InsertPlayerWallet(id, soft, MoneyType.Soft)),
            onSucces,
            onFail);

    // Daily gifts

    /// <summary>The player's gift row, or null when there is none.</summary>
    public void SelectPlayerDailyGift(long id, Action<PlayerDailyGiftParam?>? onSucces, Action? onFail)
    {
        PlayerDailyGiftParam? gift = null;
        Helper.Select(
            Queries.SelectPlayerGift(id),
            reader => gift = ReadGift(reader, id),
            () => onSucces?.Invoke(gift),
            onFail);
    }

    // The gift's four columns from the given one on.
    private static PlayerDailyGiftParam ReadGift(DbDataReader reader, long id, int first = 0) => new()
    {
        Id = id,
        LastRecievedDate = reader.GetDateTime(first),
        RecieveCount = reader.GetInt32(first + 1),
        Day = reader.GetInt32(first + 2),
        Week = reader.GetInt32(first + 3),
    };

    public void UpdateDailyGiftData(long id, int day, int week, Action? onSucces, Action? onFail) =>
        Helper.ExecuteNonQuery(Queries.UpdatePlayerDailyGift(id, day, week), onSucces, onFail);

    /// <summary>The gift calendar, by week, then day.</summary>
    public void SelectDailyGiftInfos(Action<Queue<DailyGiftInfoParam>>? onSucces, Action? onFail)
    {
        var infos = new Queue<DailyGiftInfoParam>();
        Helper.Select(
            Queries.SelectDailyGiftInfos(),
            reader => infos.Enqueue(new DailyGiftInfoParam
            {
                Day = reader.GetInt32(0),
                Week = reader.GetInt32(1),
                GiftType = (GiftTypes)reader.GetInt32(2),
                Value = reader.GetInt32(3),
                IsRepeatable = reader.GetBoolean(4),
            }),
            () => onSucces?.Invoke(infos),
            onFail);
    }

    /// <summary>The database server's clock; this server's local time of the call when no row comes back.</summary>
    public void SelectCurrentDate(Action<DateTime>? onSucces, Action? onFail)
    {
        DateTime now = DateTime.Now;
        Helper.Select(
            Queries.SelectCurrentDate(),
            reader => now = reader.GetDateTime(0),
            () => onSucces?.Invoke(now),
            onFail);
    }

    // Status

    public void UpdateStatusReport(Action? onSucces, Action? onFail) =>
        Helper.ExecuteNonQuery(Queries.UpdateStatusReport(), onSucces, onFail);

    private static string ReadText(DbDataReader reader, int ordinal, string whenNull) =>
        reader.IsDBNull(ordinal) ? whenNull : reader.GetString(ordinal);

    private static void Warn(string text) => Log.Warning("[SQLQueriesFacade] " + text);
}
