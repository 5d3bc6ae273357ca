using System.Data;
using Orvane.General.DB;
using Orvane.General.MetaGame;

namespace Orvane.Server;

public sealed partial class Wallet
{
    /// <summary>Money types by their value: a write's books are kept in arrays of this length, indexed by the type.</summary>
    private static readonly MoneyType[] TYPES = { MoneyType.Hard, MoneyType.Soft };

    private static readonly int TYPE_SLOTS = TYPES.Max(t => (int)t) + 1;

    /// <summary>
    /// One batch's write with its books: the sum reserved per type, the credits the work found, the drift (what
    /// another session moved meanwhile) and each moved row's balance before and after. One object per write, with
    /// the transaction's work and its three outcomes as its methods; the books start again from nothing each time the
    /// database runs the work again.
    /// </summary>
    private sealed class BatchWrite
    {
        private readonly Wallet _wallet;
        private readonly List<WalletJob> _batch;
        private readonly long _dbId;
        private readonly Func<IMetaTransaction, WalletCredits, Task<bool>>? _work;
        private readonly long[] _reserved = new long[TYPE_SLOTS];
        private readonly bool[] _isReserved = new bool[TYPE_SLOTS];
        private readonly WalletCredits _credits = new();
        private readonly long[] _drift = new long[TYPE_SLOTS];
        private readonly (long Before, long After)[] _balances = new (long, long)[TYPE_SLOTS];
        private readonly bool[] _moved = new bool[TYPE_SLOTS];
        private readonly (MoneyType Type, long Value, long Matched)[] _rows = new (MoneyType, long, long)[TYPE_SLOTS];
        private int _rowCount;

        // Whether the work got as far as asking for the commit: a failure before that cannot have stored anything
        // (the closed connection rolls the transaction back), one after it may have.
        private volatile bool _reachedCommit;

        public BatchWrite(Wallet wallet, List<WalletJob> batch)
        {
            _wallet = wallet;
            _batch = batch;
            _dbId = wallet._identity.DBId;
            _work = batch[0].Work;
            foreach (WalletJob job in batch)
            {
                foreach ((MoneyType type, long value) in job.Changes)
                {
                    _reserved[(int)type] += value;
                    _isReserved[(int)type] = true;
                }
            }
        }

        public void Start()
        {
            if (_work == null && Array.TrueForAll(_reserved, r => r == 0))
            {
                // A change of nothing (a compensation or bet of nothing, or a credit and a withdrawal of the same sum
                // written together) moves no row: the balances are read instead, one statement without a
                // transaction, and the write ends as one that moved nothing would, telling what is stored and taking
                // in what another session moved. A failed read cannot have stored anything.
                Array.Clear(_drift);
                Array.Clear(_moved);
                _wallet._database.RunRead(Queries.SelectPlayerWallet(_dbId), ReadStored, StoredRead, ReadFailed);
                return;
            }

            _wallet._database.RunTransaction(RunAsync, Committed, Refused, Failed);
        }

        private void ReadStored(IDataRecord row)
        {
            var type = (MoneyType)row.GetInt32(0);
            if ((int)type < TYPE_SLOTS && _isReserved[(int)type] && _wallet._money.TryGetStored(type, out long stored))
            {
                _drift[(int)type] = row.GetInt64(1) - stored;
                _moved[(int)type] = true;
            }
        }

        // Every type of the change read back is as good as moved by nothing; a missing row fails it, as the move would.
        private void StoredRead()
        {
            for (int type = 0; type < TYPE_SLOTS; type++)
            {
                if (_isReserved[type] && !_moved[type])
                {
                    Refused();
                    return;
                }
            }

            // Read without a lock, it settles no write whose commit failed: the read back does.
            _wallet.Finish(_batch, _isReserved, _credits, _drift, stored: true);
        }

        private async Task<bool> RunAsync(IMetaTransaction tx)
        {
            _reachedCommit = false;
            _credits.Clear();
            Array.Clear(_drift);
            Array.Clear(_moved);
            if (_work != null && !await _work(tx, _credits).ConfigureAwait(false))
            {
                return false;
            }

            var changes = new List<(MoneyType Type, long Change)>(TYPE_SLOTS);
            foreach (MoneyType type in TYPES)
            {
                long change = _reserved[(int)type] + _credits.Get(type);
                if (!_isReserved[(int)type] && change == 0)
                {
                    continue;
                }

                if (!_wallet._money.TryGetStored(type, out _))
                {
                    return false;
                }

                changes.Add((type, change));
            }

            if (changes.Count > 0)
            {
                // The move is awaited here, not in a method of its own: one asynchronous frame fewer per write.
                _rowCount = 0;
                SqlQuery move = Queries.MoveBalances(_dbId, changes);
                SqlQuery? writes = _credits.Writes;
                if (_credits.OnRow != null)
                {
                    // The writes' reads answer first, the move's rows after them.
                    await tx.ReadSetsAsync(SqlQuery.Joined(writes!.Name, writes, move), ReadAheadOrMoved).ConfigureAwait(false);
                }
                else
                {
                    await tx.ReadAsync(writes == null ? move : SqlQuery.Joined(writes.Name, writes, move), ReadMoved).ConfigureAwait(false);
                }

                if (_credits.GoesOn?.Invoke() == false || !Moved(changes))
                {
                    return false;
                }
            }
            else if (_credits.Writes is { } writes)
            {
                if (_credits.OnRow != null)
                {
                    await tx.ReadSetsAsync(writes, ReadAheadOrMoved).ConfigureAwait(false);
                    if (_credits.GoesOn?.Invoke() == false)
                    {
                        return false;
                    }
                }
                else
                {
                    await tx.ExecuteAsync(writes).ConfigureAwait(false);
                }
            }

            _reachedCommit = true;
            return true;
        }

        /// <summary>
        /// The balances' move (<see cref="Queries.MoveBalances"/>, every changed balance in one command, the work's writes
        /// ahead of it) read back: notes what each row held before and after it; false when a row is missing or a change
        /// was refused (it would take the balance below zero), and the whole write is called off. The change built on the
        /// row as it stands, locked: another session of the same player (one still finishing its writes after a new
        /// login) may have moved it since this wallet read it, and that move is the drift.
        /// </summary>
        private bool Moved(List<(MoneyType Type, long Change)> changes)
        {
            if (_rowCount != changes.Count)
            {
                return false;
            }

            for (int i = 0; i < changes.Count; i++)
            {
                (MoneyType type, long change) = changes[i];
                if (_rows[i].Type != type || _rows[i].Matched != 1 || !_wallet._money.TryGetStored(type, out long stored))
                {
                    return false;
                }

                long before = _rows[i].Value - change;
                _drift[(int)type] = before - stored;
                _balances[(int)type] = (before, _rows[i].Value);
                _moved[(int)type] = true;
            }

            return true;
        }

        private void ReadAheadOrMoved(IDataRecord row, int set)
        {
            if (set < _credits.ReadSets)
            {
                _credits.OnRow!(row);
            }
            else
            {
                ReadMoved(row);
            }
        }

        private void ReadMoved(IDataRecord row)
        {
            // More rows than changes is as wrong as fewer: counted, not kept.
            if (_rowCount < _rows.Length)
            {
                _rows[_rowCount] = (
                    (MoneyType)row.GetInt32(0),
                    row.GetInt64(1),
                    row.GetInt64(2));
            }

            _rowCount++;
        }

        private void Committed()
        {
            _wallet.SettleUnsureBy(_balances, _moved);
            _wallet.Finish(_batch, _isReserved, _credits, _drift, stored: true);
        }

        /// <summary>
        /// The database would not take the write. Alone, the change is what it refused; written together with others,
        /// the refusal may be another's (a withdrawal the stored balance no longer covers), so the credits among them
        /// that nobody can be told about are made again later rather than lost with it.
        /// </summary>
        private void Refused()
        {
            if (_batch.Count > 1)
            {
                _wallet.RetryLater(_batch);
            }

            _wallet.Finish(_batch, _isReserved, _credits, _drift, stored: false);
        }

        // The read of a change of nothing stored nothing, as a write that failed before its commit: its credits are
        // made again.
        private void ReadFailed()
        {
            _wallet.RetryLater(_batch);
            _wallet.Finish(_batch, _isReserved, _credits, _drift, stored: false);
        }

        private void Failed()
        {
            bool reachedCommit = _reachedCommit;
            lock (_wallet._queueSync)
            {
                _wallet._reloadNeeded = true;
                if (reachedCommit && Array.IndexOf(_moved, true) >= 0)
                {
                    var balances = new Dictionary<MoneyType, (long Before, long After)>();
                    foreach (MoneyType type in TYPES)
                    {
                        if (_moved[(int)type])
                        {
                            balances[type] = _balances[(int)type];
                        }
                    }

                    _wallet._unsure.Add((_batch, balances));
                }
            }

            if (!reachedCommit)
            {
                _wallet.RetryLater(_batch);
            }

            _wallet.Finish(_batch, _isReserved, _credits, _drift, stored: false);
        }
    }
}
