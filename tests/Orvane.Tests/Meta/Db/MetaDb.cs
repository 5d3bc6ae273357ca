using System.Diagnostics;
using System.Globalization;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.General.MetaGame.DailyQuest;
using Orvane.Server.ActorData;
using Orvane.Tests.Database;

namespace Orvane.Tests.Meta.Db;

/// <summary>A schema of its own for one test class of the meta-game, with the transactions the server runs and a few row helpers.</summary>
public class MetaDb : IDisposable
{
    private static int _nickCounter;

    public MetaDb()
        : this(LocalDatabase.DEFAULT_INSTANCE)
    {
    }

    protected MetaDb(string instance)
    {
        Instance = instance;
        Test = TestDatabase.Create("meta", instance);
        Database = new MetaDatabase(() => ConnectionBuilder.GetMysqlConnection(Test.Settings));
    }

    public string Instance { get; }

    public TestDatabase Test { get; }

    public MetaDatabase Database { get; }

    /// <summary>A registered player (gift and tournament rows made by the database) with these balances and four locked characters.</summary>
    public long NewPlayer(long hard, long soft)
    {
        string nick = "p" + Interlocked.Increment(ref _nickCounter) + "_" + Guid.NewGuid().ToString("N")[..8];
        long id = ReadLong("INSERT INTO Players (GPGS_ID, NICKNAME, ENTER_DATE, LAST_SEEN_DATE) VALUES ('-1', @n, NOW(), NOW()); SELECT LAST_INSERT_ID();", ("n", nick));
        Execute("INSERT INTO PLAYERS_WALLET (ID, COIN_TYPE, VALUE) VALUES (@id, 0, @hard), (@id, 1, @soft);", ("id", id), ("hard", hard), ("soft", soft));
        for (int character = 0; character < 4; character++)
        {
            Execute("INSERT INTO PlayerCharacterGrade (ID, CHARACTER_ID) VALUES (@id, @c);", ("id", id), ("c", character));
        }

        return id;
    }

    /// <summary>A registered player whose one issued quest (goals, 0 of 2, a reward of 60) is stored and loaded.</summary>
    public (long Id, DailyQuestData Data, DailyQuestInfo Quest) NewPlayerWithGoalQuest()
    {
        long id = NewPlayer(0, 0);
        Execute("INSERT INTO DAILY_ISSUED_QUESTS (ID, QUEST_TYPE, PROGRESS_VALUE, TARGET_VALUE, REWARD_VALUE, REWARD_ID) VALUES (@id, @t, 0, 2, 60, 0);",
            ("id", id), ("t", (byte)DailyQuestTypes.GoalXTimes));
        var data = new DailyQuestData(() => id);
        data.LoadQuestInfos(new[] { new DailyQuestInfo(DailyQuestManager.GetByQuestType(DailyQuestTypes.GoalXTimes), 0, 2, 60) });
        return (id, data, data.GetInfo(DailyQuestTypes.GoalXTimes)!);
    }

    /// <summary>Runs statements as the server does (one transaction, retried past deadlocks) and waits for the commit.</summary>
    public void Commit(string sql, params (string Name, object? Value)[] args)
    {
        var done = Outcome.New();
        Database.RunTransaction(async tx => await tx.ExecuteAsync(sql, args) >= 0, done.Success(), done.Fail(), done.Fail());
        Assert.Equal("success", done.Wait().Which);
    }

    public long StoredBalance(long id, MoneyType type) =>
        ReadLong("SELECT VALUE FROM PLAYERS_WALLET WHERE ID = @id AND COIN_TYPE = @t;", ("id", id), ("t", (byte)type));

    public int Execute(string sql, params (string Name, object? Value)[] args) => Test.Execute(sql, Params(args));

    public long ReadLong(string sql, params (string Name, object? Value)[] args)
    {
        object? value = Test.Scalar(sql, Params(args));
        return value == null ? 0 : Convert.ToInt64(value, CultureInfo.InvariantCulture);
    }

    /// <summary>Stops the database process for <paramref name="pause"/> (SIGSTOP), then lets it go on (SIGCONT).</summary>
    public void Pause(TimeSpan pause) => Test.Pause(pause);

    public virtual void Dispose()
    {
        Test.Dispose();
        GC.SuppressFinalize(this);
    }

    private static SqlParam[] Params((string Name, object? Value)[] args) => args.Select(a => new SqlParam("@" + a.Name, a.Value)).ToArray();
}
