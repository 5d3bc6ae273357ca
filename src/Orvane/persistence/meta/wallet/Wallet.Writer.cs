using System.Data;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Quenk;

namespace Orvane.Server;

public sealed partial class Wallet
{
    /// <summary>Plain changes that wait together are written as one transaction of at most this many.</summary>
    private const int MAX_BATCH = 64;

    private const string SELECT_STORED =
        "SELECT " + Names.PlayersWallet.VALUE + " FROM " + Names.PLAYERS_WALLET + " WHERE " + Names.PlayersWallet.ID + " = @id AND "
        + Names.PlayersWallet.COIN_TYPE + " = @type FOR UPDATE;";


    private readonly object _queueSync = new();
    private readonly WriteQueue<WalletJob> _queue;

    // Set when a write failed on a database error: whether it committed is then unknown, so the stored balances are
    // read back before the next write builds on them. Cleared by a successful read; a failed read lets one job through.
    // Guarded by the queue's lock.
    private bool _reloadNeeded;
    private bool _reloadJustFailed;

    /// <summary>True while changes are waiting for or in the middle of their write.</summary>
    public bool IsWriting => _queue.IsWriting;

    private void Enqueue(WalletJob job) => _queue.Enqueue(job);

    private WriteQueue<WalletJob> CreateQueue() => new(TakeBatch, WriteBatch, _queueSync);

    // Under the queue's lock: a reload first when one is owed, else the next job with the plain ones behind it.
    private bool TakeBatch(Queue<WalletJob> jobs, List<WalletJob> batch)
    {
        if (jobs.Count == 0)
        {
            return false;
        }

        bool reload = _reloadNeeded && !_reloadJustFailed;
        _reloadJustFailed = false;
        batch.Add(reload ? new WalletJob(null) : jobs.Dequeue());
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
        long dbId = _identity.DBId;
        var rows = new List<(MoneyType, long)>();
        _database.RunTransaction(
            async tx =>
            {
                rows.Clear();
                await tx.ReadAsync(Queries.SelectPlayerWallet(dbId), ReadRow);
                return true;
            },
            () =>
            {
                lock (_queueSync)
                {
                    _reloadNeeded = false;
                }

                foreach (MoneyType type in _money.Reload(rows))
                {
                    TellBalance(type);
                }

                Invoke(job.OnSucces);
                WriteNext();
            },
            WriteNext,
            () =>
            {
                lock (_queueSync)
                {
                    _reloadJustFailed = _reloadNeeded;
                }

                WriteNext();
            });

        void ReadRow(IDataRecord row) => rows.Add(((MoneyType)Convert.ToByte(row.GetValue(1)), Convert.ToInt64(row.GetValue(2))));
    }

    private void Write(List<WalletJob> batch)
    {
        long dbId = _identity.DBId;
        var reserved = new Dictionary<MoneyType, long>();
        foreach (WalletJob job in batch)
        {
            foreach ((MoneyType type, long value) in job.Changes)
            {
                reserved[type] = (reserved.TryGetValue(type, out long sum) ? sum : 0) + value;
            }
        }

        var credits = new WalletCredits();
        var drift = new Dictionary<MoneyType, long>();
        Func<IMetaTransaction, WalletCredits, Task<bool>>? work = batch[0].Work;
        _database.RunTransaction(
            async tx =>
            {
                credits.Clear();
                drift.Clear();
                if (work != null && !await work(tx, credits))
                {
                    return false;
                }

                foreach (MoneyType type in AllTypes())
                {
                    long change = (reserved.TryGetValue(type, out long r) ? r : 0) + credits.Get(type);
                    if (!reserved.ContainsKey(type) && change == 0)
                    {
                        continue;
                    }

                    // The change builds on the row as it stands, locked: another session of the same player (one
                    // still finishing its writes after a new login) may have moved it since this wallet read it.
                    bool found = false;
                    long actual = 0;
                    await tx.ReadAsync(SELECT_STORED, row =>
                    {
                        found = true;
                        actual = Convert.ToInt64(row.GetValue(0));
                    }, ("id", dbId), ("type", (byte)type));
                    if (!found || !_money.TryGetStored(type, out long stored) || actual + change < 0 ||
                        await tx.ExecuteAsync(Queries.UpdatePlayerBalance(dbId, actual + change, type)) != 1)
                    {
                        return false;
                    }

                    drift[type] = actual - stored;
                }

                return true;
            },
            () => Finish(batch, reserved, credits, drift, stored: true),
            () => Finish(batch, reserved, credits, drift, stored: false),
            () =>
            {
                lock (_queueSync)
                {
                    _reloadNeeded = true;
                }

                Finish(batch, reserved, credits, drift, stored: false);
            });
    }

    private void Finish(List<WalletJob> batch, Dictionary<MoneyType, long> reserved, WalletCredits credits, Dictionary<MoneyType, long> drift, bool stored)
    {
        // Each change ends its own reservation: a credit and a withdrawal of one type in the same write must not
        // net out against each other, or the withdrawal's reservation would stay behind for good.
        foreach (WalletJob job in batch)
        {
            foreach ((MoneyType type, long value) in job.Changes)
            {
                _money.Settle(type, value, stored ? value : 0, out _);
            }
        }

        foreach (MoneyType type in AllTypes())
        {
            long found = stored ? credits.Get(type) + (drift.TryGetValue(type, out long moved) ? moved : 0) : 0;
            if (found != 0)
            {
                _money.Settle(type, 0, found, out _);
            }

            if (stored && (reserved.ContainsKey(type) || found != 0))
            {
                TellBalance(type);
            }
        }

        Log.Warning(Log.Format(stored ? "Update balance succes. Id = {0}, name {1}" : "Update balance fail. Id = {0}, name {1}", _identity.DBId, _userName()));
        foreach (WalletJob job in batch)
        {
            Invoke(stored ? job.OnSucces : job.OnFail);
        }

        WriteNext();
    }

    private void TellBalance(MoneyType type)
    {
        if (_onBalanceStored != null && _money.TryGet(type, out long balance))
        {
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

    private static MoneyType[] AllTypes() => new[] { MoneyType.Hard, MoneyType.Soft };
}
