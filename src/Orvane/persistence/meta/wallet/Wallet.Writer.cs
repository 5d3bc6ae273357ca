using System.Data;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Quenk;

namespace Orvane.Server;

public sealed partial class Wallet
{
    /// <summary>Plain changes that wait together are written as one transaction of at most this many.</summary>
    private const int MAX_BATCH = 64;


    private readonly object _queueSync = new();
    private readonly Queue<WalletJob> _jobs = new();
    private bool _writing;

    // Set when a write failed on a database error: whether it committed is then unknown, so the stored balances are
    // read back before the next write builds on them. Cleared by a successful read; a failed read lets one job through.
    private bool _reloadNeeded;
    private bool _reloadJustFailed;

    /// <summary>True while changes are waiting for or in the middle of their write.</summary>
    public bool IsWriting
    {
        get
        {
            lock (_queueSync)
            {
                return _writing;
            }
        }
    }

    private void Enqueue(WalletJob job)
    {
        lock (_queueSync)
        {
            _jobs.Enqueue(job);
            if (_writing)
            {
                return;
            }

            _writing = true;
        }

        WriteNext();
    }

    // Runs from the thread that found the queue idle, then from each write's own completion: one write at a time.
    private void WriteNext()
    {
        var batch = new List<WalletJob>();
        lock (_queueSync)
        {
            if (_jobs.Count == 0)
            {
                _writing = false;
                return;
            }

            bool reload = _reloadNeeded && !_reloadJustFailed;
            _reloadJustFailed = false;
            if (reload)
            {
                batch.Add(new WalletJob(null));
            }
            else
            {
                batch.Add(_jobs.Dequeue());
            }

            while (batch[0].IsPlain && batch.Count < MAX_BATCH && _jobs.Count > 0 && _jobs.Peek().IsPlain)
            {
                batch.Add(_jobs.Dequeue());
            }
        }

        if (batch[0].IsLoad)
        {
            Load(batch[0]);
        }
        else
        {
            Write(batch);
        }
    }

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
        Func<IMetaTransaction, WalletCredits, Task<bool>>? work = batch[0].Work;
        _database.RunTransaction(
            async tx =>
            {
                credits.Clear();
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

                    // The writer is the only one that moves the stored balance, so it cannot change under this transaction.
                    if (!_money.TryGetStored(type, out long stored) || stored + change < 0 ||
                        await tx.ExecuteAsync(Queries.UpdatePlayerBalance(dbId, stored + change, type)) != 1)
                    {
                        return false;
                    }
                }

                return true;
            },
            () => Finish(batch, reserved, credits, stored: true),
            () => Finish(batch, reserved, credits, stored: false),
            () =>
            {
                lock (_queueSync)
                {
                    _reloadNeeded = true;
                }

                Finish(batch, reserved, credits, stored: false);
            });
    }

    private void Finish(List<WalletJob> batch, Dictionary<MoneyType, long> reserved, WalletCredits credits, bool stored)
    {
        foreach (MoneyType type in AllTypes())
        {
            bool had = reserved.TryGetValue(type, out long value);
            long found = stored ? credits.Get(type) : 0;
            if (!had && found == 0)
            {
                continue;
            }

            _money.Settle(type, value, stored ? value + found : 0, out _);
            if (stored)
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
