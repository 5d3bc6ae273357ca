using System.Diagnostics;
using System.Globalization;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.General.MetaGame.DailyQuest;
using Orvane.Server;
using Orvane.Server.ActorData;
using Orvane.Tests.Database;

// Registration- and login-shaped load on the real database the scripts run, through the facade, with
// the server's own statement flow: every command its own pool task and pooled connection (a registration one
// transaction, a login the player by key, then its session command with the wallet's rows).
//   dotnet run -c Release --project bench/Orvane.DbBench -- [players] [in-flight] [pool size] [reset: 1 or 0, default the server's]
// Then each player's day's quests issued and one of them completed, each player's first gift opened, and each player's books of one match through the server's own writers: the bet taken, the prize or compensation
// paid, the tournament score and the quests' progress stored (as a match's end and the lobby's welcome back do).
// Prints per registration, login and match end the rate, latency, CPU of both sides, what the client allocated and
// the statements the database ran.
int players = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5000;
int inFlight = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 64;
int poolSize = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 100;
bool reset = args.Length > 3 ? args[3] != "0" : new DatabaseSettings().ResetSessionOnOpen;
int[] characters = { 0, 1, 2, 3, 4 };

// Every statement logs a success line; at this rate the console would be the thing measured.
Console.SetOut(TextWriter.Null);
TextWriter report = new StreamWriter(Console.OpenStandardError()) { AutoFlush = true };

using TestDatabase db = TestDatabase.Create("bench");
var settings = new DatabaseSettings
{
    Host = db.Settings.Host,
    Port = db.Settings.Port,
    User = db.Settings.User,
    Password = db.Settings.Password,
    Catalog = db.Settings.Catalog,
    MaxPoolSize = poolSize,
    ResetSessionOnOpen = reset,
};
var facade = new SQLQueriesFacade(new SQLHelper(settings));
var keys = new string[players];
string[] counters = { "Com_begin", "Com_commit", "Com_rollback", "Com_select", "Com_update", "Com_insert", "Com_delete" };
int failures = 0;

report.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{players} players, {inFlight} in flight, pool {poolSize}, session reset {(reset ? "on" : "off")}, schema {db.Name}, {Environment.ProcessorCount} cores, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));

Measure("registrations", players, inFlight, (i, done) =>
{
    // As the server's registration: the whole account in one transaction (player row, balances, a grade row per
    // character, the key's stored form).
    string nick = "bench_" + i.ToString(CultureInfo.InvariantCulture);
    keys[i] = Convert.ToHexString(Guid.NewGuid().ToByteArray()) + Convert.ToHexString(Guid.NewGuid().ToByteArray());
    Action fail = () => { Interlocked.Increment(ref failures); done(); };
    facade.RegisterPlayer("-1", nick, keys[i], 100, 1000, characters, done, fail, fail);
});

Measure("logins", players, inFlight, (i, done) =>
{
    // As the server's login: the player by key, then its session with the wallet's rows (records and count, one command).
    Action fail = () => { Interlocked.Increment(ref failures); done(); };
    facade.SelectPlayer(keys[i], Names.Players.SECRET_KEY, player => facade.LoadSession(player.Id, _ => done(), fail), fail, fail);
});

// Each player's wallet, quests and score as a logged-in session holds them: three quests whose targets no match
// reaches (a completion is a once-a-day event).
string connection = ConnectionBuilder.GetMysqlConnection(settings);
var meta = new MetaDatabase(() => connection, facade.Helper);

// As a first login of the day issues the player's quests (stored unless the player holds some already), and as a
// match's end completes one of them (its mark and its reward queued); both are taken away again afterwards, for the
// quests the match ends below count.
var finishing = new Finishing(meta, () => Interlocked.Increment(ref failures));
var questManager = new DailyQuestManager(finishing, random: new Quenk.Random(7));
var issued = new DailyQuestData[players];
long[] playerIds = db.Rows("SELECT ID FROM Players ORDER BY ID;").Select(r => Convert.ToInt64(r[0], CultureInfo.InvariantCulture)).ToArray();
Measure("quest issues", playerIds.Length, inFlight, (i, done) =>
{
    long id = playerIds[i];
    issued[i] = new DailyQuestData(() => id);
    Finishing.With(done, () => questManager.FillQuestInfos(issued[i], 1, 1));
});
Measure("quest completions", playerIds.Length, inFlight, (i, done) =>
{
    DailyQuestInfo quest = issued[i].Quests.Values.First();
    var tracker = new DailyQuestTracker(issued[i], () => "bench", finishing);
    Finishing.With(done, () => tracker.Update(quest.Identity.QuestType, quest.TargetProgress));
});
long questRows = Convert.ToInt64(db.Scalar("SELECT COUNT(*) FROM DAILY_ISSUED_QUESTS;"), CultureInfo.InvariantCulture);
long queuedRewards = Convert.ToInt64(db.Scalar("SELECT COUNT(*) FROM DAILY_QUEST_REWARD_QUEUE;"), CultureInfo.InvariantCulture);
int unpaid = issued.Count(q => q.UnpaidRewardSummary == q.Quests.Values.First().RewardValue);
report.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"quests: {questRows} stored of {3 * playerIds.Length}, {queuedRewards} rewards queued and {unpaid} held unpaid of {playerIds.Length}"));
if (questRows != 3 * playerIds.Length || queuedRewards != playerIds.Length || unpaid != playerIds.Length)
{
    failures++;
}

db.Execute("DELETE FROM DAILY_ISSUED_QUESTS;");
db.Execute("DELETE FROM DAILY_QUEST_REWARD_QUEUE;");
var scores = new TournamentScores(() => meta);
db.Execute("INSERT INTO DAILY_ISSUED_QUESTS (ID, QUEST_TYPE, PROGRESS_VALUE, TARGET_VALUE, REWARD_VALUE, REWARD_ID) SELECT p.ID, q.T, 0, 1000000, 10, 0 FROM Players p "
    + "CROSS JOIN (SELECT " + (byte)DailyQuestTypes.PlayXGames + " AS T UNION SELECT " + (byte)DailyQuestTypes.WinXGames + " UNION SELECT "
    + (byte)DailyQuestTypes.PlayXTime + ") q;");
var ids = db.Rows("SELECT ID FROM Players ORDER BY ID;").Select(r => Convert.ToInt64(r[0], CultureInfo.InvariantCulture)).ToArray();
var wallets = new Wallet[ids.Length];
var trackers = new DailyQuestTracker[ids.Length];
for (int i = 0; i < ids.Length; i++)
{
    long id = ids[i];
    var identity = new UserIdentityExtension();
    identity.SetId(id);
    wallets[i] = new Wallet(identity, () => "bench", meta, null);
    var quests = new DailyQuestData(() => id);
    quests.LoadQuestInfos(new[] { DailyQuestTypes.PlayXGames, DailyQuestTypes.WinXGames, DailyQuestTypes.PlayXTime }
        .Select(t => new DailyQuestInfo(DailyQuestManager.GetByQuestType(t), 0, 1000000, 10)).ToArray());
    trackers[i] = new DailyQuestTracker(quests, () => "bench", meta);
}

// As the login reads the wallet before it answers.
Measure("wallet loads", ids.Length, inFlight, (i, done) => wallets[i].Refresh(done, () => { Interlocked.Increment(ref failures); done(); }));

// As a new player's first session opens its first gift: the gift row read for update, its money moved with the
// character unlocked and the row moved on, the commit.
var loadedGifts = new ManualResetEventSlim();
var gifts = new DailyGiftManager(meta, () => 24 * 60, loadedGifts.Set);
loadedGifts.Wait();
long giftSoft = gifts.GetGiftInfos(0).Where(g => g.Day == 0 && g.GiftType == GiftTypes.SoftMoney).Sum(g => (long)g.Value);
Measure("gift openings", ids.Length, inFlight, (i, done) =>
{
    var data = new DailyGiftData(new PlayerDailyGiftParam { Id = ids[i], LastRecievedDate = DateTime.Now });
    gifts.OpenGift(data, ids[i], wallets[i], null, result =>
    {
        if (result != Orvane.Network.Lobby.DailyGiftOpenResult.Successful)
        {
            Interlocked.Increment(ref failures);
        }

        done();
    }, _ => { Interlocked.Increment(ref failures); done(); });
});

if (failures > 0)
{
    report.WriteLine($"failures: {failures} (before the match ends)");
    return 1;
}

const int BET = 10;
long[] paid = new long[ids.Length];
Measure("match ends", ids.Length, inFlight, (i, done) =>
{
    // As the lobby takes a bet and the room settles the round: a win pays the prize and raises the score, a loss pays
    // the compensation and drops the score to its checkpoint; the quests count the round and are stored.
    bool won = i % 2 == 0;
    Wallet wallet = wallets[i];
    DailyQuestTracker tracker = trackers[i];
    Action fail = () => { Interlocked.Increment(ref failures); done(); };
    wallet.Withdraw(MoneyType.Soft, BET, () =>
    {
        int amount = won ? 2 * BET : BET / 5;
        paid[i] = amount - BET;
        wallet.Refill(MoneyType.Soft, amount, done, fail, won ? Operation.RewardForMatch : Operation.Default);
        if (won)
        {
            scores.Write(ids[i], 3);
            tracker.Update(DailyQuestTypes.WinXGames);
        }
        else
        {
            scores.Write(ids[i], 0, 0);
        }

        tracker.Update(DailyQuestTypes.PlayXGames);
        tracker.Update(DailyQuestTypes.PlayXTime);
        tracker.SaveState();
    }, fail);
}, () =>
{
    SpinWait.SpinUntil(() => scores.WritingCount == 0 && trackers.All(t => !t.IsUnsaved) && wallets.All(w => !w.IsWriting), TimeSpan.FromSeconds(60));
});

// The books: every stored balance is the registration's plus what the match paid, and the one the wallet holds.
int differ = 0;
var stored = db.Rows("SELECT ID, VALUE FROM PLAYERS_WALLET WHERE COIN_TYPE = " + (byte)MoneyType.Soft + ";")
    .ToDictionary(r => Convert.ToInt64(r[0], CultureInfo.InvariantCulture), r => Convert.ToInt64(r[1], CultureInfo.InvariantCulture));
for (int i = 0; i < ids.Length; i++)
{
    long expected = 1000 + giftSoft + paid[i];
    if (stored[ids[i]] != expected || wallets[i].GetBalance(MoneyType.Soft) != expected || wallets[i].GetStoredBalance(MoneyType.Soft) != expected)
    {
        differ++;
    }
}

long storedScores = Convert.ToInt64(db.Scalar("SELECT COUNT(*) FROM Tournament WHERE SCORE = 3;"), CultureInfo.InvariantCulture);
long storedProgress = Convert.ToInt64(db.Scalar("SELECT COUNT(*) FROM DAILY_ISSUED_QUESTS WHERE PROGRESS_VALUE = 1;"), CultureInfo.InvariantCulture);
report.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"books: {differ} balances differ, {storedScores} raised scores stored of {(ids.Length + 1) / 2}, {storedProgress} quest progresses stored of {ids.Length * 2 + (ids.Length + 1) / 2}"));
failures += differ;

report.WriteLine($"failures: {failures}");
return failures == 0 ? 0 : 1;

// CPU seconds of the database server so far (user + system), from /proc; the figure that load on the
// machine does not bend, unlike the rate.
double ServerCpuSeconds()
{
    string pidFile = Path.Combine(TestDatabase.Checkout, ".run", db.Instance, "mariadbd.pid");
    string stat = File.ReadAllText("/proc/" + File.ReadAllText(pidFile).Trim() + "/stat");
    string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
    return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
}

long[] Counters()
{
    string names = string.Join(", ", counters.Select(c => "'" + c.ToUpperInvariant() + "'"));
    string[] values = ((string)db.Scalar("SELECT GROUP_CONCAT(VARIABLE_VALUE ORDER BY FIELD(VARIABLE_NAME, " + names
        + ")) FROM information_schema.GLOBAL_STATUS WHERE VARIABLE_NAME IN (" + names + ");")!).Split(',');
    return values.Select(v => long.Parse(v, CultureInfo.InvariantCulture)).ToArray();
}

void Measure(string what, int count, int parallel, Action<int, Action> run, Action? drain = null)
{
    long[] statements = Counters();
    double serverCpu = ServerCpuSeconds();
    TimeSpan clientCpu = Process.GetCurrentProcess().TotalProcessorTime;
    long allocated = GC.GetTotalAllocatedBytes(true);
    using var gate = new SemaphoreSlim(parallel);
    using var finished = new CountdownEvent(count);
    var latencies = new double[count];
    var watch = Stopwatch.StartNew();
    for (int i = 0; i < count; i++)
    {
        gate.Wait();
        int n = i;
        long start = Stopwatch.GetTimestamp();
        run(n, () =>
        {
            latencies[n] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            gate.Release();
            finished.Signal();
        });
    }

    finished.Wait();
    drain?.Invoke();
    double seconds = watch.Elapsed.TotalSeconds;
    double serverMs = (ServerCpuSeconds() - serverCpu) * 1000 / count;
    double clientMs = (Process.GetCurrentProcess().TotalProcessorTime - clientCpu).TotalMilliseconds / count;

    // What the client side allocates per operation (our statements and the client library's), the figure behind the
    // database's share of the server's garbage; the benchmark's own bookkeeping is a few bytes of it.
    double allocatedKb = (GC.GetTotalAllocatedBytes(true) - allocated) / 1024.0 / count;
    long[] statementsAfter = Counters();
    Array.Sort(latencies);
    report.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{what}: {count / seconds:F0}/s ({count} in {seconds:F2} s), latency p50 {latencies[count / 2]:F1} ms, p99 {latencies[(int)(count * 0.99)]:F1} ms, "
        + $"CPU per {what[..^1]}: database {serverMs:F2} ms, client {clientMs:F2} ms, client allocated {allocatedKb:F1} KB"));
    report.WriteLine($"  statements per {what[..^1]}: " + string.Join(", ", counters.Select((c, k) => string.Create(CultureInfo.InvariantCulture,
        $"{c[4..]} {(statementsAfter[k] - statements[k]) / (double)count:F2}"))));
}

// The meta-game's database, with the end of each transaction started inside With told to that call's done (the
// quests' work reports through callbacks of its own, not to its caller).
internal sealed class Finishing : IMetaDatabase
{
    [ThreadStatic]
    private static Action? t_done;

    private readonly IMetaDatabase _inner;
    private readonly Action _onFailed;

    public Finishing(IMetaDatabase inner, Action onFailed)
    {
        _inner = inner;
        _onFailed = onFailed;
    }

    public static void With(Action done, Action start)
    {
        t_done = done;
        try
        {
            start();
        }
        finally
        {
            t_done = null;
        }
    }

    public void RunTransaction(Func<IMetaTransaction, Task<bool>> work, Action? onCommitted, Action? onRefused, Action? onFail)
    {
        Action? done = t_done;
        t_done = null;
        if (done == null)
        {
            _inner.RunTransaction(work, onCommitted, onRefused, onFail);
            return;
        }

        _inner.RunTransaction(
            work,
            () =>
            {
                onCommitted?.Invoke();
                done();
            },
            () =>
            {
                onRefused?.Invoke();
                done();
            },
            () =>
            {
                _onFailed();
                onFail?.Invoke();
                done();
            });
    }

    public void RunStatement(SqlQuery statement, Action<int> onDone, Action? onFail) => _inner.RunStatement(statement, onDone, onFail);

    public void RunRead(SqlQuery statement, Action<System.Data.IDataRecord> onRow, Action onDone, Action? onFail) => _inner.RunRead(statement, onRow, onDone, onFail);
}
