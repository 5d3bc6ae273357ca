using System.Data;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Quenk;

namespace Orvane.Server;

public sealed partial class Wallet
{
    /// <summary>Plain changes that wait together are written as one transaction of at most this many.</summary>
    private const int MAX_BATCH = 64;

    /// <summary>A credit that could not reach the database is made again at most this many times (some minutes in all).</summary>
    private const int MAX_CREDIT_ATTEMPTS = 40;

    private const long CREDIT_RETRY_MAX_MS = 10_000;

    private static readonly LogThrottle _storedLine = new();

    private readonly HashSet<HeldCredit> _retryTimers = new();

    // What a reload settles when no write of unknown outcome waits: never changed.
    private static readonly List<(List<WalletJob> Batch, Dictionary<MoneyType, (long Before, long After)> Balances)> NONE_UNSURE = new();


    private readonly object _queueSync = new();
    private readonly object _tellSync = new();
    private readonly WriteQueue<WalletJob> _queue;

    // Set when a write failed on a database error: whether it committed is then unknown, so the stored balances are
    // read back before the next write builds on them. Cleared by a successful read; a failed read lets one job through.
    // Guarded by the queue's lock.
    private bool _reloadNeeded;
    private bool _reloadJustFailed;

    // Writes that failed after asking for the commit, with each type's stored balance before and after them: the
    // read back that follows tells whether they landed. Guarded by the queue's lock.
    private readonly List<(List<WalletJob> Batch, Dictionary<MoneyType, (long Before, long After)> Balances)> _unsure = new();

    /// <summary>Where the timers of credits made again come from (a manual clock in tests).</summary>
    public ITimerSource Timers { get; set; } = TimerSource.Platform;

    /// <summary>The wait before a credit that could not reach the database is made again; it doubles each time, up to 10 s.</summary>
    public long CreditRetryFirstMs { get; set; } = 1000;

    /// <summary>
    /// The register of waiting credits of this wallet's server, which the stop writes at once; null for a wallet of
    /// no server (its credits wait on their timers alone).
    /// </summary>
    public WaitingCredits? Waiting { get; set; }

    /// <summary>Credits waiting to be made again.</summary>
    public int CreditsWaiting
    {
        get
        {
            lock (_queueSync)
            {
                return _retryTimers.Count;
            }
        }
    }

    /// <summary>True while changes are waiting for or in the middle of their write.</summary>
    public bool IsWriting => _queue.IsWriting;

    private void Enqueue(WalletJob job) => _queue.Enqueue(job);

    private WriteQueue<WalletJob> CreateQueue() => new(TakeBatch, WriteBatch, _queueSync);

    // Under the queue's lock: a reload first when one is owed, else the next job with the plain ones behind it.
    private bool TakeBatch(Queue<WalletJob> jobs, List<WalletJob> batch)
    {
        if (jobs.Count == 0)
        {
            // After a write that failed on a database error, what is stored is read back (and told) even when no
            // change follows; a read that failed is not tried again until the next change.
            if (!_reloadNeeded || _reloadJustFailed)
            {
                return false;
            }

            batch.Add(new WalletJob(null, null));
            return true;
        }

        bool reload = _reloadNeeded && !_reloadJustFailed;
        _reloadJustFailed = false;
        batch.Add(reload ? new WalletJob(null, null) : jobs.Dequeue());
        while (batch[0].IsPlain && batch.Count < MAX_BATCH && jobs.Count > 0 && jobs.Peek().IsPlain)
        {
            batch.Add(jobs.Dequeue());
        }

        return true;
    }

    private void WriteBatch(List<WalletJob> batch)
    {
        if (batch[0].IsLoad)
        {
            Load(batch[0]);
        }
        else
        {
            Write(batch);
        }
    }

    private void WriteNext() => _queue.WriteNext();

    private void Load(WalletJob job)
    {
        if (job.Read != null)
        {
            job.Read(rows => Loaded(job, rows), () => LoadFailed(job));
            return;
        }

        long dbId = _identity.DBId;
        var rows = new List<(MoneyType, long)>();

        // One read of the rows, no transaction around it: the rows of one statement are one view of the wallet. It
        // settles writes whose answer was lost, so it waits for any write still holding the rows.
        _database.RunRead(
            Queries.SelectPlayerWalletSettled(dbId),
            ReadRow,
            () => Loaded(job, rows),
            () => LoadFailed(job));

        // The type as a 32-bit value, which the client library hands over unboxed (a byte it boxes).
        void ReadRow(IDataRecord row) => rows.Add(((MoneyType)row.GetInt32(0), row.GetInt64(1)));
    }

    private void Loaded(WalletJob job, IReadOnlyList<(MoneyType Type, long Balance)> rows)
    {
        List<(List<WalletJob> Batch, Dictionary<MoneyType, (long Before, long After)> Balances)> unsure;
        lock (_queueSync)
        {
            _reloadNeeded = false;
            // Most reloads settle nothing: the copy is made only when there is something to settle.
            unsure = _unsure.Count == 0 ? NONE_UNSURE : new(_unsure);
            _unsure.Clear();
        }

        foreach (MoneyType type in _money.Reload(rows))
        {
            TellBalance(type);
        }

        foreach ((List<WalletJob> batch, Dictionary<MoneyType, (long Before, long After)> balances) in unsure)
        {
            SettleUnsure(batch, balances, rows);
        }

        Invoke(job.OnSucces);
        WriteNext();
    }

    private void LoadFailed(WalletJob job)
    {
        lock (_queueSync)
        {
            _reloadJustFailed = _reloadNeeded;
        }

        Invoke(job.OnFail);
        WriteNext();
    }

    private void Write(List<WalletJob> batch) => new BatchWrite(this, batch).Start();

    /// <summary>
    /// A write whose commit failed may or may not have landed. Rows still holding the balances from before it mean it
    /// did not: its credits are then made again, as for a write that never reached the commit. Rows holding the
    /// balances after it mean it landed. Anything else (another session moved the balance meanwhile) cannot be told
    /// apart, and what is stored stands.
    /// </summary>
    private void SettleUnsure(List<WalletJob> batch, Dictionary<MoneyType, (long Before, long After)> balances, IReadOnlyList<(MoneyType Type, long Balance)> rows)
    {
        bool allBefore = true;
        bool allAfter = true;
        foreach ((MoneyType type, (long before, long after)) in balances)
        {
            long now = long.MinValue;
            foreach ((MoneyType rowType, long value) in rows)
            {
                if (rowType == type)
                {
                    now = value;
                    break;
                }
            }

            allBefore &= now == before;
            allAfter &= now == after;
        }

        if (allBefore && !allAfter)
        {
            RetryLater(batch);
        }
        else if (allAfter && !allBefore)
        {
            RefundLanded(batch);
            SettleHeld(batch, null);
        }
        else if (!allAfter)
        {
            Log.Warning(Log.Format("Wallet of {0}: a write whose commit failed cannot be told landed or not; the stored balance stands.", _identity.DBId));
            SettleHeld(batch, "its write at the stop may or may not be stored");
        }
    }

    /// <summary>
    /// Writes whose commit failed are settled by the read back that follows; when that read failed (the database was
    /// still away) the next write goes first, and its move reads each row it moves as it stood before it, locked: the
    /// view the read back would have given, had it run first (a commit still on its way holds the row until it lands
    /// or not). Writes that moved only rows this one moved are settled by it; the others wait for the read back. A
    /// balance moved by this write no longer shows what the earlier one left, so without this it could not be told.
    /// </summary>
    private void SettleUnsureBy((long Before, long After)[] balances, bool[] moved)
    {
        List<(List<WalletJob> Batch, Dictionary<MoneyType, (long Before, long After)> Balances)> settled;
        lock (_queueSync)
        {
            if (_unsure.Count == 0)
            {
                return;
            }

            settled = _unsure.FindAll(u => u.Balances.Keys.All(type => moved[(int)type]));
            _unsure.RemoveAll(settled.Contains);
        }

        var rows = new List<(MoneyType Type, long Value)>();
        foreach (MoneyType type in TYPES)
        {
            if (moved[(int)type])
            {
                rows.Add((type, balances[(int)type].Before));
            }
        }

        foreach ((List<WalletJob> batch, Dictionary<MoneyType, (long Before, long After)> unsure) in settled)
        {
            SettleUnsure(batch, unsure, rows);
        }
    }

    /// <summary>
    /// A plain withdrawal reported as failed whose write landed after all: its caller went on as if nothing had been
    /// charged (a bet answered with no room), so the money goes back.
    /// </summary>
    private void RefundLanded(List<WalletJob> batch)
    {
        foreach (WalletJob job in batch)
        {
            if (!job.IsPlain || job.Changes.Length == 0 || job.Changes.Any(c => c.Reserved >= 0))
            {
                continue;
            }

            Log.Warning(Log.Format("Wallet of {0}: a withdrawal reported as failed had landed; it is given back.", _identity.DBId));
            Retry(new WalletJob(job.Changes.Select(c => (c.Type, -c.Reserved)).ToArray(), null, null, null), null);
        }
    }

    /// <summary>
    /// Credits nobody can be told about (a match's prize, refund or compensation) are not given up when the database
    /// could not be reached: they are made again a little later, until they land. Only writes that certainly stored
    /// nothing are made again, so none is paid twice. Once the server stops there is no later: the credit is given up.
    /// </summary>
    private void RetryLater(List<WalletJob> batch)
    {
        foreach (WalletJob job in batch)
        {
            if (!job.IsPlain || job.OnFail != null || job.OnSucces != null || job.Changes.Length == 0 || job.Changes.Any(c => c.Reserved <= 0))
            {
                continue;
            }

            if (job.Attempts >= MAX_CREDIT_ATTEMPTS)
            {
                LogCredit(job, Log.Format("not stored after {0} attempts", job.Attempts));
                if (job.Held != null)
                {
                    Waiting?.Settle(job.Held);
                }

                continue;
            }

            long delay = Math.Min(CREDIT_RETRY_MAX_MS, CreditRetryFirstMs << Math.Min(job.Attempts, 10));
            var credit = new HeldCredit(this, job);

            // The timer's call and the stop's take the same lock first, so they find the credit held and its timer set.
            lock (_queueSync)
            {
                if (Waiting != null && !Waiting.TryHold(credit))
                {
                    GiveUpAtStop(job);
                    continue;
                }

                _retryTimers.Add(credit);
                credit.Timer = Timers.Start(_ => MakeAgain(credit), null, delay, 0);
            }
        }
    }

    private void MakeAgain(HeldCredit credit)
    {
        lock (_queueSync)
        {
            _retryTimers.Remove(credit);
        }

        credit.Timer?.Dispose();

        // The stop may have taken the credit first and written it already.
        if (Waiting == null || Waiting.TryRelease(credit))
        {
            Retry(credit.Job, null);
        }
    }

    /// <summary>The stop's turn for a waiting credit: its timer is stopped and the credit written at once.</summary>
    internal void WriteHeldNow(HeldCredit credit)
    {
        lock (_queueSync)
        {
            _retryTimers.Remove(credit);
        }

        credit.Timer?.Dispose();
        if (!Retry(credit.Job, credit))
        {
            Waiting?.Settle(credit);
        }
    }

    /// <summary>A credit that cannot be stored before the stop: given up once, with a line an operator can pay it by.</summary>
    private void GiveUpAtStop(WalletJob job)
    {
        if (job.Held == null || Waiting == null || Waiting.Settle(job.Held))
        {
            LogCredit(job, "not stored before the stop");
        }
    }

    /// <summary>One line per money type of a credit given up: the player's id, the type and the sum.</summary>
    internal void LogCredit(WalletJob job, string why)
    {
        foreach ((MoneyType type, long value) in job.Changes)
        {
            Log.Error(Log.Format("Wallet of {0}: a credit of {1} {2} is given up ({3}).", _identity.DBId, value, type, why));
        }
    }

    private bool Retry(WalletJob job, HeldCredit? held)
    {
        foreach ((MoneyType type, long value) in job.Changes)
        {
            if (!_money.IsContainMoney(type) || !_money.TryAdd(type, value, out _))
            {
                Log.Error(Log.Format("Wallet of {0}: a credit of {1} {2} could not be made again.", _identity.DBId, value, type));
                return false;
            }
        }

        Enqueue(new WalletJob(job.Changes, null, null, null) { Attempts = job.Attempts + 1, Held = held });
        return true;
    }

    /// <summary>Ends the stop's wait for the credits of <paramref name="batch"/> it wrote; <paramref name="why"/> logs them as given up.</summary>
    private void SettleHeld(List<WalletJob> batch, string? why)
    {
        foreach (WalletJob job in batch)
        {
            if (job.Held != null && Waiting != null && Waiting.Settle(job.Held) && why != null)
            {
                LogCredit(job, why);
            }
        }
    }

    private bool IsUnsure(WalletJob job)
    {
        lock (_queueSync)
        {
            return _unsure.Exists(u => u.Batch.Contains(job));
        }
    }

    private void Finish(List<WalletJob> batch, bool[] isReserved, WalletCredits credits, long[] drift, bool stored)
    {
        // A credit written at the stop that stored nothing has no later (one whose commit may have landed waits for
        // the read back that tells).
        foreach (WalletJob job in batch)
        {
            if (job.Held != null && (stored || !IsUnsure(job)))
            {
                SettleHeld(new List<WalletJob> { job }, stored ? null : "not stored before the stop");
            }
        }

        // Each change ends its own reservation: a credit and a withdrawal of one type in the same write must not
        // net out against each other, or the withdrawal's reservation would stay behind for good.
        foreach (WalletJob job in batch)
        {
            foreach ((MoneyType type, long value) in job.Changes)
            {
                _money.Settle(type, value, stored ? value : 0, out _);
            }
        }

        foreach (MoneyType type in TYPES)
        {
            long found = stored ? credits.Get(type) + drift[(int)type] : 0;
            if (found != 0)
            {
                _money.Settle(type, 0, found, out _);
            }

            if (stored && (isReserved[(int)type] || found != 0))
            {
                TellBalance(type);
            }
        }

        // A line per stored write would be the bulk of the log under load (two per player and match): one per interval,
        // with the count. A write that failed keeps its line.
        if (!stored)
        {
            Log.Warning(Log.Format("Update balance fail. Id = {0}, name {1}", _identity.DBId, _userName()));
        }
        else if (_storedLine.Pass(out long held))
        {
            Log.Warning(Log.Format("Update balance succes. Id = {0}, name {1}", _identity.DBId, _userName()) + LogThrottle.Tail(held));
        }
        foreach (WalletJob job in batch)
        {
            Invoke(stored ? job.OnSucces : job.OnFail);
        }

        WriteNext();
    }

    /// <summary>
    /// Tells the player's client the balance of that type as the database holds it. A change still waiting for its
    /// write is never told: a server that dies before the write lands must not have promised that money. Tells of one
    /// wallet go out one at a time, so the last one told is the last one stored.
    /// </summary>
    public void TellBalance(MoneyType type)
    {
        if (_onBalanceStored == null)
        {
            return;
        }

        lock (_tellSync)
        {
            if (!_money.TryGetStored(type, out long balance))
            {
                return;
            }

            try
            {
                _onBalanceStored(type, balance);
            }
            catch (Exception ex)
            {
                Log.Error(ex);
            }
        }
    }
}
